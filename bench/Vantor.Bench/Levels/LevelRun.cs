/*
 * Plays one level with the bot again and again, each time in a new engine, and prints a line of
 * speed and JIT figures per run. The process stays the same, so code compiled in one run is ready
 * for the next. Counters are read just before and after the driving loop and subtracted, which
 * leaves setup and loading out.
 */
using System.Diagnostics;
using System.Globalization;
using Vantor.Engine;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Bench.Levels;

/// <summary>
/// The bot drives a level headless several times in one process, so the figures show the first (cold) run and
/// the warm ones apart. Run: <c>dotnet run -c Release --project bench/Vantor.Bench -- level [scene] [runs]</c>.
/// </summary>
public static class LevelRun
{
    public static void Run(string[] args)
    {
        string scene = args.Length > 1 ? args[1] : "City_1";
        int runs = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5;
        for (int r = 0; r < runs; r++)
        {
            var options = EngineOptions.ForTemporaryFolder();
            options.AnalyticsToFile = false;
            using var engine = new GameEngine(options);
            GameSetup.Register(engine, bot: true);
            engine.Scenes.LoadNow(scene);
            LevelState? state = SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>();
            long steps0 = engine.PhysicsWorld.StepCount;
            // JIT time and method counts are totals for the whole process, so only differences
            // mean anything.
            TimeSpan jit0 = System.Runtime.JitInfo.GetCompilationTime();
            long methods0 = System.Runtime.JitInfo.GetCompiledMethodCount();
            var watch = Stopwatch.StartNew();
            int frames = 0;
            // Stops when the level ends or after 7200 frames, two minutes of game time; a missing
            // LevelState fails the pattern and the loop does not start.
            while (frames < 60 * 120 && state is { Outcome: LevelOutcome.Running })
            {
                engine.Step();
                frames++;
            }
            watch.Stop();
            double wall = watch.Elapsed.TotalSeconds;
            long steps = engine.PhysicsWorld.StepCount - steps0;
            double jit = (System.Runtime.JitInfo.GetCompilationTime() - jit0).TotalSeconds;
            long methods = System.Runtime.JitInfo.GetCompiledMethodCount() - methods0;
            // Game time is frames / 60: 3600 frames in 0.5 s of wall time are 60 s of play, or
            // 120x real time.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {r}: {state?.Outcome} frames {frames} steps {steps} wall {wall:0.000} s = {frames / 60.0 / wall:0}x real time, {wall * 1e6 / frames:0} us/frame, jit {jit:0.000} s for {methods} methods"));
        }
    }
}
