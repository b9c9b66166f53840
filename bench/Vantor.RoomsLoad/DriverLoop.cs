namespace Vantor.RoomsLoad;

/// <summary>
/// One driver thread's players. It sleeps on their sockets until one is readable or the earliest due time of a
/// player passes, then steps only the readable and the due ones: a player stands for a machine of its own, so one
/// with nothing to do costs nothing. A player that is not ready yet (setup) is stepped every millisecond.
/// </summary>
internal sealed class DriverLoop
{
    /// <summary>How often a player that is not ready is stepped.</summary>
    private const double SetupStep = 0.001;

    /// <summary>
    /// The soonest a ready player is due again: a due time that a step left in the past (its transport's update a
    /// hair early, say) must not spin the thread.
    /// </summary>
    private const double MinGap = 0.0002;

    /// <summary>The longest wait, so that a stop is seen.</summary>
    private const double MaxWait = 0.1;

    private readonly List<ISimPlayer> players;
    private readonly DriverContext context;
    private readonly bool[] watched;
    private readonly double[] due;
    private readonly long[] readableIn;
    private readonly PriorityQueue<int, double> schedule = new();
    private readonly List<int> dueNow = new();
    private readonly double turnSeconds;
    private long turn;

    /// <param name="turnSeconds">The shortest time from one turn's start to the next: 0 wakes for every datagram.</param>
    public DriverLoop(List<ISimPlayer> players, DriverContext context, double turnSeconds)
    {
        this.turnSeconds = turnSeconds;
        this.players = players;
        this.context = context;
        watched = new bool[players.Count];
        due = new double[players.Count];
        readableIn = new long[players.Count];
    }

    public void Run(Func<bool> stopped)
    {
        using var wait = new SocketWait(players.Count);
        for (var k = 0; k < players.Count; k++)
        {
            due[k] = players[k].NextDue;
            schedule.Enqueue(k, due[k]);
        }
        var turnStart = double.MinValue;
        while (!stopped())
        {
            // Datagrams and due times that come within a turn's time of the last are handled together: one wake-up
            // for many players, at most that much later.
            SocketWait.Pause(turnStart + turnSeconds - Clock.Now());
            var next = schedule.TryPeek(out _, out var first) ? first : double.MaxValue;
            wait.Wait(Math.Min(MaxWait, next - Clock.Now()));
            var now = Clock.Now();
            turnStart = now;
            turn++;
            for (var i = 0; i < wait.Count; i++)
            {
                readableIn[wait.IndexAt(i)] = turn;
            }
            // Entries left behind by an earlier step (the player's due time moved) are dropped here.
            while (schedule.TryPeek(out var k, out var at) && at <= now)
            {
                schedule.Dequeue();
                if (at == due[k])
                {
                    dueNow.Add(k);
                }
            }
            // The due first: a state has its time (a room's members send together), a receipt only gets measured.
            var dues = 0;
            foreach (var k in dueNow)
            {
                // Listed twice.
                if (due[k] > now)
                {
                    continue;
                }
                if (DriverContext.measuring && players[k].Ready)
                {
                    context.Lateness.Add(now - due[k]);
                }
                var readable = readableIn[k] == turn;
                readableIn[k] = 0;
                Step(k, now, mayRead: readable || !watched[k], wait);
                dues++;
            }
            var reads = 0;
            for (var i = 0; i < wait.Count; i++)
            {
                var k = wait.IndexAt(i);
                if (readableIn[k] == turn)
                {
                    Step(k, now, mayRead: true, wait);
                    reads++;
                }
            }
            dueNow.Clear();
            if (DriverContext.measuring)
            {
                context.Sweeps.Add(Clock.Now() - now);
                context.turns++;
                context.readSteps += reads;
                context.dueSteps += dues;
            }
        }
    }

    private void Step(int k, double now, bool mayRead, SocketWait wait)
    {
        var p = players[k];
        p.Step(now, mayRead);
        if (!watched[k] && p.Fd is var fd and >= 0)
        {
            wait.Watch(k, fd);
            watched[k] = true;
        }
        var next = p.Ready ? Math.Max(p.NextDue, now + MinGap) : now + SetupStep;
        if (next != due[k])
        {
            due[k] = next;
            schedule.Enqueue(k, next);
        }
    }
}
