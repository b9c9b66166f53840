using System.Diagnostics;
using System.Globalization;

namespace Vantor.RoomsLoad;

/// <summary>One measured run against one server: connect everyone, warm up, measure, report.</summary>
internal static class LoadRun
{
    public static RunResult Measure(string kind, LoadOptions o, TextWriter log)
    {
        using var server = new ServerHandle(kind, o.UpdateMs, o.ServerCore, o.NativeSockets, o.CoalesceMs);
        var contexts = Enumerable.Range(0, o.Threads).Select(_ => new DriverContext()).ToArray();
        var players = new ISimPlayer[o.Players];
        var perThread = Enumerable.Range(0, o.Threads).Select(_ => new List<ISimPlayer>()).ToArray();
        var start = Clock.Now() + 0.2;
        var groups = new Dictionary<int, GroupFlag>();
        for (var i = 0; i < o.Players; i++)
        {
            var t = i % o.Threads;
            var startAt = start + i * 0.002;
            if (kind == "bare")
            {
                players[i] = new BarePlayer(i, server.Port, o.RoomSize, o.StatesPerSecond, contexts[t], startAt);
            }
            else
            {
                var g = i / o.RoomSize;
                if (!groups.TryGetValue(g, out var flag))
                {
                    groups[g] = flag = new GroupFlag("load-" + g.ToString(CultureInfo.InvariantCulture));
                }
                players[i] = new RoomsPlayer(i, server.Port, o.RoomSize, o.StatesPerSecond, flag, contexts[t], startAt);
            }
            perThread[t].Add(players[i]);
        }
        var stop = false;
        var threads = perThread.Select((list, t) => new Thread(() =>
        {
            var context = contexts[t];
            while (!Volatile.Read(ref stop))
            {
                var now = Clock.Now();
                foreach (var p in list)
                {
                    p.Step(now);
                }
                if (DriverContext.measuring)
                {
                    context.Sweeps.Add(Clock.Now() - now);
                }
                Thread.Sleep(1);
            }
        })
        { IsBackground = true, Name = "driver " + t }).ToList();
        threads.ForEach(t => t.Start());

        var setup = Stopwatch.StartNew();
        while (players.Count(p => p.Ready) < players.Length)
        {
            if (setup.Elapsed.TotalSeconds > 60)
            {
                throw new TimeoutException($"{kind}: only {players.Count(p => p.Ready)} of {players.Length} players ready after 60 s");
            }
            Thread.Sleep(200);
        }
        log.WriteLine($"{kind}: {players.Length} players ready after {setup.Elapsed.TotalSeconds:F1} s; warming up {o.WarmupSeconds} s");
        Thread.Sleep(TimeSpan.FromSeconds(o.WarmupSeconds));

        var before = server.Stat();
        var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalAllocatedBytes(), GC.GetTotalPauseDuration());
        var window = Stopwatch.StartNew();
        DriverContext.measuring = true;
        Thread.Sleep(TimeSpan.FromSeconds(o.MeasureSeconds));
        DriverContext.measuring = false;
        var seconds = window.Elapsed.TotalSeconds;
        var after = server.Stat();
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kind}: driver GCs in the window gen0 {GC.CollectionCount(0) - gcBefore.Item1}, gen1 {GC.CollectionCount(1) - gcBefore.Item2}, gen2 {GC.CollectionCount(2) - gcBefore.Item3}, "
            + $"{(GC.GetTotalAllocatedBytes() - gcBefore.Item4) / seconds / 1e6:F1} MB/s allocated, {(GC.GetTotalPauseDuration() - gcBefore.Item5).TotalMilliseconds:F0} ms paused"));
        if (server.Counters() is { Length: > 0 } counters)
        {
            log.WriteLine($"{kind}: {counters}");
        }
        Volatile.Write(ref stop, true);
        threads.ForEach(t => t.Join());
        foreach (var p in players)
        {
            p.Dispose();
        }

        var histogram = new LatencyHistogram();
        var sweeps = new LatencyHistogram();
        foreach (var c in contexts)
        {
            histogram.AddAll(c.Histogram);
            sweeps.AddAll(c.Sweeps);
        }
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kind}: driver sweep over {o.Players / o.Threads} players: p50 {sweeps.PercentileMs(0.5):F2} ms, p99 {sweeps.PercentileMs(0.99):F2} ms, max {sweeps.Max * 1000:F1} ms; GC gen0 {GC.CollectionCount(0)}, gen2 {GC.CollectionCount(2)}"));
        return new RunResult(
            kind,
            seconds,
            (after.CpuMs - before.CpuMs) / 10.0 / seconds,
            (after.UserMs - before.UserMs) / 10.0 / seconds,
            (after.Received - before.Received) / seconds,
            (after.Sent - before.Sent) / seconds,
            (after.PacketsIn - before.PacketsIn) / seconds,
            (after.PacketsOut - before.PacketsOut) / seconds,
            contexts.Sum(c => c.sent) / seconds,
            contexts.Sum(c => c.received) / seconds,
            histogram);
    }
}
