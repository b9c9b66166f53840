using System.Globalization;

namespace Vantor.RoomsLoad;

/// <summary>Command line of the load tool.</summary>
internal sealed class LoadOptions
{
    public int Players { get; private set; } = 2000;

    public int RoomSize { get; private set; } = 4;

    public int StatesPerSecond { get; private set; } = 20;

    public double WarmupSeconds { get; private set; } = 5;

    public double MeasureSeconds { get; private set; } = 20;

    public int Threads { get; private set; } = 6;

    /// <summary>The server transport's update (flush) interval, the same for both servers.</summary>
    public int UpdateMs { get; private set; } = 5;

    public int ServerCore { get; private set; }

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
                case "--seconds": o.MeasureSeconds = Double(); break;
                case "--threads": o.Threads = Int(); break;
                case "--update-ms": o.UpdateMs = Int(); break;
                case "--server-core": o.ServerCore = Int(); break;
                case "--mode": o.Mode = Next(); break;
                case "--native-sockets": o.NativeSockets = true; break;
                case "--coalesce-ms": o.CoalesceMs = Int(); break;
                case "--rounds": o.Rounds = Int(); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (o.Players < o.RoomSize || o.RoomSize < 2 || o.StatesPerSecond < 1 || o.MeasureSeconds <= 0 || o.MeasureSeconds > 600 || o.Threads < 1 || o.Rounds < 1 || o.Rounds > 10)
        {
            throw new ArgumentException("players >= room size >= 2, rate >= 1, 0 < seconds <= 600, threads >= 1");
        }
        return o;
    }
}
