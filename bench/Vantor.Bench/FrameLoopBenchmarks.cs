/*
 * Fills one scene with counting behaviours and measures a single engine step over them, with
 * loading kept in the setup.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Bench;

/// <summary>Frame-loop overhead: one headless frame with 10,000 behaviours that each do a trivial update.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    /// <summary>
    /// Also the divisor for OperationsPerInvoke, so the reported time is per behaviour and the
    /// scene must hold exactly this many.
    /// </summary>
    public const int Behaviours = 10_000;
    private GameEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(EngineOptions.ForTemporaryFolder());
        engine.Scenes.Add(new SceneDefinition("Bench", "Scenes/Bench.scene", _ =>
        {
            for (int i = 0; i < Behaviours; i++)
            {
                new SceneObject("B" + i).AddComponent<Counter>();
            }
        }));
        engine.Scenes.LoadNow("Bench");
        // One step ahead of the measurements keeps first-frame work out of them.
        engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>One frame: 10,000 update calls plus the loop's fixed costs.</summary>
    [Benchmark(OperationsPerInvoke = Behaviours)]
    public void UpdatePerBehaviour() => engine.Step(1f / 60f);

    /// <summary>
    /// The increment is about the least an update can do, so the result is mostly the cost of the
    /// call.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int ticks;

        protected override void Update() => ticks++;
    }
}
