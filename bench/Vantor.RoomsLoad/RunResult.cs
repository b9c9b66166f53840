/*
 * Holds one run's CPU, traffic, state-rate and latency figures; most parameters are adjacent
 * doubles, so the compiler won't catch swapped positional arguments.
 */
namespace Vantor.RoomsLoad;

internal sealed record RunResult(
    string Kind,
    int MeasuredPlayers,
    double Seconds,
    double ServerCpuPercent,
    double ServerUserCpuPercent,
    double BytesInPerSecond,
    double BytesOutPerSecond,
    double DatagramsInPerSecond,
    double DatagramsOutPerSecond,
    double StatesSentPerSecond,
    double StatesReceivedPerSecond,
    double StatesExpectedPerSecond,
    LatencyHistogram Latency,
    double DriverCpuPercent,
    double DriverSystemCpuPercent,
    double MachineBusyPercent,
    double MachineStealPercent);
