/*
 * Times single frames while the bot drives and sorts them by where the car is. Run calls Drive
 * several times per level and keeps one result; Drive fills the two lists, using Within to test
 * the car against the zones, and Figures turns a list into mean, 95th percentile and maximum. All
 * times are wall-clock microseconds for a whole engine step, not for the physics alone.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;

namespace Vantor.Bench.Levels;

/// <summary>
/// What a loop costs the physics: the bot drives each level that has loops at 60 frames per second, and every frame
/// that holds one physics step is timed and counted as inside a loop zone (the car within its box) or elsewhere. A warm-up run goes
/// first, then the figures of the best of <c>runs</c> runs (fewest microseconds inside the loops).
/// Run: <c>dotnet run -c Release --project bench/Vantor.Bench -- loops [runs] [scene ...]</c>.
/// </summary>
public static class LoopStepRun
{
    public static void Run(string[] args)
    {
        // A missing or unreadable number falls back to 3; the scene names can only follow a run
        // count.
        int runs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int n) ? n : 3;
        string[] levels = args.Length > 2 ? args[2..] : LevelsWithLoops();
        Console.WriteLine("level        | steps in loops | in loops: mean / p95 / max us | elsewhere: mean / p95 / max us | outcome");
        foreach (string level in levels)
        {
            // The result is dropped: this drive is there to get the code compiled and warm.
            Drive(level);
            var best = Drive(level);
            // Starts at 1 because the drive above is already the first measured one; a count of 1
            // or less leaves just that.
            for (int r = 1; r < runs; r++)
            {
                var next = Drive(level);
                // The whole run is swapped, so both columns and the outcome come from the same
                // drive.
                if (Mean(next.Inside) < Mean(best.Inside))
                {
                    best = next;
                }
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level,-12} | {best.Inside.Count,14} | {Figures(best.Inside),29} | {Figures(best.Outside),30} | {best.Outcome}"));
        }
    }

    /// <summary>
    /// Keeps the scenes that have a level file with at least one loop piece.
    /// </summary>
    private static string[] LevelsWithLoops()
    {
        using var engine = new GameEngine(EngineOptions.ForTemporaryFolder());
        string folder = new LevelSceneOptions().LevelFolder;
        return Settings.Instance.GetSceneNames()
            .Where(n => GameContent.LevelPath(folder, n) is { } path && LevelFileReader.Read(path).Pieces.Any(p => p.Kind == PieceKind.Loop))
            .ToArray();
    }

    private static (List<double> Inside, List<double> Outside, LevelOutcome Outcome) Drive(string level)
    {
        var options = EngineOptions.ForTemporaryFolder();
        options.AnalyticsToFile = false;
        using var engine = new GameEngine(options);
        GameSetup.Register(engine, bot: true);
        // Set before loading so that the level starts with it; it lives on the shared Settings
        // instance, not on this engine.
        Settings.Instance.DifficultyOverride = "Medium";
        engine.Scenes.LoadNow(level);
        LevelState? state = SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>();
        // Looked up once after loading, so the search is not repeated each frame.
        SceneObject[] zones = SceneObject.FindAllWithTag("Loop");
        var inside = new List<double>();
        var outside = new List<double>();
        for (int frame = 0; frame < 60 * 180 && state is { Outcome: LevelOutcome.Running }; frame++)
        {
            long steps = engine.PhysicsWorld.StepCount;
            long before = Stopwatch.GetTimestamp();
            engine.Step();
            double us = Stopwatch.GetElapsedTime(before).TotalMicroseconds;
            // Frames with no physics step or with several are dropped, since their times could not
            // be compared with the rest.
            if (engine.PhysicsWorld.StepCount != steps + 1)
            {
                continue;
            }
            // The position is read after the step, outside the timed span, so a frame counts for
            // the place where it ended.
            SceneObject? car = SceneObject.FindWithTag("Player");
            if (car is not null && zones.Any(z => Within(z, car.Transform.Position)))
            {
                inside.Add(us);
            }
            else if (frame > 0)
            {
                outside.Add(us);
            }
        }
        return (inside, outside, state?.Outcome ?? LevelOutcome.Running);
    }

    /// <summary>
    /// Tests the point in the zone's own axes, so a turned zone needs no special case. The faces
    /// count as inside; without a box collider the size is zero and only the exact centre matches.
    /// </summary>
    private static bool Within(SceneObject zone, Vector3 point)
    {
        Vector3 local = zone.Transform.InverseTransformPoint(point);
        Vector3 half = (zone.GetComponent<BoxCollider>()?.Size ?? Vector3.Zero) * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    /// <summary>
    /// Average throws on an empty list, so that case gives 0.
    /// </summary>
    private static double Mean(List<double> values) => values.Count == 0 ? 0 : values.Average();

    private static string Figures(List<double> values)
    {
        if (values.Count == 0)
        {
            return "-";
        }
        // Sorting a copy leaves the caller's list in frame order.
        double[] sorted = values.Order().ToArray();
        // The index rounds down and stays below the length: 100 values use index 95, a single
        // value index 0.
        return string.Create(CultureInfo.InvariantCulture,
            $"{sorted.Average(),5:0} / {sorted[(int)(sorted.Length * 0.95)],5:0} / {sorted[^1],6:0}");
    }
}
