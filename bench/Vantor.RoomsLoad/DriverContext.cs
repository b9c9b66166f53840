namespace Vantor.RoomsLoad;

/// <summary>What one driver thread counts; merged after the run.</summary>
internal sealed class DriverContext
{
    public LatencyHistogram Histogram { get; } = new();

    /// <summary>How long one turn (the players stepped after one wait) took.</summary>
    public LatencyHistogram Sweeps { get; } = new();

    /// <summary>How long after its due time a ready player was stepped for it.</summary>
    public LatencyHistogram Lateness { get; } = new();

    public long sent;

    public long received;

    /// <summary>States the receivers should have got: each state sent counts once per other member of its room.</summary>
    public long expected;

    /// <summary>Turns and player steps in the window: for a readable socket, for work due.</summary>
    public long turns;

    public long readSteps;

    public long dueSteps;

    /// <summary>Set by the run while the measurement window is open.</summary>
    public static volatile bool measuring;
}
