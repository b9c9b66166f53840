using Vantor.Rooms.Protocol;

namespace Vantor.Rooms.Server;

/// <summary>
/// The server's logic, independent of sockets: a hub loop (connections, lobbies, the room directory) and
/// <see cref="RoomServerOptions.Threads"/> worker loops that share the rooms out. Safe to call from any thread; a
/// single-threaded caller (the in-process service) sees every call complete before it returns.
/// </summary>
internal sealed class RoomServerCore
{
    private readonly ServerHub hub;
    private readonly ServerLoop[] loops;
    private volatile bool stopped;

    public RoomServerCore(RoomServerOptions options, Func<long> clockMs, Action<string>? log)
    {
        var threads = Math.Max(1, options.Threads);
        hub = new ServerHub(threads);
        loops = Enumerable.Range(0, threads + 1).Select(i => new ServerLoop(i, hub, options, clockMs, log)).ToArray();
        hub.Loop = loops[0];
        hub.Workers = loops[1..];
        var tickMs = Math.Max(10, options.RoomListIntervalMs);
        foreach (var loop in loops)
        {
            loop.Stopped = () => stopped;
            loop.TickMs = tickMs;
            loop.StatesHeld = () => StatesHeld?.Invoke();
        }
        ServerTimeSource = clockMs;
    }

    private Func<long> ServerTimeSource { get; }

    public double ServerTime => ServerTimeSource() / 1000.0;

    /// <summary>The hub first, then the workers.</summary>
    public IReadOnlyList<ServerLoop> Loops => loops;

    public int Users => hub.Users;

    public RoomServerStatistics Statistics
    {
        get
        {
            var s = new RoomServerStatistics(hub.Users, hub.Rooms, hub.ConnectsAccepted, hub.ConnectsRefused, 0, 0, 0, 0, 0, 0, 0, hub.HandshakeTimeouts, 0);
            foreach (var loop in loops)
            {
                s = loop.AddCounters(s);
            }
            return s;
        }
    }

    /// <summary>Raised when a worker starts holding states with none held before, so the transport ticks it soon.</summary>
    public Action? StatesHeld { get; set; }

    /// <summary>Whether any worker holds states for a deadline (read without locks: a stale answer costs one short wait).</summary>
    public bool HasPendingStates => loops.Any(l => l.HasPendingStates);

    internal long LateFrames => loops.Sum(l => l.LateFrames);

    internal string FrameCounters => $"full frames {loops.Sum(l => l.FullFrames)} (by spread <1, 1, 2-3, 4-7, 8-15, 16-31, 32+ ms: {string.Join(" ", Enumerable.Range(0, 7).Select(i => loops.Sum(l => l.FullFrameSpread[i])))}), timed frames {loops.Sum(l => l.TimedFrames)}, repeat frames {loops.Sum(l => l.RepeatFrames)}";

    /// <summary>Checks a connect request; see <see cref="ServerLoop.CheckConnect"/>. Not for library callbacks (it may wait).</summary>
    public byte[]? CheckConnect(ReadOnlySpan<byte> data, string remote, string? addressKey, out ConnectRequest request)
    {
        var copy = data.ToArray();
        var (refusal, parsed) = hub.Loop.Run(l => (l.CheckConnect(copy, remote, addressKey, out var r), r));
        request = parsed;
        return refusal;
    }

    /// <summary>Admits a checked client and greets it. Not for library callbacks (it may wait).</summary>
    public ServerSession Accept(IServerLink link, in ConnectRequest request, string remote, string? addressKey = null)
    {
        var r = request;
        return hub.Loop.Run(l => l.Accept(link, r, remote, addressKey, null));
    }

    /// <summary>
    /// Handles a connect request on the hub, now or after the hub's earlier work: <paramref name="refuse"/> or
    /// <paramref name="accept"/> (which returns the connection, or null when it is gone) is called from there.
    /// </summary>
    public void Connect(byte[] data, string remote, string? addressKey, Action<byte[]> refuse, Func<IServerLink?> accept, Action<ServerSession> bind)
    {
        hub.Loop.Post(() =>
        {
            var refusal = hub.Loop.CheckConnect(data, remote, addressKey, out var request);
            if (refusal is not null)
            {
                refuse(refusal);
            }
            else if (accept() is { } link)
            {
                hub.Loop.Accept(link, request, remote, addressKey, bind);
            }
        });
    }

    public void Receive(ServerSession session, ReadOnlySpan<byte> data, bool reliable) => ServerLoop.Deliver(session, data, reliable);

    /// <summary>The client is gone; handled after whatever it sent before. Idempotent.</summary>
    public void Disconnected(ServerSession session, string why) => ServerLoop.DeliverDisconnect(session, why);

    /// <summary>Every loop's periodic work, now (the in-process service's clock moves only when its caller says).</summary>
    public void Tick()
    {
        foreach (var loop in loops)
        {
            loop.Run(l =>
            {
                l.Tick();
                return 0;
            });
        }
    }

    /// <summary>Asks idle loops to do their due work (the timer's call): loops that are busy do it themselves.</summary>
    public void TickIdle(long nowMs)
    {
        foreach (var loop in loops)
        {
            if (nowMs - loop.LastDrainMs >= 1 && (loop.HasPendingStates || loop.TickDue(nowMs)))
            {
                loop.Post(ServerLoop.TickWork);
            }
        }
    }

    /// <summary>Stops handling anything; queued work is dropped.</summary>
    public void Stop()
    {
        stopped = true;
        foreach (var loop in loops)
        {
            loop.Discard();
        }
    }

    /// <summary>For tests: the worker loop a room runs on (0 when there is no such room).</summary>
    internal int WorkerOf(string gameVersion, string roomName) =>
        hub.Loop.Run(_ => hub.Realms.TryGetValue(gameVersion, out var realm) && realm.Rooms.TryGetValue(roomName, out var room) ? room.Worker.Index : 0);
}
