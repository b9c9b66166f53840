namespace Vantor.RoomsLoad;

internal interface ISimPlayer : IDisposable
{
    /// <summary>Connected, in its group and hearing every other member.</summary>
    bool Ready { get; }

    /// <summary>Where a player that is not ready got stuck, for the setup failure's message.</summary>
    string Status { get; }

    /// <summary>
    /// Whether the player's states and receipts count in the window: set before it opens, for the members of rooms
    /// whose members were all ready (the others go on as load).
    /// </summary>
    bool Measured { get; set; }

    /// <summary>The player's socket once it started, else -1: the driver thread waits on it.</summary>
    int Fd { get; }

    /// <summary>
    /// The driver's clock time by which the player has work of its own again (a state to send, the transport's update
    /// for acks, resends and pings, a score to publish), whatever arrives; asked after each <see cref="Step"/>.
    /// </summary>
    double NextDue { get; }

    /// <summary>
    /// A step of the player: receive, act, send. <paramref name="mayRead"/> false: the socket had nothing waiting
    /// when the thread last looked, so the receive's socket calls are skipped.
    /// </summary>
    void Step(double now, bool mayRead);
}
