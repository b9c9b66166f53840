namespace Vantor.Rooms.Client;

/// <summary>Coarse connection state; the numeric values are relied on by callers and never change.</summary>
public enum ConnectionState
{
    Disconnected = 0,
    Connecting = 1,
    Connected = 2,
    Disconnecting = 3,
    /// <summary>The client exists but has never started a connection.</summary>
    Initialising = 4,
}
