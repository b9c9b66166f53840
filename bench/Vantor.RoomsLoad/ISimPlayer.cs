namespace Vantor.RoomsLoad;

internal interface ISimPlayer : IDisposable
{
    /// <summary>Connected, in its group and hearing every other member.</summary>
    bool Ready { get; }

    /// <summary>One turn of the driver thread: receive, act, send.</summary>
    void Step(double now);
}
