using LiteNetLib;

namespace Vantor.Rooms.Server;

internal enum ServerEventKind
{
    Request,
    Receive,
    Disconnected,
    Tick,
}

/// <summary>A network event waiting for the server's lock.</summary>
internal readonly record struct ServerEvent(ServerEventKind Kind, ConnectionRequest? Request, NetPeer? Peer, byte[]? Data, int Length, bool Reliable, string Why);
