/*
 * Measures a single PhysicsWorld.Step on a world that is built once and then kept running. For
 * each Cars value, Setup registers a scene whose builder is BuildCity, loads it and advances it
 * past the start, after which BenchmarkDotNet calls Step repeatedly. State carries over from one
 * measured step to the next, so the cars keep moving through the measurement rather than
 * restarting. Cleanup disposes the engine once the measurements for that value are done.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vantor.Engine.Testing;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Bench.Physics;

/// <summary>
/// Cost of one physics step on a city-sized level: a 20,000-triangle static mesh, some static boxes, twenty
/// canister triggers, and one or four test cars driving circles over it.
/// Run: <c>dotnet run -c Release --project bench/Vantor.Bench -- --filter '*PhysicsStepBench*'</c>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class PhysicsStepBench
{
    private GameEngine engine = null!;

    /// <summary>
    /// BenchmarkDotNet assigns this before Setup runs, so the scene builder sees the current value;
    /// each value gets a world of its own.
    /// </summary>
    [Params(1, 4)]
    public int Cars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(EngineOptions.ForTemporaryFolder());
        engine.Scenes.Add(new SceneDefinition("City", "Scenes/City.scene", _ => BuildCity(Cars)));
        engine.Scenes.LoadNow("City");
        // Let the cars settle and get going before measuring.
        for (int i = 0; i < 150; i++)
        {
            // 150 steps of 0.02 s make 3 s of simulated time, with the same step length as the
            // measured call.
            engine.PhysicsWorld.Step(0.02f);
        }
    }

    [Benchmark]
    public void Step() => engine.PhysicsWorld.Step(0.02f);

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    private static void BuildCity(int cars)
    {
        var ground = new SceneObject("City");
        // 100 cells of 3 units give a square 300 units wide, centred on the origin, so all
        // positions below lie within -150 to 150 in x and z.
        ground.AddComponent<MeshCollider>().Mesh = CityMesh(100, 3f);
        for (int i = 0; i < 12; i++)
        {
            var block = new SceneObject("Block" + i);
            block.Transform.Position = new Vector3(-120f + (i * 20f), 4f, 60f);
            block.AddComponent<BoxCollider>().Size = new Vector3(10f, 8f, 10f);
        }
        for (int i = 0; i < 20; i++)
        {
            var canister = new SceneObject("Canister" + i) { Tag = "Fuel" };
            canister.Transform.Position = new Vector3(-100f + (i * 10f), 1f, -40f);
            BoxCollider trigger = canister.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(1f, 1.5f, 1f);
            trigger.IsTrigger = true;
        }
        for (int i = 0; i < cars; i++)
        {
            TestChassis car = TestChassis.Create(new Vector3(-30f + (i * 20f), 1.2f, 0f), name: "Car" + i);
            var collector = new SceneObject("FuelCollector", car.Root.Transform) { Tag = "PlayerTrigger" };
            BoxCollider volume = collector.AddComponent<BoxCollider>();
            volume.Size = new Vector3(2f, 1.5f, 4.4f);
            volume.Center = new Vector3(0f, 0.5f, 0f);
            volume.IsTrigger = true;
            // Drive and steering are set once, here; no later step renews them.
            car.Drive(250f);
            car.Steer(12f);
        }
    }

    /// <summary>A gently rolling square of <paramref name="cells"/>² quads, two triangles each (20,000 for 100).</summary>
    private static Mesh CityMesh(int cells, float cellSize)
    {
        // A row of cells needs one more vertex than it has cells: 100 cells take 101 vertices a
        // side, 10,201 in total.
        int n = cells + 1;
        var vertices = new Vector3[n * n];
        float half = cells * cellSize / 2f;
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                float px = (x * cellSize) - half, pz = (z * cellSize) - half;
                vertices[(z * n) + x] = new Vector3(px, 0.2f * MathF.Sin(px * 0.31f) * MathF.Cos(pz * 0.23f), pz);
            }
        }
        var indices = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // Corners of the quad: b is one further in x, c one row further in z, d diagonal
                // to a. For the first cell of 100, the triangles are (0, 101, 1) and (1, 101,
                // 102), both wound the same way and sharing the edge b-c.
                int a = (z * n) + x, b = a + 1, c = a + n, d = c + 1;
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = b;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = d;
            }
        }
        return new Mesh("City", vertices, indices);
    }
}
