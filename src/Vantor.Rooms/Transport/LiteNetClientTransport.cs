using System.Diagnostics;
using LiteNetLib.Utils;
using LiteNetLib;
using Vantor.Rooms.Protocol;

namespace Vantor.Rooms.Transport;

/// <summary>
/// Client transport on LiteNetLib: reliable-ordered for operations, unreliable for states. Events are polled on the
/// caller's thread. In manual mode there are no library threads at all: <see cref="Poll"/> receives and
/// <see cref="Flush"/> sends (the load tool runs thousands of clients that way).
/// </summary>
internal sealed class LiteNetClientTransport : IClientTransport
{
    private readonly NetManager net;
    private readonly bool manualMode;
    private readonly Stopwatch sinceUpdate = Stopwatch.StartNew();
    private NetPeer? peer;
    private IClientTransportSink? sink;
    private bool connectedReported;
    /// <summary>
    /// Starts as true because there is no connection to lose yet; Connect clears it for each
    /// attempt.
    /// </summary>
    private bool disconnectReported = true;

    public LiteNetClientTransport(int updateIntervalMs, int disconnectTimeoutMs, bool manualMode = false)
    {
        this.manualMode = manualMode;
        TransportLog.Install();
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += OnConnected;
        listener.PeerDisconnectedEvent += OnDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        net = new NetManager(listener)
        {
            AutoRecycle = true,
            UpdateTime = Math.Max(1, updateIntervalMs),
            DisconnectTimeout = disconnectTimeoutMs,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = false,
        };
    }

    /// <summary>
    /// Manual mode: set by an owner that waits on the socket itself (the load tool, for thousands of clients) while it
    /// knows nothing arrived, so that <see cref="Poll"/> spares the socket calls of a receive with nothing to read.
    /// In manual mode the library raises what an update finds (a timeout, a failed connect) during the update itself,
    /// and the sink only queues it, so no poll is needed after an update.
    /// </summary>
    internal bool NothingToReceive { get; set; }

    /// <summary>Milliseconds since the last update in manual mode: the next is due at the manager's update time.</summary>
    internal double MsSinceUpdate => sinceUpdate.Elapsed.TotalMilliseconds;

    /// <summary>The library's manager, for an owner that waits on its socket.</summary>
    internal NetManager Manager => net;

    public void Connect(string host, int port, byte[] request)
    {
        if (!net.IsRunning)
        {
            // Port 0 lets the system pick a free local port.
            var started = manualMode ? net.StartInManualMode(0) : net.Start();
            if (!started)
            {
                throw new InvalidOperationException("The client socket could not be opened.");
            }
        }
        var data = new NetDataWriter();
        data.Put(request);
        connectedReported = false;
        disconnectReported = false;
        peer = net.Connect(host, port, data);
        if (peer is null)
        {
            // The exception already tells the caller of the failure, so the flag is set back to
            // keep a disconnect from being reported as well.
            disconnectReported = true;
            throw new InvalidOperationException($"Cannot connect to {host}:{port}.");
        }
    }

    public void Send(ReadOnlySpan<byte> message, bool reliable)
    {
        // Messages sent before the connection is up or after it ended are dropped without an
        // error.
        if (peer is { ConnectionState: LiteNetLib.ConnectionState.Connected } p)
        {
            p.Send(message, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
        }
    }

    public void Flush()
    {
        if (!net.IsRunning)
        {
            return;
        }
        if (manualMode)
        {
            // Without library threads, resends, pings and time-outs advance only by the time
            // passed in here. Restarting the stopwatch counts each stretch once.
            net.ManualUpdate((float)sinceUpdate.Elapsed.TotalMilliseconds);
            sinceUpdate.Restart();
        }
        else
        {
            net.TriggerUpdate();
        }
    }

    public void Poll(IClientTransportSink sink)
    {
        this.sink = sink;
        if (!net.IsRunning)
        {
            return;
        }
        if (!manualMode || !NothingToReceive)
        {
            net.PollEvents();
        }
        if (manualMode && sinceUpdate.ElapsedMilliseconds >= net.UpdateTime)
        {
            Flush();
        }
    }

    public void Disconnect()
    {
        if (peer is { } p)
        {
            p.Disconnect();
        }
    }

    public void Dispose() => net.Stop(sendDisconnectMessages: true);

    /// <summary>Closes the socket without a word to the server, as a crashed or unplugged client would.</summary>
    internal void StopSilently() => net.Stop(sendDisconnectMessages: false);

    private void OnConnected(NetPeer p)
    {
        if (p == peer && !connectedReported)
        {
            connectedReported = true;
            sink?.OnTransportConnected();
        }
    }

    private void OnReceive(NetPeer p, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (p == peer)
        {
            sink?.OnTransportReceive(reader.GetRemainingBytesSpan(), method != DeliveryMethod.Unreliable);
        }
    }

    private void OnDisconnected(NetPeer p, DisconnectInfo info)
    {
        // After a reconnect, a late event of the earlier peer must not end the new connection.
        if (p != peer || disconnectReported)
        {
            return;
        }
        disconnectReported = true;
        // A rejection carries the server's encoded refusal, so its cause and text come from those
        // bytes. Reasons not listed become ServerDisconnect with the reason's name as text.
        var (cause, message) = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => Handshake.DecodeRefusal(info.AdditionalData.GetRemainingBytesSpan()),
            DisconnectReason.DisconnectPeerCalled => (DisconnectCause.ClientDisconnect, ""),
            DisconnectReason.Timeout => (DisconnectCause.Timeout, "No answer from the server."),
            DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable
                or DisconnectReason.UnknownHost => (DisconnectCause.ConnectionFailed, "The server could not be reached."),
            _ => (DisconnectCause.ServerDisconnect, info.Reason.ToString()),
        };
        // A server that closes an accepted connection may attach its reason in the refusal
        // encoding, which then replaces the general result. Without bytes the result stays
        // ServerDisconnect with the text "RemoteConnectionClose".
        if (info.Reason == DisconnectReason.RemoteConnectionClose && info.AdditionalData.AvailableBytes > 0)
        {
            (cause, message) = Handshake.DecodeRefusal(info.AdditionalData.GetRemainingBytesSpan());
        }
        sink?.OnTransportDisconnected(cause, message);
    }
}
