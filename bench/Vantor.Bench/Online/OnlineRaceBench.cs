using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Multiplayer;
using Vantor.Rooms.Server;
using Vantor.Testing;

namespace Vantor.Bench.Online;

/// <summary>
/// A race of four bot players, each its own engine with its own UDP room client, through a room server on 127.0.0.1,
/// paced at 60 frames per wall second as a player's game runs. Every client's link goes through a proxy that counts
/// what it carries (and, for the lossy runs, drops a tenth of the datagrams and delays the rest by 50 ms). Prints, for
/// the race (every car created until every player has finished), the bytes per second each client sent and received
/// on the wire, and the replicas' visible lag: each frame, the distance between every replica and its owner's car
/// at that instant, as p50, p99 and max over all replicas and frames, with the cars' mean speed to read it as time.
/// Run: <c>dotnet run -c Release --project bench/Vantor.Bench -- online [rounds]</c>; rounds alternate loopback and lossy.
/// </summary>
public static class OnlineRaceBench
{
    private const int Players = 4;
    private const int FramesPerSecond = 60;

    public static void Run(string[] args)
    {
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        for (int r = 0; r < rounds; r++)
        {
            Race("loopback", 0.0, 0, seed: 100 + r);
            Race("lossy 10 % / 50 ms", 0.10, 50, seed: 200 + r);
        }
    }

    private sealed class Player
    {
        public required GameEngine Engine { get; init; }
        public required string NickName { get; init; }
        public required LossyUdpProxy Link { get; init; }
        public Vector3? LastPosition;
        public long SentAtStart;
        public long ReceivedAtStart;
        public int Rate;

        public PlayerMovement? Car
        {
            get
            {
                Engine.MakeCurrent();
                return PlayerNetwork.Instance?.LocalCar;
            }
        }

        public LevelState? State
        {
            get
            {
                Engine.MakeCurrent();
                return SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>();
            }
        }

        public bool Finished => State is { Outcome: LevelOutcome.LevelComplete };
    }

    private static void Race(string label, double loss, int delayMs, int seed)
    {
        using RoomServer server = RoomServer.Start(new RoomServerOptions { BindAddress = IPAddress.Loopback, Port = 0 });
        var players = new List<Player>();
        try
        {
            for (int i = 0; i < Players; i++)
            {
                var link = new LossyUdpProxy(server.Port, loss, TimeSpan.FromMilliseconds(delayMs), seed * 10 + i);
                var options = EngineOptions.ForTemporaryFolder();
                options.AnalyticsToFile = false;
                var engine = new GameEngine(options);
                engine.MakeCurrent();
                // This engine's configuration: its own link as the room server, no ad downloads.
                var environment = new Hashtable
                {
                    ["VANTOR_ROOMSERVER"] = "127.0.0.1:" + link.Port.ToString(CultureInfo.InvariantCulture),
                    ["VANTOR_ADCONFIGURL"] = "none",
                };
                engine.Singleton(() => VantorConfig.Load(null, environment));
                GameSetup.Register(engine, bot: true);
                string nick = "P" + (i + 1).ToString(CultureInfo.InvariantCulture) + "#" + Settings.NewPlayerId();
                PlayerNetwork.NickNameOverride = nick;
                LobbyBot.Players = Players;
                engine.Scenes.LoadNow("Lobby");
                players.Add(new Player { Engine = engine, NickName = nick, Link = link });
            }

            var lag = new List<float>();
            var speed = new List<float>();
            var pace = Stopwatch.StartNew();
            double raceStarted = -1, raceEnded = -1;
            for (long frame = 1; frame <= FramesPerSecond * 180; frame++)
            {
                foreach (Player p in players)
                {
                    p.Engine.MakeCurrent();
                    p.Engine.Step();
                }
                double now = pace.Elapsed.TotalSeconds;
                if (raceStarted < 0 && players.All(p => p.Car is not null))
                {
                    raceStarted = now;
                    foreach (Player p in players)
                    {
                        p.SentAtStart = p.Link.BytesFromClient;
                        p.ReceivedAtStart = p.Link.BytesFromServer;
                        p.Engine.MakeCurrent();
                        p.Rate = PlayerNetwork.Client?.SerializationRate ?? 0;
                    }
                }
                if (raceStarted >= 0)
                {
                    Sample(players, lag, speed);
                    if (players.All(p => p.Finished))
                    {
                        raceEnded = now;
                        break;
                    }
                }
                long ahead = frame * 1000 / FramesPerSecond - pace.ElapsedMilliseconds;
                if (ahead > 0)
                {
                    Thread.Sleep((int)ahead);
                }
            }
            Report(label, players, lag, speed, raceStarted, raceEnded);
        }
        finally
        {
            foreach (Player p in players)
            {
                p.Engine.MakeCurrent();
                PlayerNetwork.Client?.Dispose();
                p.Engine.Dispose();
                p.Link.Dispose();
            }
        }
    }

    /// <summary>Every visible replica on every client against its owner's car, both as they stand this frame.</summary>
    private static void Sample(List<Player> players, List<float> lag, List<float> speed)
    {
        var owners = new Dictionary<string, Vector3>();
        foreach (Player p in players)
        {
            if (p.Car is { } car && !p.Finished)
            {
                Vector3 at = car.Transform.Position;
                owners[Settings.FormatPlayerName(p.NickName)] = at;
                if (p.LastPosition is { } last)
                {
                    speed.Add(Vector3.Distance(at, last) * FramesPerSecond);
                }
                p.LastPosition = at;
            }
        }
        foreach (Player p in players)
        {
            p.Engine.MakeCurrent();
            foreach (PlayerMovement replica in SceneObject.FindObjectsOfType<PlayerMovement>())
            {
                if (!replica.IsMine && replica.SceneObject.ActiveInHierarchy &&
                    owners.TryGetValue(Settings.FormatPlayerName(replica.OwnerName), out Vector3 owner))
                {
                    lag.Add(Vector3.Distance(replica.Transform.Position, owner));
                }
            }
        }
    }

    private static void Report(string label, List<Player> players, List<float> lag, List<float> speed, double started, double ended)
    {
        if (started < 0 || ended < 0)
        {
            Console.WriteLine($"{label}: the race did not {(started < 0 ? "start" : "finish")} within the bound");
            return;
        }
        double seconds = ended - started;
        double[] sent = players.Select(p => (p.Link.BytesFromClient - p.SentAtStart) / seconds / 1000).ToArray();
        double[] received = players.Select(p => (p.Link.BytesFromServer - p.ReceivedAtStart) / seconds / 1000).ToArray();
        lag.Sort();
        float Quantile(double q) => lag.Count == 0 ? float.NaN : lag[Math.Min(lag.Count - 1, (int)(q * lag.Count))];
        int dropped = players.Sum(p => p.Link.Dropped);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: race {seconds:0.0} s at serialize rate {players[0].Rate} Hz; per client sent {sent.Average():0.0} kB/s (max {sent.Max():0.0}), " +
            $"received {received.Average():0.0} kB/s (max {received.Max():0.0}); replica lag p50 {Quantile(0.50):0.00} m, p99 {Quantile(0.99):0.00} m, " +
            $"max {Quantile(1.0):0.00} m over {lag.Count} samples (cars' mean speed {speed.DefaultIfEmpty(0f).Average():0.0} m/s); datagrams dropped {dropped}"));
    }
}
