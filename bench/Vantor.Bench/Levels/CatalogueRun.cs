using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine;

namespace Vantor.Bench.Levels;

/// <summary>
/// Per level of the catalogue that has its file: the bot's completion time and the time left on Easy, Medium and
/// Hard, and the headless simulation speed (game seconds per wall second) cold and warm. Cold is the whole
/// <c>Vantor --headless --bot</c> process on Medium, start-up and JIT included, timed from outside; warm is the best
/// of several in-process runs after one warm-up run. Run (after <c>dotnet build -c Release src/Vantor</c>):
/// <c>dotnet run -c Release --project bench/Vantor.Bench -- catalogue [scene ...]</c>.
/// </summary>
public static class CatalogueRun
{
    private const int WarmRuns = 3;

    public static void Run(string[] args)
    {
        string[] levels = args.Length > 1 ? args[1..] : LevelsWithFiles();
        string? executable = FindExecutable();
        Console.WriteLine(executable is null
            ? "(cold figures need the Release build of src/Vantor: dotnet build -c Release src/Vantor)"
            : "cold: " + executable);
        Console.WriteLine("level        | Easy: done / left | Medium: done / left | Hard: done / left | cold x   | warm x");
        foreach (string level in levels)
        {
            var cells = new List<string>();
            foreach (string difficulty in new[] { "Easy", "Medium", "Hard" })
            {
                BotTrialResult r = BotTrial.Run(level, difficulty);
                // An untimed level has no countdown, so no time is left or lost.
                cells.Add(r.Outcome == LevelOutcome.LevelComplete
                    ? Invariant($"{r.GameSeconds,6:0.0} s / {(r.Timed ? Invariant($"{r.TimeLeft,5:0.0} s") : "untimed")}")
                    : Invariant($"{r.Outcome} at {r.GameSeconds:0} s"));
            }
            BotTrial.Run(level, "Medium");
            double warm = Enumerable.Range(0, WarmRuns).Max(_ => BotTrial.Run(level, "Medium").Speed);
            string cold = executable is null ? "-" : Invariant($"{Cold(executable, level),6:0}");
            Console.WriteLine(Invariant($"{level,-12} | {cells[0],17} | {cells[1],19} | {cells[2],17} | {cold,8} | {warm,6:0}"));
        }
    }

    private static string[] LevelsWithFiles()
    {
        using var engine = new GameEngine(EngineOptions.ForTemporaryFolder());
        string folder = new LevelSceneOptions().LevelFolder;
        return Settings.Instance.GetSceneNames().Where(n => GameContent.LevelPath(folder, n) is not null).ToArray();
    }

    /// <summary>Game seconds per wall second of a whole headless bot process, timed from its start to its exit.</summary>
    private static double Cold(string executable, string level)
    {
        var start = new ProcessStartInfo(executable, ["--headless", "--bot", "--scene", level, "--difficulty", "Medium", "--seconds", "180"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var watch = Stopwatch.StartNew();
        using Process process = Process.Start(start)!;
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        watch.Stop();
        _ = stderr.Result;
        string line = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "{}";
        using JsonDocument json = JsonDocument.Parse(line);
        double game = json.RootElement.TryGetProperty("simSeconds", out JsonElement s) ? s.GetDouble() : 0;
        return game / watch.Elapsed.TotalSeconds;
    }

    private static string? FindExecutable()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vantor.slnx")))
            {
                string exe = Path.Combine(dir.FullName, "src", "Vantor", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Vantor.exe" : "Vantor");
                return File.Exists(exe) ? exe : null;
            }
        }
        return null;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
