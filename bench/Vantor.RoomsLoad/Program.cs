/*
 * Runs in one of three ways, chosen by the first argument: as a server process, as the core
 * benchmark, or as the load driver. The driver parses its options, moves itself off the server's
 * cores, then calls LoadRun.Measure for each kind in each round and collects the results.
 * PrintTable groups them by kind, prints a row for each round and uses Merge for the combined rows
 * and the final ratio. The driver exits with 0 on success, 1 when a run fails and 2 for bad
 * options.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Vantor.RoomsLoad;

/// <summary>
/// Load tool for the room server, outside the test suite: N simulated players in rooms, each streaming a car state,
/// against the room server and a bare LiteNetLib relay, each pinned with taskset (the relay to one core); traffic to 127.0.0.1
/// only, bounded in time. Options: --players --room-size --rate --warmup --seconds --rounds --threads --update-ms
/// --server-cores --server-threads --native-sockets --coalesce-ms --turn-ms --mode both|rooms|bare; --core-bench times the server logic alone.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Interpolated strings without a culture of their own, such as the header line below, then
        // print numbers with a decimal point on any machine.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        // args[1] is handed to the child server as its first argument; a lone --serve falls
        // through and is rejected as an unknown option.
        if (args.Length >= 2 && args[0] == "--serve")
        {
            // Takes the argument after the name, or the fallback when the name is absent (index
            // -1) or comes last with no value behind it.
            int Option(string name, int fallback) =>
                Array.IndexOf(args, name) is var at and > 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
            return ChildServer.Run(args[1], Option("--update-ms", 5), args.Contains("--native-sockets"), Option("--coalesce-ms", 0), Option("--server-threads", 1));
        }
        if (args.Length == 1 && args[0] == "--core-bench")
        {
            CoreBench.Run(Console.Out);
            return 0;
        }
        LoadOptions o;
        try
        {
            o = LoadOptions.Parse(args);
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 2;
        }
        var cores = Environment.ProcessorCount;
        // The driver keeps off the server's cores.
        if (OperatingSystem.IsLinux() && cores > 1)
        {
            // One bit for each core: 8 cores give 0xFF, and a server on cores 2-3 leaves 0xF3. The
            // cap at 63 keeps the shift inside a long, and LoadOptions rejects server cores from
            // 63 up.
            var mask = (1L << Math.Min(cores, 63)) - 1;
            foreach (var core in o.ServerCoreList)
            {
                mask &= ~(1L << core);
            }
            // The mask is empty when the server has every core; the affinity then stays as it was.
            if (mask != 0)
            {
                // Set before LoadRun creates the driver threads.
                System.Diagnostics.Process.GetCurrentProcess().ProcessorAffinity = (IntPtr)mask;
            }
        }
        var log = Console.Out;
        log.WriteLine($"cores {cores}, {RuntimeInformation.OSDescription}, .NET {Environment.Version}; room server on cores {o.ServerCores} with {o.ServerThreads} threads, bare relay on core {o.ServerCoreList[0]}; "
            + $"{o.Players} players in rooms of {o.RoomSize}, {o.StatesPerSecond} states/s each, {o.Threads} driver threads (turns at least {o.TurnMs} ms apart), "
            + $"server update interval {o.UpdateMs} ms{(o.NativeSockets ? ", native sockets" : "")}, room server holds states up to {o.CoalesceMs} ms, measuring {o.MeasureSeconds} s");
        var kinds = o.Mode == "both" ? new[] { "bare", "rooms" } : new[] { o.Mode };
        var results = new List<RunResult>();
        try
        {
            // Two rounds of both kinds run as bare, rooms, bare, rooms.
            for (var round = 1; round <= o.Rounds; round++)
            {
                foreach (var kind in kinds)
                {
                    results.Add(LoadRun.Measure(kind, o, log));
                }
            }
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException or IOException)
        {
            // The rounds measured before the failure still say something: printed, then the error.
            if (results.Count > 0)
            {
                PrintTable(log, results, kinds, o);
            }
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        PrintTable(log, results, kinds, o);
        return 0;
    }

    private static void PrintTable(TextWriter log, List<RunResult> results, string[] kinds, LoadOptions o)
    {
        log.WriteLine();
        log.WriteLine("server  round  players  cpu%core (user)  in kB/s  out kB/s  dgrams in/s  out/s  states sent/s  recv/s (of expected)   p50 ms  p90 ms  p99 ms  p99.9 ms  max ms  driver cpu% (sys)  busy%  steal%");
        // Grouping keeps the order in which the results were added, so a result's place in its
        // list is its round number.
        var rounds = results.GroupBy(r => r.Kind).ToDictionary(g => g.Key, g => g.ToList());
        // A kind without results is skipped, as happens when the first rooms run fails after a
        // bare one succeeded.
        foreach (var kind in kinds.Where(rounds.ContainsKey))
        {
            var list = rounds[kind];
            for (var i = 0; i < list.Count; i++)
            {
                Print(log, list[i], (i + 1).ToString(CultureInfo.InvariantCulture), o);
            }
            if (list.Count > 1)
            {
                Print(log, Merge(list), "all", o);
            }
        }
        // The ratio needs results of both kinds. A p99 of 1.50 ms for rooms against 1.20 ms for
        // bare prints 1.25.
        if (rounds.Count == 2)
        {
            var bare = Merge(rounds["bare"]).Latency.PercentileMs(0.99);
            var room = Merge(rounds["rooms"]).Latency.PercentileMs(0.99);
            log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rooms p99 / bare p99 = {room / bare:F2} (all rounds)"));
        }
    }

    /// <summary>
    /// Combines the rounds of one kind. The histograms are pooled, so percentiles come from all
    /// samples together and are not averages of percentiles. Rates and CPU shares are plain means
    /// in which each round weighs the same, the seconds add up, and the player count is the
    /// smallest of the rounds.
    /// </summary>
    private static RunResult Merge(List<RunResult> list)
    {
        var histogram = new LatencyHistogram();
        list.ForEach(r => histogram.AddAll(r.Latency));
        // The arguments are positional and mostly doubles, so a swapped pair would still compile;
        // keep the order the same as in LoadRun.Measure.
        return new RunResult(
            list[0].Kind,
            list.Min(r => r.MeasuredPlayers),
            list.Sum(r => r.Seconds),
            list.Average(r => r.ServerCpuPercent),
            list.Average(r => r.ServerUserCpuPercent),
            list.Average(r => r.BytesInPerSecond),
            list.Average(r => r.BytesOutPerSecond),
            list.Average(r => r.DatagramsInPerSecond),
            list.Average(r => r.DatagramsOutPerSecond),
            list.Average(r => r.StatesSentPerSecond),
            list.Average(r => r.StatesReceivedPerSecond),
            list.Average(r => r.StatesExpectedPerSecond),
            histogram,
            list.Average(r => r.DriverCpuPercent),
            list.Average(r => r.DriverSystemCpuPercent),
            list.Average(r => r.MachineBusyPercent),
            list.Average(r => r.MachineStealPercent));
    }

    private static void Print(TextWriter log, RunResult r, string round, LoadOptions o)
    {
        var expected = r.StatesExpectedPerSecond;
        // The column widths here go with the header text in PrintTable, so change both together.
        // Bytes are shown in units of 1000, and 117600 states received of 120000 expected print as
        // 98.0%. When nothing was expected, the division of doubles yields a non-number and does
        // not throw.
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{r.Kind,-7} {round,5} {r.MeasuredPlayers,8} {r.ServerCpuPercent,9:F1} ({r.ServerUserCpuPercent,4:F0}) {r.BytesInPerSecond / 1000,8:F0} {r.BytesOutPerSecond / 1000,9:F0} "
            + $"{r.DatagramsInPerSecond,12:F0} {r.DatagramsOutPerSecond,6:F0} {r.StatesSentPerSecond,14:F0} {r.StatesReceivedPerSecond,7:F0} ({r.StatesReceivedPerSecond / expected * 100,5:F1}%) "
            + $"{r.Latency.PercentileMs(0.5),8:F2} {r.Latency.PercentileMs(0.9),7:F2} {r.Latency.PercentileMs(0.99),7:F2} {r.Latency.PercentileMs(0.999),9:F2} {r.Latency.Max * 1000,7:F1} {r.DriverCpuPercent,10:F0} ({r.DriverSystemCpuPercent,4:F0}) {r.MachineBusyPercent,6:F1} {r.MachineStealPercent,7:F1}"));
    }
}
