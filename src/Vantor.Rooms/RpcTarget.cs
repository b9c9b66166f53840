namespace Vantor.Rooms;

/// <summary>Who receives a remote call. Every call travels through the server, so all receivers see the same order.</summary>
public enum RpcTarget
{
    /// <summary>Every player in the room, the sender included.</summary>
    All = 0,
    /// <summary>Every player in the room except the sender.</summary>
    Others = 1,
    /// <summary>The room's master client (the sender too, when it is the master).</summary>
    MasterClient = 2,
}
