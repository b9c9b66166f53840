using System.Net;
using LiteNetLib;

namespace Vantor.RoomsLoad;

/// <summary>
/// The baseline: the plainest relay LiteNetLib allows. Each client names its group in the connect data; whatever it
/// sends goes, with the same delivery method, to the other members of that group, straight from the receive thread.
/// </summary>
internal sealed class BareRelayServer : IDisposable
{
    public const string Key = "bare-relay";

    private readonly NetManager net;
    private readonly object gate = new();
    private readonly Dictionary<int, Group> groups = new();

    public BareRelayServer(int updateMs, bool nativeSockets)
    {
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request =>
        {
            if (request.Data.GetString() != Key)
            {
                request.Reject();
                return;
            }
            var id = request.Data.GetInt();
            var peer = request.Accept();
            lock (gate)
            {
                if (!groups.TryGetValue(id, out var group))
                {
                    group = new Group();
                    groups[id] = group;
                }
                group.members = group.members.Append(peer).ToArray();
                peer.Tag = group;
            }
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            lock (gate)
            {
                if (peer.Tag is Group group)
                {
                    group.members = group.members.Where(p => p != peer).ToArray();
                }
            }
        };
        listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            if (peer.Tag is not Group group)
            {
                return;
            }
            var data = reader.GetRemainingBytesSpan();
            foreach (var other in group.members)
            {
                if (other != peer)
                {
                    other.Send(data, method);
                }
            }
        };
        net = new NetManager(listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            UpdateTime = updateMs,
            IPv6Enabled = false,
            EnableStatistics = true,
            DisconnectTimeout = 10000,
            UseNativeSockets = nativeSockets,
            // The room server's pool (see RoomServer.PacketPoolSize): with the default, the relay's figures would
            // include collections the room server no longer has.
            PacketPoolSize = Vantor.Rooms.Server.RoomServer.PacketPoolSize,
        };
        if (!net.Start(IPAddress.Loopback, IPAddress.IPv6None, 0))
        {
            throw new InvalidOperationException("The bare relay could not bind.");
        }
    }

    public int Port => net.LocalPort;

    public (long Sent, long Received) SocketPackets => (net.Statistics.PacketsSent, net.Statistics.PacketsReceived);

    public (long Sent, long Received) SocketBytes => (net.Statistics.BytesSent, net.Statistics.BytesReceived);

    public void Dispose() => net.Stop();

    private sealed class Group
    {
        public volatile NetPeer[] members = Array.Empty<NetPeer>();
    }
}
