namespace Vantor.RoomsLoad;

/// <summary>What one driver thread counts; merged after the run.</summary>
internal sealed class DriverContext
{
    public LatencyHistogram Histogram { get; } = new();

    /// <summary>How long one turn over the thread's players took.</summary>
    public LatencyHistogram Sweeps { get; } = new();

    public long sent;

    public long received;

    /// <summary>States the receivers should have got: each state sent counts once per other member of its room.</summary>
    public long expected;

    /// <summary>Set by the run while the measurement window is open.</summary>
    public static volatile bool measuring;
}
