using System.Diagnostics;

namespace Vantor.RoomsLoad;

/// <summary>One monotonic clock for every simulated player of the driver process, so send and receive times compare.</summary>
internal static class Clock
{
    public static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
