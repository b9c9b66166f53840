using LiteNetLib;

namespace Vantor.Rooms.Server;

internal enum ServerEventKind
{
    Request,
    Receive,
    Disconnected,
}

/// <summary>A network event handed from the library's threads to the server thread.</summary>
internal readonly record struct ServerEvent(ServerEventKind Kind, ConnectionRequest? Request, NetPeer? Peer, byte[]? Data, int Length, bool Reliable, string Why);
