using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Vantor.Desktop.Tests;

/// <summary>
/// Whole online races as players run them: headless bot games, each its own process, meet in the lobby of a
/// dedicated room server process on 127.0.0.1, race, and print the places as each saw them.
/// </summary>
internal static class OnlineRaceProcesses
{
    /// <summary>Wall-clock bound for one race (it takes about 25 s unloaded); the runs stop themselves well before.</summary>
    private const int RaceTimeoutSeconds = 300;

    public sealed record RaceResult(string Player, string Result, int Score, bool Raced, string[] Places, string Log);

    /// <summary>Starts <paramref name="players"/> bot games at once, each connecting to its own port, and waits for all.</summary>
    public static RaceResult[] Race(int players, Func<int, int> portOf)
    {
        var games = new List<(string Name, GameProcess.Running Game)>();
        try
        {
            for (int i = 0; i < players; i++)
            {
                string name = "Racer" + (i + 1).ToString(CultureInfo.InvariantCulture);
                var environment = new Dictionary<string, string>
                {
                    ["VANTOR_ROOMSERVER"] = "127.0.0.1:" + portOf(i).ToString(CultureInfo.InvariantCulture),
                };
                games.Add((name, GameProcess.Start(
                    ["--headless", "--bot", "--scene", "Lobby", "--players", players.ToString(CultureInfo.InvariantCulture), "--name", name, "--seconds", "150"],
                    withDisplay: false, environment)));
            }
            var watch = Stopwatch.StartNew();
            return games.Select(g =>
            {
                int left = Math.Max(1, RaceTimeoutSeconds - (int)watch.Elapsed.TotalSeconds);
                GameProcess.Result run = g.Game.Wait(left);
                string log = $"{g.Name} exit {run.ExitCode}\nstdout:\n{run.Stdout}\nstderr (tail):\n{Tail(run.Stderr, 40)}";
                Assert.True(run.ExitCode == 0, log);
                string line = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
                using JsonDocument json = JsonDocument.Parse(line);
                JsonElement root = json.RootElement;
                return new RaceResult(
                    root.GetProperty("player").GetString()!,
                    root.GetProperty("result").GetString() ?? "none",
                    root.GetProperty("score").ValueKind == JsonValueKind.Number ? root.GetProperty("score").GetInt32() : -1,
                    root.GetProperty("raced").GetBoolean(),
                    root.GetProperty("places").EnumerateArray().Select(e => e.GetString()!).ToArray(),
                    log);
            }).ToArray();
        }
        finally
        {
            foreach ((_, GameProcess.Running game) in games)
            {
                game.Dispose();
            }
        }
    }

    /// <summary>Everyone raced in the one room to the last canister and ranks the same players in the same order.</summary>
    public static void AssertOneRace(RaceResult[] results)
    {
        string all = string.Join("\n----\n", results.Select(r => r.Log));
        string[] names = results.Select(r => r.Player).Order(StringComparer.Ordinal).ToArray();
        foreach (RaceResult r in results)
        {
            Assert.True(r.Raced && r.Result == "LevelComplete" && r.Score == 5, $"{r.Player} did not finish the race:\n{all}");
            Assert.True(names.SequenceEqual(r.Places.Order(StringComparer.Ordinal)), $"{r.Player} ranks {string.Join(", ", r.Places)}:\n{all}");
            Assert.True(results[0].Places.SequenceEqual(r.Places),
                $"{results[0].Player} ranks {string.Join(", ", results[0].Places)}, {r.Player} {string.Join(", ", r.Places)}:\n{all}");
        }
    }

    private static string Tail(string text, int lines) =>
        string.Join('\n', text.Split('\n').TakeLast(lines));

    /// <summary>The executable's dedicated server on a free loopback port, stopped when disposed.</summary>
    public sealed class RoomServerProcess : IDisposable
    {
        private readonly GameProcess.Running process;

        private RoomServerProcess(GameProcess.Running process, int port)
        {
            this.process = process;
            Port = port;
        }

        public int Port { get; }

        public static RoomServerProcess Start()
        {
            GameProcess.Running server = GameProcess.Start(["--server", "--bind", "127.0.0.1", "--port", "0", "--threads", "2"], withDisplay: false);
            try
            {
                Match match = server.WaitForOutput(new Regex(@"listening on 127\.0\.0\.1:(\d+)"), TimeSpan.FromSeconds(60));
                return new RoomServerProcess(server, int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            catch
            {
                server.Dispose();
                throw;
            }
        }

        public void Dispose() => process.Dispose();
    }
}
