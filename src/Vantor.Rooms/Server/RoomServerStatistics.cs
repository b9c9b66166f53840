namespace Vantor.Rooms.Server;

/// <summary>A snapshot of a server's counters.</summary>
public readonly record struct RoomServerStatistics(
    int Users,
    int Rooms,
    long ConnectsAccepted,
    long ConnectsRefused,
    long MessagesReceived,
    long MessagesDropped,
    long MalformedMessages,
    long RateLimitedMessages,
    long BytesReceived,
    long BytesSent,
    long FloodDisconnects,
    long HandshakeTimeouts,
    long TransportErrors);
