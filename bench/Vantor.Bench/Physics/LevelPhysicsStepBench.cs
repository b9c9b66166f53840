using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Vantor.Engine;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Bench.Physics;

/// <summary>
/// The real first level, driven end to end by the bot at 60 frames per second (about 950 physics steps, the loop
/// tube, ramps, canisters and the moving ocean trigger included). The cold job is a fresh process per run with the
/// executable's runtime settings, as <c>Vantor --headless --bot</c> sees it; the warm job shows what is left once
/// everything is compiled. A synthetic step benchmark cannot show either gap.
/// Run: <c>dotnet run -c Release --project bench/Vantor.Bench -- --filter '*PhysicsStepBench*'</c>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Jobs))]
public class LevelPhysicsStepBench
{
    private GameEngine? engine;
    private LevelState? state;

    [IterationSetup]
    public void Load()
    {
        var options = EngineOptions.ForTemporaryFolder();
        options.AnalyticsToFile = false;
        engine = new GameEngine(options);
        GameSetup.Register(engine, bot: true);
        engine.Scenes.LoadNow("City_1");
        state = SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>();
    }

    /// <summary>One bot run of City_1 to the finish (at most two minutes of game time).</summary>
    [Benchmark]
    public int CityOneBotRun()
    {
        int frames = 0;
        while (frames < 60 * 120 && state is { Outcome: LevelOutcome.Running })
        {
            engine!.Step();
            frames++;
        }
        return frames;
    }

    [IterationCleanup]
    public void Unload()
    {
        engine?.Dispose();
        engine = null;
    }

    private sealed class Jobs : ManualConfig
    {
        public Jobs()
        {
            // The same start-up settings as src/Vantor/Vantor.csproj gives the executable.
            EnvironmentVariable[] runtime = [new("DOTNET_TieredPGO", "0"), new("DOTNET_TC_CallCountingDelayMs", "0")];
            AddJob(Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(5).WithWarmupCount(0)
                .WithIterationCount(1).WithEnvironmentVariables(runtime).WithId("Cold"));
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(8)
                .WithIterationCount(10).WithEnvironmentVariables(runtime).WithId("Warm"));
        }
    }
}
