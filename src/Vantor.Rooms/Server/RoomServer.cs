using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using System.Net;
using LiteNetLib;
using Vantor.Rooms.Transport;

namespace Vantor.Rooms.Server;

/// <summary>
/// A room server running on background threads: embedded in the game (on loopback) or inside the dedicated server.
/// Rooms live in memory and die with their last player. Events are handled on whichever library thread raised
/// them, by whoever holds the server's lock; a thread that finds it taken leaves its event in a queue that the
/// holder drains before letting go. No thread ever waits for the lock inside a library callback, so no lock order
/// with the library's own locks can deadlock, and the common case (a datagram arriving) takes no thread switch.
/// </summary>
public sealed class RoomServer : IDisposable
{
    // Not a Monitor: it must not be re-entered by a library callback raised from inside the server's own call.
    private int busy;
    private readonly NetManager net;
    private readonly RoomServerCore core;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly ConcurrentQueue<ServerEvent> events = new();
    private readonly ManualResetEventSlim timerWake = new();
    private volatile bool stopping;
    private volatile bool timerResting;
    private readonly Thread timer;
    private readonly int tickMs;
    private long nextTick;
    private long lastDrainMs;
    private bool stopped;
    private TransportLog.Sink? transportLog;

    private readonly Action<string>? log;

    private RoomServer(RoomServerOptions options, Action<string>? log)
    {
        Options = options;
        this.log = log;
        core = new RoomServerCore(options, () => clock.ElapsedMilliseconds, log);
        core.StatesHeld = () =>
        {
            if (timerResting)
            {
                timerWake.Set();
            }
        };
        tickMs = Math.Max(10, options.RoomListIntervalMs);
        nextTick = tickMs;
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
            UseNativeSockets = options.UseNativeSockets,
            // Caps what a client can make the server reassemble: a little above the largest message it accepts.
            MaxFragmentsCount = (ushort)(RoomLimits.MaxReliableMessageBytes / 900 + 8),
        };
        timer = new Thread(RunTimer) { IsBackground = true, Name = "room server timer" };
    }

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
        if (options.MaxUsers < 1 || options.Port < 0 || options.Port > 65535)
        {
            throw new ArgumentOutOfRangeException(nameof(options), "Port must be 0 to 65535 and the user limit at least 1.");
        }
        var server = new RoomServer(options, log);
        TransportLog.Install();
        TransportLog.TakeBindError();
        if (!server.net.Start(options.BindAddress, IPAddress.IPv6None, options.Port))
        {
            throw new InvalidOperationException(BindFailure(options.BindAddress, options.Port, TransportLog.TakeBindError()));
        }
        server.Port = server.net.LocalPort;
        server.transportLog = TransportLog.Attach(server.Port, log);
        server.timer.Start();
        return server;
    }

    /// <summary>
    /// Why the library could not bind: it reports only a logged exception, so the cause is found by trying the same
    /// bind, and the library's text is the fallback.
    /// </summary>
    private static string BindFailure(IPAddress address, int port, string? libraryError)
    {
        try
        {
            using var probe = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(address, port));
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            return $"port {port} is already in use";
        }
        catch (SocketException e)
        {
            return $"cannot listen on {address}:{port}: {e.Message}";
        }
        var first = libraryError?.Split('\n', 2)[0].Trim();
        return $"cannot listen on {address}:{port}" + (string.IsNullOrEmpty(first) ? "" : ": " + first);
    }

    /// <summary>Starts a server for this process only: 127.0.0.1, a free port.</summary>
    public static RoomServer StartEmbedded() => Start(new RoomServerOptions());

    /// <summary>Counters for logs and tests.</summary>
    public RoomServerStatistics GetStatistics()
    {
        Enter();
        try
        {
            return core.Statistics with { TransportErrors = transportLog?.Count ?? 0 };
        }
        finally
        {
            Exit();
        }
    }

    internal long LateFrames => core.LateFrames;

    /// <summary>Bytes that went through the socket, datagram headers and resends included.</summary>
    internal (long Sent, long Received) SocketPackets => (net.Statistics.PacketsSent, net.Statistics.PacketsReceived);

    internal (long Sent, long Received) SocketBytes => (net.Statistics.BytesSent, net.Statistics.BytesReceived);

    public void Stop()
    {
        Enter();
        try
        {
            if (stopped)
            {
                return;
            }
            stopped = true;
        }
        finally
        {
            Exit();
        }
        stopping = true;
        timerWake.Set();
        timer.Join();
        net.Stop(sendDisconnectMessages: true);
        transportLog?.Dispose();
        while (events.TryDequeue(out var e))
        {
            Release(e);
        }
    }

    public void Dispose() => Stop();

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var span = reader.GetRemainingBytesSpan();
        var reliable = method != DeliveryMethod.Unreliable;
        // Fast path: nobody else is in, nothing is waiting, so the datagram is handled as it lies.
        if (events.IsEmpty && TryEnter())
        {
            try
            {
                if (!stopped && peer.Tag is ServerSession session)
                {
                    try
                    {
                        core.Receive(session, span, reliable);
                    }
                    catch (Exception e)
                    {
                        Fault(e);
                    }
                }
                DrainLocked();
            }
            finally
            {
                Exit();
            }
            Drain();
            return;
        }
        var copy = ArrayPool<byte>.Shared.Rent(Math.Max(1, span.Length));
        span.CopyTo(copy);
        Post(new ServerEvent(ServerEventKind.Receive, null, peer, copy, span.Length, reliable, ""));
    }

    private void Post(ServerEvent e)
    {
        events.Enqueue(e);
        Drain();
    }

    /// <summary>Handles queued events if the lock is free; whoever holds it drains the queue before letting go.</summary>
    private void Drain()
    {
        while (!events.IsEmpty && TryEnter())
        {
            try
            {
                DrainLocked();
            }
            finally
            {
                Exit();
            }
        }
    }

    private bool TryEnter() => Interlocked.CompareExchange(ref busy, 1, 0) == 0;

    private void Exit() => Volatile.Write(ref busy, 0);

    /// <summary>Waits for the lock; only for callers outside library callbacks (statistics, stop).</summary>
    private void Enter()
    {
        var spin = new SpinWait();
        while (!TryEnter())
        {
            spin.SpinOnce();
        }
    }

    private void DrainLocked()
    {
        while (events.TryDequeue(out var e))
        {
            if (stopped)
            {
                Release(e);
                continue;
            }
            Handle(e);
        }
        if (stopped)
        {
            return;
        }
        var now = clock.ElapsedMilliseconds;
        Volatile.Write(ref lastDrainMs, now);
        if (now >= nextTick)
        {
            core.Tick();
            Volatile.Write(ref nextTick, now + tickMs);
        }
        else
        {
            core.SendDueStates();
        }
    }

    /// <summary>
    /// Ticks the server only when no datagram did so lately: under load the receiving thread runs the tick and sends
    /// held states itself, so this thread never holds the lock then (on a single core it could be preempted holding
    /// it). While states are held it looks every millisecond, so a quiet room's states still leave on time.
    /// </summary>
    private void RunTimer()
    {
        while (!stopping)
        {
            // The pending-states flag is read without the lock: a stale answer costs one short wait at most, and a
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
            var now = clock.ElapsedMilliseconds;
            var idle = now - Volatile.Read(ref lastDrainMs) >= 1;
            if (idle && (core.HasPendingStates || now >= Volatile.Read(ref nextTick)))
            {
                Post(new ServerEvent(ServerEventKind.Tick, null, null, null, 0, false, ""));
            }
        }
    }

    /// <summary>
    /// A fault in handling one event is logged and the event dropped: on a library thread it would end the process,
    /// and with it every room.
    /// </summary>
    private void Fault(Exception e) => log?.Invoke("internal error, event dropped: " + e);

    private void Handle(ServerEvent e)
    {
        try
        {
            HandleEvent(e);
        }
        catch (Exception ex)
        {
            Fault(ex);
        }
        finally
        {
            Release(e);
        }
    }

    private void HandleEvent(ServerEvent e)
    {
        switch (e.Kind)
        {
            case ServerEventKind.Request:
                var request = e.Request!;
                var remote = request.RemoteEndPoint.ToString();
                var address = request.RemoteEndPoint.Address;
                var addressKey = Options.ExemptLoopback && IPAddress.IsLoopback(address) ? null : address.ToString();
                var refusal = core.CheckConnect(request.Data.GetRemainingBytesSpan(), remote, addressKey, out var parsed);
                if (refusal is not null)
                {
                    request.Reject(refusal);
                    break;
                }
                var peer = request.Accept();
                if (peer is not null)
                {
                    peer.Tag = core.Accept(new LiteNetServerLink(peer), parsed, remote, addressKey);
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

    private static void Release(ServerEvent e)
    {
        if (e.Data is { } data)
        {
            ArrayPool<byte>.Shared.Return(data);
        }
    }
}
