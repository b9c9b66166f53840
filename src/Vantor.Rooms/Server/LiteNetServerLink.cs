/*
 * Adapts one LiteNetLib peer to the link the server core uses, mapping reliable messages to
 * ordered delivery and others to unreliable datagrams.
 */
using LiteNetLib;

namespace Vantor.Rooms.Server;

internal sealed class LiteNetServerLink : IServerLink
{
    private readonly NetPeer peer;

    public LiteNetServerLink(NetPeer peer)
    {
        this.peer = peer;
    }

    public void Send(ReadOnlySpan<byte> message, bool reliable) =>
        peer.Send(message, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);

    public void Close(ReadOnlySpan<byte> reason) => peer.Disconnect(reason);
}
