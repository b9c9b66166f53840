namespace Vantor.RoomsLoad;

internal sealed record RunResult(
    string Kind,
    double Seconds,
    double ServerCpuPercent,
    double BytesInPerSecond,
    double BytesOutPerSecond,
    double StatesSentPerSecond,
    double StatesReceivedPerSecond,
    LatencyHistogram Latency);
