using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using System.Net;
using LiteNetLib;
using Vantor.Rooms.Transport;

namespace Vantor.Rooms.Server;

/// <summary>
/// A room server running on background threads: embedded in the game (on loopback) or inside the dedicated server.
/// Rooms live in memory and die with their last player. Network events are handed to the server's loops (see
/// <see cref="ServerLoop"/>) on whichever library thread raised them. With several threads the port is opened once
/// per thread with port sharing: the kernel keeps each client on one socket, each socket has its own receive and
/// send threads, and any loop may send to any client (the library's sends are thread-safe).
/// </summary>
public sealed class RoomServer : IDisposable
{
    private readonly NetManager[] nets;
    private readonly RoomServerCore core;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly ManualResetEventSlim timerWake = new();
    private volatile bool stopping;
    private volatile bool timerResting;
    private readonly Thread timer;
    private readonly int tickMs;
    private readonly object stopGate = new();
    private readonly ConcurrentDictionary<IPEndPoint, byte> pendingRequests = new();
    private bool stopped;
    private TransportLog.Sink? transportLog;

    private RoomServer(RoomServerOptions options, Action<string>? log)
    {
        Options = options;
        core = new RoomServerCore(options, () => clock.ElapsedMilliseconds, log);
        core.StatesHeld = () =>
        {
            if (timerResting)
            {
                timerWake.Set();
            }
        };
        tickMs = Math.Max(10, options.RoomListIntervalMs);
        nets = Enumerable.Range(0, Math.Max(1, options.Threads)).Select(_ => CreateManager(options)).ToArray();
        timer = new Thread(RunTimer) { IsBackground = true, Name = "room server timer" };
    }

    private NetManager CreateManager(RoomServerOptions options)
    {
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += OnRequest;
        listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            if (peer.Tag is ServerSession session)
            {
                core.Receive(session, reader.GetRemainingBytesSpan(), method != DeliveryMethod.Unreliable);
            }
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (peer.Tag is ServerSession session)
            {
                core.Disconnected(session, info.Reason.ToString());
            }
        };
        return new NetManager(listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            UpdateTime = Math.Max(1, options.UpdateIntervalMs),
            DisconnectTimeout = options.DisconnectTimeoutMs,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = false,
            EnableStatistics = true,
            UseNativeSockets = options.UseNativeSockets,
            // Several sockets on one port; the port is probed first, so another server is still noticed.
            ReuseAddress = options.Threads > 1,
            // Caps what a client can make the server reassemble: a little above the largest message it accepts.
            MaxFragmentsCount = (ushort)(RoomLimits.MaxReliableMessageBytes / 900 + 8),
            // Packets waiting in the peers' queues between flushes go back to the pool after sending; a pool smaller
            // than that many drops them, and the socket path then allocates new ones (each a full-size buffer when
            // received into): with thousands of players, collections that stop every socket for tens of milliseconds.
            PacketPoolSize = PacketPoolSize,
        };
    }

    /// <summary>Packets each socket keeps for reuse (about 1.5 kB each when full).</summary>
    internal const int PacketPoolSize = 8192;

    public RoomServerOptions Options { get; }

    /// <summary>The UDP port the server listens on.</summary>
    public int Port { get; private set; }

    /// <summary>
    /// Starts a server; throws <see cref="InvalidOperationException"/> when the port cannot be bound, with the cause
    /// ("port N is already in use") as its message.
    /// </summary>
    public static RoomServer Start(RoomServerOptions options) => Start(options, null);

    /// <summary>Starts a server that reports connects, refusals and rooms to <paramref name="log"/> (from its own threads).</summary>
    public static RoomServer Start(RoomServerOptions options, Action<string>? log)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.MaxUsers < 1 || options.Port < 0 || options.Port > 65535 || options.Threads < 1 || options.Threads > 256)
        {
            throw new ArgumentOutOfRangeException(nameof(options), "Port must be 0 to 65535, the user limit at least 1 and the threads 1 to 256.");
        }
        var server = new RoomServer(options, log);
        TransportLog.Install();
        TransportLog.TakeBindError();
        var port = options.Port;
        if (server.nets.Length > 1)
        {
            // Shared sockets would join a group another server holds on the port: a plain bind finds it out (and
            // picks the free port for port 0).
            port = Probe(options.BindAddress, port);
        }
        for (var i = 0; i < server.nets.Length; i++)
        {
            if (!server.nets[i].Start(options.BindAddress, IPAddress.IPv6None, port))
            {
                var error = TransportLog.TakeBindError();
                foreach (var started in server.nets.Take(i))
                {
                    started.Stop(sendDisconnectMessages: false);
                }
                throw new InvalidOperationException(BindFailure(options.BindAddress, port, error));
            }
            port = server.nets[i].LocalPort;
        }
        server.Port = port;
        server.transportLog = TransportLog.Attach(server.Port, log);
        server.timer.Start();
        return server;
    }

    private static int Probe(IPAddress address, int port)
    {
        try
        {
            using var probe = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(address, port));
            return ((IPEndPoint)probe.LocalEndPoint!).Port;
        }
        catch (SocketException e)
        {
            throw new InvalidOperationException(e.SocketErrorCode == SocketError.AddressAlreadyInUse
                ? $"port {port} is already in use"
                : $"cannot listen on {address}:{port}: {e.Message}");
        }
    }

    /// <summary>
    /// Why the library could not bind: it reports only a logged exception, so the cause is found by trying the same
    /// bind, and the library's text is the fallback.
    /// </summary>
    private static string BindFailure(IPAddress address, int port, string? libraryError)
    {
        try
        {
            Probe(address, port);
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
        var first = libraryError?.Split('\n', 2)[0].Trim();
        return $"cannot listen on {address}:{port}" + (string.IsNullOrEmpty(first) ? "" : ": " + first);
    }

    /// <summary>Starts a server for this process only: 127.0.0.1, a free port.</summary>
    public static RoomServer StartEmbedded() => Start(new RoomServerOptions());

    /// <summary>Counters for logs and tests.</summary>
    public RoomServerStatistics GetStatistics() => core.Statistics with { TransportErrors = transportLog?.Count ?? 0 };

    internal long LateFrames => core.LateFrames;

    internal string FrameCounters => core.FrameCounters;

    internal RoomServerCore Core => core;

    /// <summary>Datagrams that went through the sockets, resends included.</summary>
    internal (long Sent, long Received) SocketPackets => (nets.Sum(n => n.Statistics.PacketsSent), nets.Sum(n => n.Statistics.PacketsReceived));

    /// <summary>Bytes that went through the sockets, datagram headers and resends included.</summary>
    internal (long Sent, long Received) SocketBytes => (nets.Sum(n => n.Statistics.BytesSent), nets.Sum(n => n.Statistics.BytesReceived));

    /// <summary>Connected peers on each socket (how the kernel spread the clients).</summary>
    internal int[] PeersPerSocket => nets.Select(n => n.ConnectedPeersCount).ToArray();

    public void Stop()
    {
        lock (stopGate)
        {
            if (stopped)
            {
                return;
            }
            stopped = true;
        }
        core.Stop();
        stopping = true;
        timerWake.Set();
        timer.Join();
        // Each socket's receive thread takes a while to notice (a few hundred ms with native sockets): stopped side by side.
        var stoppers = nets.Skip(1).Select(net => new Thread(() => net.Stop(sendDisconnectMessages: true)) { IsBackground = true, Name = "room server stop" }).ToList();
        stoppers.ForEach(t => t.Start());
        nets[0].Stop(sendDisconnectMessages: true);
        stoppers.ForEach(t => t.Join());
        transportLog?.Dispose();
        core.Stop();
    }

    public void Dispose() => Stop();

    private void OnRequest(ConnectionRequest request)
    {
        var endPoint = request.RemoteEndPoint;
        // A client repeats its request until it hears back; a repeat that arrives while the first waits for the hub
        // is left alone, or one connection would become two sessions.
        if (!pendingRequests.TryAdd(endPoint, 0))
        {
            return;
        }
        var remote = endPoint.ToString();
        var addressKey = Options.ExemptLoopback && IPAddress.IsLoopback(endPoint.Address) ? null : endPoint.Address.ToString();
        NetPeer? peer = null;
        core.Connect(
            request.Data.GetRemainingBytesSpan().ToArray(),
            remote,
            addressKey,
            refusal =>
            {
                request.Reject(refusal);
                pendingRequests.TryRemove(endPoint, out _);
            },
            () =>
            {
                peer = request.Accept();
                pendingRequests.TryRemove(endPoint, out _);
                return peer is null || peer.Tag is ServerSession ? null : new LiteNetServerLink(peer);
            },
            session => peer!.Tag = session);
    }

    /// <summary>
    /// Ticks the loops only when no datagram did so lately: under load the receiving threads run the ticks and send
    /// held states themselves, so this thread holds no loop then (on a busy core it could be preempted holding one).
    /// While states are held it looks every millisecond, so a quiet room's states still leave on time.
    /// </summary>
    private void RunTimer()
    {
        while (!stopping)
        {
            // The pending-states flag is read without the loops: a stale answer costs one short wait at most, and a
            // long rest is cut short by StatesHeld.
            timerResting = true;
            var rest = !core.HasPendingStates;
            timerResting = rest;
            timerWake.Wait(rest ? tickMs : 1);
            timerResting = false;
            timerWake.Reset();
            if (stopping)
            {
                break;
            }
            core.TickIdle(clock.ElapsedMilliseconds);
        }
    }
}
