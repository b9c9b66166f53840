namespace Vantor.Rooms.Client;

/// <summary>Detailed client state; <see cref="RoomClient.ConnectionState"/> is derived from it.</summary>
public enum ClientState
{
    Initialising,
    Connecting,
    /// <summary>Connected to the server, outside any room and outside the lobby.</summary>
    ConnectedToMaster,
    JoinedLobby,
    /// <summary>A create or join request is on its way; not ready for operations.</summary>
    Joining,
    Joined,
    /// <summary>A leave request is on its way; not ready for operations.</summary>
    Leaving,
    Disconnecting,
    Disconnected,
}
