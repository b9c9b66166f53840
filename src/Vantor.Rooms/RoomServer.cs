using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using LiteNetLib;
using Vantor.Rooms.Server;

namespace Vantor.Rooms;

/// <summary>
/// A room server running on background threads: embedded in the game (on loopback) or inside the dedicated server.
/// Rooms live in memory and die with their last player. The library's threads only queue what arrives; one server
/// thread owns the rooms and handles the queue, so no library lock is ever held while room logic runs.
/// </summary>
public sealed class RoomServer : IDisposable
{
    private readonly object gate = new();
    private readonly NetManager net;
    private readonly RoomServerCore core;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly ConcurrentQueue<ServerEvent> events = new();
    private readonly ManualResetEventSlim wake = new();
    private readonly Thread thread;
    private volatile bool stopping;
    private int wakePending;
    private bool stopped;

    private RoomServer(RoomServerOptions options, Action<string>? log)
    {
        Options = options;
        core = new RoomServerCore(options, () => clock.ElapsedMilliseconds, log);
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request => Post(new ServerEvent(ServerEventKind.Request, request, null, null, 0, false, ""));
        listener.NetworkReceiveEvent += OnReceive;
        listener.PeerDisconnectedEvent += (peer, info) =>
            Post(new ServerEvent(ServerEventKind.Disconnected, null, peer, null, 0, false, info.Reason.ToString()));
        net = new NetManager(listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            UpdateTime = Math.Max(1, options.UpdateIntervalMs),
            DisconnectTimeout = options.DisconnectTimeoutMs,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = false,
            EnableStatistics = true,
            // Caps what a client can make the server reassemble: a little above the largest message it accepts.
            MaxFragmentsCount = (ushort)(RoomLimits.MaxReliableMessageBytes / 900 + 8),
        };
        thread = new Thread(Run) { IsBackground = true, Name = "room server" };
    }

    public RoomServerOptions Options { get; }

    /// <summary>The UDP port the server listens on.</summary>
    public int Port { get; private set; }

    /// <summary>Starts a server; throws <see cref="InvalidOperationException"/> when the port cannot be bound.</summary>
    public static RoomServer Start(RoomServerOptions options) => Start(options, null);

    /// <summary>Starts a server that reports connects, refusals and rooms to <paramref name="log"/> (from its own thread).</summary>
    public static RoomServer Start(RoomServerOptions options, Action<string>? log)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.MaxUsers < 1 || options.Port < 0 || options.Port > 65535)
        {
            throw new ArgumentOutOfRangeException(nameof(options), "Port must be 0 to 65535 and the user limit at least 1.");
        }
        var server = new RoomServer(options, log);
        if (!server.net.Start(options.BindAddress, System.Net.IPAddress.IPv6None, options.Port))
        {
            throw new InvalidOperationException($"Cannot listen on {options.BindAddress}:{options.Port}.");
        }
        server.Port = server.net.LocalPort;
        server.thread.Start();
        return server;
    }

    /// <summary>Starts a server for this process only: 127.0.0.1, a free port.</summary>
    public static RoomServer StartEmbedded() => Start(new RoomServerOptions());

    /// <summary>Counters for logs and tests.</summary>
    public RoomServerStatistics GetStatistics()
    {
        lock (gate)
        {
            return core.Statistics;
        }
    }

    /// <summary>Bytes that went through the socket, datagram headers and resends included.</summary>
    internal (long Sent, long Received) SocketBytes => (net.Statistics.BytesSent, net.Statistics.BytesReceived);

    public void Stop()
    {
        lock (gate)
        {
            if (stopped)
            {
                return;
            }
            stopped = true;
        }
        stopping = true;
        wake.Set();
        thread.Join();
        net.Stop(sendDisconnectMessages: true);
        while (events.TryDequeue(out var e))
        {
            Release(e);
        }
    }

    public void Dispose() => Stop();

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var span = reader.GetRemainingBytesSpan();
        var copy = ArrayPool<byte>.Shared.Rent(Math.Max(1, span.Length));
        span.CopyTo(copy);
        Post(new ServerEvent(ServerEventKind.Receive, null, peer, copy, span.Length, method != DeliveryMethod.Unreliable, ""));
    }

    private void Post(ServerEvent e)
    {
        events.Enqueue(e);
        if (Interlocked.Exchange(ref wakePending, 1) == 0)
        {
            wake.Set();
        }
    }

    private void Run()
    {
        var interval = Math.Max(10, Options.RoomListIntervalMs);
        var nextTick = clock.ElapsedMilliseconds + interval;
        while (!stopping)
        {
            var wait = (int)Math.Max(0, nextTick - clock.ElapsedMilliseconds);
            wake.Wait(wait);
            wake.Reset();
            Volatile.Write(ref wakePending, 0);
            lock (gate)
            {
                while (events.TryDequeue(out var e))
                {
                    Handle(e);
                }
                if (clock.ElapsedMilliseconds >= nextTick)
                {
                    core.Tick();
                    nextTick = clock.ElapsedMilliseconds + interval;
                }
            }
        }
    }

    private void Handle(ServerEvent e)
    {
        try
        {
            switch (e.Kind)
            {
                case ServerEventKind.Request:
                    var request = e.Request!;
                    var remote = request.RemoteEndPoint.ToString();
                    var refusal = core.CheckConnect(request.Data.GetRemainingBytesSpan(), remote, out var parsed);
                    if (refusal is not null)
                    {
                        request.Reject(refusal);
                        break;
                    }
                    var peer = request.Accept();
                    if (peer is not null)
                    {
                        peer.Tag = core.Accept(new LiteNetServerLink(peer), parsed, remote);
                    }
                    break;
                case ServerEventKind.Receive:
                    if (e.Peer!.Tag is ServerSession session)
                    {
                        core.Receive(session, e.Data.AsSpan(0, e.Length), e.Reliable);
                    }
                    break;
                case ServerEventKind.Disconnected:
                    if (e.Peer!.Tag is ServerSession gone)
                    {
                        core.Disconnected(gone, e.Why);
                    }
                    break;
            }
        }
        finally
        {
            Release(e);
        }
    }

    private static void Release(ServerEvent e)
    {
        if (e.Data is { } data)
        {
            ArrayPool<byte>.Shared.Return(data);
        }
    }
}
