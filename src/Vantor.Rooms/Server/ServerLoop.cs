using System.Buffers;
using System.Collections.Concurrent;

namespace Vantor.Rooms.Server;

/// <summary>
/// One loop of the server: its work runs one item at a time, on whichever thread finds the loop free. A thread that
/// finds it taken leaves the item in the loop's queue, which the holder drains before letting go; so no thread ever
/// waits for a loop (none can deadlock with the transport's own locks), and the common case, a datagram for a free
/// loop, is handled on the receiving thread as it lies. Loops hand each other work only through their queues.
/// </summary>
internal sealed partial class ServerLoop
{
    /// <summary>
    /// States a session may have waiting for its loop; more are dropped as they come. A loop that falls behind then
    /// drops whole states of the sessions it holds, as a socket does when its buffer is full, instead of making every
    /// room it runs later and later.
    /// </summary>
    public const int MaxWaitingStates = 8;

    /// <summary>States dropped because their session had <see cref="MaxWaitingStates"/> waiting (counted from any thread).</summary>
    private long overloadDrops;

    /// <summary>Work that only asks the loop to look at the time (its periodic work).</summary>
    public static readonly object TickWork = new();

    /// <summary>Loops this thread queued work on while holding another loop; it drains them once it holds none.</summary>
    [ThreadStatic]
    private static List<ServerLoop>? deferred;

    [ThreadStatic]
    private static int held;

    // Not a Monitor: a loop is never re-entered by the thread that holds it, and never waited for.
    private int busy;
    private readonly ConcurrentQueue<object> queue = new();
    private long lastDrainMs;
    private long nextTickMs;

    /// <summary>Set when the server stops: queued work is then dropped.</summary>
    public Func<bool> Stopped { get; set; } = () => false;

    /// <summary>How often the loop does its periodic work.</summary>
    public int TickMs { get; set; } = 100;

    /// <summary>When the loop last ran (for the timer, which ticks idle loops only).</summary>
    public long LastDrainMs => Volatile.Read(ref lastDrainMs);

    public bool TickDue(long nowMs) => nowMs >= Volatile.Read(ref nextTickMs);

    /// <summary>Queues work: a session to run, an action, or <see cref="TickWork"/>.</summary>
    public void Post(object work)
    {
        queue.Enqueue(work);
        if (held == 0)
        {
            Drain();
        }
        else
        {
            (deferred ??= new()).Add(this);
        }
    }

    /// <summary>A message for a session: handled at once when its loop is free and nothing waits, else queued.</summary>
    public static void Deliver(ServerSession session, ReadOnlySpan<byte> data, bool reliable)
    {
        if (session.Inbox.IsEmpty && session.TryClaim())
        {
            var loop = session.Home;
            if (loop.queue.IsEmpty && loop.TryLock())
            {
                try
                {
                    if (!loop.Stopped())
                    {
                        loop.Guard(session, data, reliable);
                        loop.RunClaimed(session);
                    }
                    else
                    {
                        session.ReleaseClaim();
                    }
                    loop.DrainLocked();
                }
                finally
                {
                    loop.Unlock();
                }
                loop.Drain();
                return;
            }
            session.Inbox.Enqueue(Copy(data, reliable));
            loop.Post(session);
            return;
        }
        if (!reliable && session.Inbox.Count >= MaxWaitingStates)
        {
            Interlocked.Increment(ref session.Home.overloadDrops);
            return;
        }
        session.Inbox.Enqueue(Copy(data, reliable));
        if (session.TryClaim())
        {
            session.Home.Post(session);
        }
    }

    /// <summary>The session's connection ended; handled after everything it sent before.</summary>
    public static void DeliverDisconnect(ServerSession session, string why)
    {
        session.Inbox.Enqueue(new SessionInput(null, 0, false, why));
        if (session.TryClaim())
        {
            session.Home.Post(session);
        }
    }

    /// <summary>
    /// Copies of messages that wait for a busy loop. Socket threads rent them and the loop's thread returns them, and
    /// under load thousands wait at once: the shared pool keeps a few dozen per size and core and makes the rest anew.
    /// </summary>
    internal static readonly ArrayPool<byte> InputPool = ArrayPool<byte>.Create(16 * 1024, 8192);

    private static SessionInput Copy(ReadOnlySpan<byte> data, bool reliable)
    {
        var copy = InputPool.Rent(Math.Max(1, data.Length));
        data.CopyTo(copy);
        return new SessionInput(copy, data.Length, reliable, null);
    }

    /// <summary>Runs work on this loop from outside any library callback, waiting for the loop if it must.</summary>
    public T Run<T>(Func<ServerLoop, T> work)
    {
        var spin = new SpinWait();
        while (!TryLock())
        {
            spin.SpinOnce();
        }
        try
        {
            var result = work(this);
            DrainLocked();
            return result;
        }
        finally
        {
            Unlock();
            Drain();
        }
    }

    /// <summary>Handles queued work if the loop is free; whoever holds it drains the queue before letting go.</summary>
    public void Drain()
    {
        while (!queue.IsEmpty && TryLock())
        {
            try
            {
                DrainLocked();
            }
            finally
            {
                Unlock();
            }
        }
    }

    /// <summary>Drops queued work after the server stopped.</summary>
    public void Discard()
    {
        while (queue.TryDequeue(out var work))
        {
            if (work is ServerSession session)
            {
                while (session.Inbox.TryDequeue(out var input))
                {
                    Release(input);
                }
            }
        }
    }

    private bool TryLock()
    {
        if (Interlocked.CompareExchange(ref busy, 1, 0) != 0)
        {
            return false;
        }
        held++;
        return true;
    }

    private void Unlock()
    {
        Volatile.Write(ref busy, 0);
        if (--held == 0 && deferred is { Count: > 0 } loops)
        {
            while (loops.Count > 0)
            {
                var loop = loops[^1];
                loops.RemoveAt(loops.Count - 1);
                loop.Drain();
            }
        }
    }

    private void DrainLocked()
    {
        var stopped = Stopped();
        while (queue.TryDequeue(out var work))
        {
            if (stopped)
            {
                continue;
            }
            try
            {
                switch (work)
                {
                    case ServerSession session:
                        RunClaimed(session);
                        break;
                    case Action action:
                        action();
                        break;
                }
            }
            catch (Exception e)
            {
                Fault(e);
            }
        }
        if (stopped)
        {
            return;
        }
        var now = clockMs();
        Volatile.Write(ref lastDrainMs, now);
        try
        {
            if (now >= nextTickMs)
            {
                Volatile.Write(ref nextTickMs, now + TickMs);
                Tick();
            }
            else
            {
                SendDueStates();
            }
        }
        catch (Exception e)
        {
            Fault(e);
        }
    }

    /// <summary>
    /// Handles what waits for a claimed session until it is empty or the session moved to another loop, which then
    /// gets the session, claim and all. No lambdas here: a closure over the session would be allocated on every call,
    /// that is for every state relayed.
    /// </summary>
    private void RunClaimed(ServerSession session)
    {
        while (true)
        {
            if (session.Home != this)
            {
                session.Home.Post(session);
                return;
            }
            if (session.Entry is { } entry)
            {
                session.Entry = null;
                if (!session.Closed)
                {
                    try
                    {
                        Enter(session, entry.Room, entry.PlayerProperties);
                    }
                    catch (Exception e)
                    {
                        Fault(e);
                    }
                }
                continue;
            }
            if (!session.Inbox.TryDequeue(out var input))
            {
                break;
            }
            try
            {
                if (input.Disconnect is { } why)
                {
                    try
                    {
                        Disconnected(session, why);
                    }
                    catch (Exception e)
                    {
                        Fault(e);
                    }
                }
                else
                {
                    Guard(session, input.Data.AsSpan(0, input.Length), input.Reliable);
                }
            }
            finally
            {
                Release(input);
            }
        }
        session.ReleaseClaim();
        // Something may have arrived after the inbox was found empty and before the claim was let go.
        if (!session.Inbox.IsEmpty && session.TryClaim())
        {
            session.Home.Post(session);
        }
    }

    private void Guard(ServerSession session, ReadOnlySpan<byte> data, bool reliable)
    {
        try
        {
            HandleMessage(session, data, reliable);
        }
        catch (Exception e)
        {
            Fault(e);
        }
    }

    /// <summary>
    /// A fault in handling one message is logged and the message dropped: on a library thread it would end the process,
    /// and with it every room.
    /// </summary>
    private void Fault(Exception e) => log?.Invoke("internal error, event dropped: " + e);

    private static void Release(SessionInput input)
    {
        if (input.Data is { } data)
        {
            InputPool.Return(data);
        }
    }
}
