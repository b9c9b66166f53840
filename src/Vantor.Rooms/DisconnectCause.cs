namespace Vantor.Rooms;

/// <summary>Why a connection ended or was refused.</summary>
public enum DisconnectCause
{
    None = 0,
    /// <summary>This client asked to disconnect.</summary>
    ClientDisconnect = 1,
    /// <summary>The server could not be reached.</summary>
    ConnectionFailed = 2,
    /// <summary>Nothing was heard from the other side within the time-out.</summary>
    Timeout = 3,
    /// <summary>The server closed the connection or shut down.</summary>
    ServerDisconnect = 4,
    /// <summary>The server's limit of concurrent users is reached.</summary>
    ConcurrentUserLimit = 5,
    /// <summary>The server serves another game version.</summary>
    VersionMismatch = 6,
    /// <summary>The server serves another application or another wire protocol.</summary>
    ApplicationMismatch = 7,
    /// <summary>The nickname sent with the connect was refused (too long).</summary>
    NicknameRefused = 8,
    /// <summary>The connect request could not be read.</summary>
    InvalidRequest = 9,
    /// <summary>The server's limit of connections from one address is reached.</summary>
    AddressLimit = 10,
    /// <summary>The server closed a connection that stayed over its message rate.</summary>
    Flooding = 11,
    /// <summary>The connection was accepted but the client never answered the server's welcome.</summary>
    HandshakeTimeout = 12,
}
