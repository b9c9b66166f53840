/*
 * Measures one server kind for one round: it starts the server, deals the simulated players out to
 * driver threads, waits until enough are ready, warms up, opens a window and turns readings from
 * before and after it into rates. Meanwhile the calling thread polls the players and the server,
 * and steers the drivers through the stop flag and DriverContext.measuring. The drivers count
 * without locks, so their contexts are merged after Shutdown has joined the threads. Watch does
 * the timed waits of the warm-up and the window and throws when the server ends.
 */
using System.Diagnostics;
using System.Globalization;

namespace Vantor.RoomsLoad;

/// <summary>One measured run against one server: connect everyone, warm up, measure, report.</summary>
internal static class LoadRun
{
    /// <summary>
    /// Throws <see cref="TimeoutException"/> when the players are not all in their rooms within
    /// <see cref="LoadOptions.SetupSeconds"/>, after stopping the driver and the server.
    /// </summary>
    public static RunResult Measure(string kind, LoadOptions o, TextWriter log)
    {
        var cores = kind == "bare" ? o.ServerCoreList[0].ToString(CultureInfo.InvariantCulture) : o.ServerCores;
        // Disposed when the method exits, which is after the finally block below has stopped the
        // players.
        using var server = new ServerHandle(kind, o.UpdateMs, cores, kind == "bare" ? 1 : o.ServerThreads, o.NativeSockets, o.CoalesceMs);
        var contexts = Enumerable.Range(0, o.Threads).Select(_ => new DriverContext()).ToArray();
        var players = new ISimPlayer[o.Players];
        var rooms = new List<ISimPlayer[]>();
        var perThread = Enumerable.Range(0, o.Threads).Select(_ => new List<ISimPlayer>()).ToArray();
        // Starts are staggered by 2 ms from 0.2 s ahead, so 2000 players take about 4 s to start
        // instead of connecting in one burst.
        var start = Clock.Now() + 0.2;
        var sizes = o.RoomSizes();
        var i = 0;
        for (var g = 0; g < sizes.Count; g++)
        {
            // At this point i is the index of the room's first player, which makes that player the
            // leader.
            var flag = new GroupFlag("load-" + g.ToString(CultureInfo.InvariantCulture), i);
            var first = i;
            for (var m = 0; m < sizes[g]; m++, i++)
            {
                // Players are dealt round-robin, so a room spans threads: with 6 threads and rooms
                // of 4, the second room sits on threads 4, 5, 0 and 1. The player must get the
                // context of the thread that steps it, because the counters are not synchronised.
                var t = i % o.Threads;
                var startAt = start + i * 0.002;
                players[i] = kind == "bare"
                    ? new BarePlayer(i, server.Port, g, sizes[g], o.StatesPerSecond, contexts[t], startAt)
                    : new RoomsPlayer(i, server.Port, sizes[g], o.StatesPerSecond, flag, contexts[t], startAt);
                perThread[t].Add(players[i]);
            }
            // i has moved past the room by now: 10 players in rooms of 4 give the ranges 0..4,
            // 4..8 and 8..10.
            rooms.Add(players[first..i]);
        }
        var stop = false;
        // ToList creates the threads once; a lazy query would build new ones at each enumeration,
        // and the join would then wait on the wrong set.
        var threads = perThread.Select((list, t) => new Thread(() => new DriverLoop(list, contexts[t], o.TurnMs / 1000).Run(() => Volatile.Read(ref stop)))
        { IsBackground = true, Name = "driver " + t }).ToList();
        threads.ForEach(t => t.Start());
        void Shutdown()
        {
            if (Volatile.Read(ref stop))
            {
                return;
            }
            // The order matters: flag, join, dispose. A thread still running could otherwise step
            // a player whose socket is closed. A driver loop waits at most 0.1 s on its sockets,
            // so the joins are short.
            Volatile.Write(ref stop, true);
            threads.ForEach(t => t.Join());
            foreach (var p in players)
            {
                p.Dispose();
            }
        }

        var measured = 0;
        double seconds;
        (double CpuMs, long Sent, long Received, double UserMs, long PacketsOut, long PacketsIn) before, after;
        (double User, double System, double Busy, double Steal) cpu;
        // Whatever ends the run (a setup that fails, a server that dies), the players stop and close their sockets.
        try
        {
            var setup = Stopwatch.StartNew();
            // Setup ends when everyone is ready, or when every player has started, at least the --min-ready share
            // is ready and the count has not grown for a while (on an overloaded server some never get in).
            var needed = (int)Math.Ceiling(players.Length * o.MinReady);
            // Uses the same 2 ms spacing as startAt above; the two must change together.
            var lastStart = start + (players.Length - 1) * 0.002;
            // Starting at -1 makes the first pass record a time even when nobody is ready yet.
            var (best, steadySince) = (-1, 0.0);
            while (true)
            {
                var readyNow = players.Count(p => p.Ready);
                if (readyNow > best)
                {
                    (best, steadySince) = (readyNow, setup.Elapsed.TotalSeconds);
                }
                // With a minimum share of 1, needed equals the player count and the second
                // condition adds nothing. With 0.5 and 2000 players, setup may end at 1000 ready
                // once the last start has passed and the highest count has stood for 3 s.
                if (readyNow == players.Length
                    || (readyNow >= needed && Clock.Now() > lastStart && setup.Elapsed.TotalSeconds - steadySince >= 3))
                {
                    break;
                }
                // Checked before the timeout, so a dead server is reported as such and not as
                // players that got stuck.
                if (server.Ended is { } ended)
                {
                    throw new InvalidOperationException($"{kind}: {ended} during setup");
                }
                if (setup.Elapsed.TotalSeconds > o.SetupSeconds)
                {
                    var ready = players.Count(p => p.Ready);
                    log.WriteLine($"{kind}: {server.Counters()}");
                    // Groups the players that are not ready by status, the most frequent first, to
                    // show where setup hangs.
                    var stuck = string.Join(", ", players.Where(p => !p.Ready).GroupBy(p => p.Status).OrderByDescending(g => g.Count()).Select(g => $"{g.Count()} {g.Key}"));
                    throw new TimeoutException($"{kind}: only {ready} of {players.Length} players were in their rooms, hearing every other member, after {o.SetupSeconds:0} s (the others: {stuck})");
                }
                Thread.Sleep(200);
            }
            log.WriteLine($"{kind}: {players.Count(p => p.Ready)} of {players.Length} players ready after {setup.Elapsed.TotalSeconds:F1} s; warming up {o.WarmupSeconds} s");
            Watch(server, kind, o.WarmupSeconds, "the warm-up");
            // A room with a member that never got in would count states nobody can receive: it goes on as load, unmeasured.
            foreach (var room in rooms.Where(r => r.All(p => p.Ready)))
            {
                foreach (var p in room)
                {
                    p.Measured = true;
                }
                measured += room.Length;
            }
            if (measured < players.Length)
            {
                log.WriteLine($"{kind}: measuring the {measured} players of complete rooms");
            }

            // The server, CPU and GC baselines are read before the flag goes up and their
            // counterparts after it comes down, so the differences enclose the window.
            before = server.Stat();
            var cpuBefore = CpuSample.Take();
            var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalAllocatedBytes(), GC.GetTotalPauseDuration());
            var window = Stopwatch.StartNew();
            DriverContext.measuring = true;
            try
            {
                Watch(server, kind, o.MeasureSeconds, "the measurement");
            }
            finally
            {
                // The flag is static and outlives this run, so it must come down even when Watch
                // throws.
                DriverContext.measuring = false;
            }
            // Rates are divided by the time that really passed, since sleeps overrun the requested
            // seconds.
            seconds = window.Elapsed.TotalSeconds;
            cpu = CpuSample.Between(cpuBefore, CpuSample.Take());
            after = server.Stat();
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{kind}: driver GCs in the window gen0 {GC.CollectionCount(0) - gcBefore.Item1}, gen1 {GC.CollectionCount(1) - gcBefore.Item2}, gen2 {GC.CollectionCount(2) - gcBefore.Item3}, "
                + $"{(GC.GetTotalAllocatedBytes() - gcBefore.Item4) / seconds / 1e6:F1} MB/s allocated, {(GC.GetTotalPauseDuration() - gcBefore.Item5).TotalMilliseconds:F0} ms paused"));
            if (server.Counters() is { Length: > 0 } counters)
            {
                log.WriteLine($"{kind}: {counters}");
            }
        }
        finally
        {
            // Also runs on success: the join is what makes the drivers' plain counters complete
            // and visible to the merge below.
            Shutdown();
        }

        var histogram = new LatencyHistogram();
        var sweeps = new LatencyHistogram();
        var lateness = new LatencyHistogram();
        foreach (var c in contexts)
        {
            histogram.AddAll(c.Histogram);
            sweeps.AddAll(c.Sweeps);
            lateness.AddAll(c.Lateness);
        }
        var turns = contexts.Sum(c => c.turns);
        var (reads, dues) = (contexts.Sum(c => c.readSteps), contexts.Sum(c => c.dueSteps));
        var steps = reads + dues;
        // The GC counts in this line are totals since the process started, unlike the differences
        // logged above. A histogram without samples prints NaN, and a window without turns prints
        // 0 steps a turn.
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kind}: driver sweep over {o.Players / o.Threads} players: p50 {sweeps.PercentileMs(0.5):F2} ms, p99 {sweeps.PercentileMs(0.99):F2} ms, max {sweeps.Max * 1000:F1} ms; GC gen0 {GC.CollectionCount(0)}, gen2 {GC.CollectionCount(2)}; "
            + $"{turns / seconds:F0} turns/s, {steps / seconds:F0} player steps/s ({(turns > 0 ? (double)steps / turns : 0):F1} a turn; {reads / seconds:F0} readable, {dues / seconds:F0} due); due steps late p50 {lateness.PercentileMs(0.5):F2} ms, p99 {lateness.PercentileMs(0.99):F2} ms, max {lateness.Max * 1000:F1} ms"));
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kind}: driver CPU {cpu.User + cpu.System:F0} % of one core (user {cpu.User:F0}, sys {cpu.System:F0}); machine ({Environment.ProcessorCount} cores) busy {cpu.Busy:F1} %, steal {cpu.Steal:F1} % in the window"));
        // CPU milliseconds / 10 / seconds is per cent of one core: 5000 ms over 20 s gives 25. The
        // server's received figures go in before its sent ones, while the drivers' states go in as
        // sent, received, expected.
        return new RunResult(
            kind,
            measured,
            seconds,
            (after.CpuMs - before.CpuMs) / 10.0 / seconds,
            (after.UserMs - before.UserMs) / 10.0 / seconds,
            (after.Received - before.Received) / seconds,
            (after.Sent - before.Sent) / seconds,
            (after.PacketsIn - before.PacketsIn) / seconds,
            (after.PacketsOut - before.PacketsOut) / seconds,
            contexts.Sum(c => c.sent) / seconds,
            contexts.Sum(c => c.received) / seconds,
            contexts.Sum(c => c.expected) / seconds,
            histogram,
            cpu.User + cpu.System,
            cpu.System,
            cpu.Busy,
            cpu.Steal);
    }

    /// <summary>Waits <paramref name="seconds"/>, looking at the child every 0.2 s: one that ended fails the run at once.</summary>
    private static void Watch(ServerHandle server, string kind, double seconds, string phase)
    {
        var watch = Stopwatch.StartNew();
        // Zero seconds returns at once, without looking at the server.
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            // The extra millisecond carries the last sleep past the end, so the loop does not
            // finish in a string of tiny sleeps.
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(0.2, seconds - watch.Elapsed.TotalSeconds + 0.001)));
            if (server.Ended is { } ended)
            {
                throw new InvalidOperationException($"{kind}: {ended} during {phase}");
            }
        }
    }
}
