using System.Globalization;

namespace Vantor.RoomsLoad;

/// <summary>Command line of the load tool.</summary>
internal sealed class LoadOptions
{
    public int Players { get; private set; } = 2000;

    public int RoomSize { get; private set; } = 4;

    public int StatesPerSecond { get; private set; } = 20;

    public double WarmupSeconds { get; private set; } = 5;

    /// <summary>Setup (connects, rooms, every member hearing the others) gives up after this long.</summary>
    public double SetupSeconds { get; private set; } = 60;

    /// <summary>The share of players that must be ready before the run goes on (on a busy machine a few may not connect).</summary>
    public double MinReady { get; private set; } = 1;

    public double MeasureSeconds { get; private set; } = 20;

    public int Threads { get; private set; } = 6;

    /// <summary>The shortest time between two turns of a driver thread, in milliseconds (0: a turn per wake-up).</summary>
    public double TurnMs { get; private set; } = 1;

    /// <summary>The server transport's update (flush) interval, the same for both servers.</summary>
    public int UpdateMs { get; private set; } = 5;

    /// <summary>The room server's cores, as taskset takes them ("8" or "8-11"); the bare relay runs on the first.</summary>
    public string ServerCores { get; private set; } = "0";

    /// <summary>The room server's worker loops (its --threads).</summary>
    public int ServerThreads { get; private set; } = 1;

    /// <summary>The cores in <see cref="ServerCores"/>.</summary>
    public IReadOnlyList<int> ServerCoreList => ParseCores(ServerCores);

    /// <summary>Players in each room: the room size, and what is left over in a last, smaller room.</summary>
    public IReadOnlyList<int> RoomSizes()
    {
        var sizes = new List<int>();
        for (var left = Players; left > 0; left -= RoomSize)
        {
            sizes.Add(Math.Min(RoomSize, left));
        }
        return sizes;
    }

    /// <summary>How long the room server may hold a room's states to send them together (0: relay each at once).</summary>
    public int CoalesceMs { get; private set; }

    /// <summary>The transport's direct socket calls, on both servers.</summary>
    public bool NativeSockets { get; private set; }

    /// <summary>Rounds of (bare, rooms), alternated so that drift in the machine hits both alike.</summary>
    public int Rounds { get; private set; } = 1;

    /// <summary>Which servers to measure: "both", "rooms" or "bare".</summary>
    public string Mode { get; private set; } = "both";

    public static LoadOptions Parse(string[] args)
    {
        var o = new LoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Int() => int.Parse(Next(), CultureInfo.InvariantCulture);
            double Double() => double.Parse(Next(), CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--players": o.Players = Int(); break;
                case "--room-size": o.RoomSize = Int(); break;
                case "--rate": o.StatesPerSecond = Int(); break;
                case "--warmup": o.WarmupSeconds = Double(); break;
                case "--setup-seconds": o.SetupSeconds = Double(); break;
                case "--min-ready": o.MinReady = Double(); break;
                case "--seconds": o.MeasureSeconds = Double(); break;
                case "--threads": o.Threads = Int(); break;
                case "--update-ms": o.UpdateMs = Int(); break;
                case "--turn-ms": o.TurnMs = Double(); break;
                case "--server-core" or "--server-cores": o.ServerCores = Next(); break;
                case "--server-threads": o.ServerThreads = Int(); break;
                case "--mode": o.Mode = Next(); break;
                case "--native-sockets": o.NativeSockets = true; break;
                case "--coalesce-ms": o.CoalesceMs = Int(); break;
                case "--rounds": o.Rounds = Int(); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (o.Players < 2 || o.RoomSize < 2 || o.StatesPerSecond < 1 || o.MeasureSeconds <= 0 || o.MeasureSeconds > 600 || o.Threads < 1 || o.Rounds < 1 || o.Rounds > 10
            || o.ServerThreads < 1 || o.ServerThreads > 64 || o.SetupSeconds <= 0 || o.SetupSeconds > 600 || o.MinReady <= 0 || o.MinReady > 1
            || o.TurnMs < 0 || o.TurnMs > 20)
        {
            throw new ArgumentException("players >= 2, room size >= 2, rate >= 1, 0 < seconds <= 600, threads >= 1, rounds 1 to 10, server threads 1 to 64, 0 < setup seconds <= 600, 0 < min ready <= 1, 0 <= turn ms <= 20");
        }
        if (o.ServerCoreList.Count == 0 || o.ServerCoreList.Any(c => c < 0 || c >= Math.Min(Environment.ProcessorCount, 63)))
        {
            throw new ArgumentException($"--server-cores '{o.ServerCores}' names no core of this machine (0 to {Environment.ProcessorCount - 1})");
        }
        return o;
    }

    /// <summary>A taskset core list: "3", "8-11", "1,3,5-6".</summary>
    private static List<int> ParseCores(string list)
    {
        var cores = new List<int>();
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var dash = part.IndexOf('-');
            var first = int.Parse(dash < 0 ? part : part[..dash], CultureInfo.InvariantCulture);
            var last = dash < 0 ? first : int.Parse(part[(dash + 1)..], CultureInfo.InvariantCulture);
            for (var c = first; c <= last; c++)
            {
                cores.Add(c);
            }
        }
        return cores;
    }
}
