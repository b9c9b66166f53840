/*
 * Builds three scenes in code and registers each with the engine under a name and a scene path.
 * Register hands over the builders as delegates, so it creates no scene objects itself. The demo
 * builder lays out fixed pieces, moving parts, a HUD and a device probe, while the two benchmarks
 * share one builder and differ only in mesh count. Both builders use the same camera and mesh
 * helpers, so a change there affects the checked picture and the measured timings alike.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Desktop.Demo;

/// <summary>
/// Scenes that exercise the host: "DesktopDemo" (a known layout the screenshot test checks), "Bench2000"
/// (2,000 meshes and a HUD) and "BenchHud" (the HUD alone) for frame-time measurements.
/// </summary>
public static class DesktopScenes
{
    public const string Demo = "DesktopDemo";
    public const string Bench = "Bench2000";
    public const string BenchHud = "BenchHud";

    /// <summary>Colour of the cube placed at +X in the demo (pure red, lit).</summary>
    public static readonly Vector4 RightCubeColor = new(0.9f, 0.1f, 0.1f, 1f);

    /// <summary>Colour of the cube placed at -X in the demo.</summary>
    public static readonly Vector4 LeftCubeColor = new(0.1f, 0.2f, 0.9f, 1f);

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Add(new SceneDefinition(Demo, "Scenes/Desktop/DesktopDemo.scene", BuildDemo));
        engine.Scenes.Add(new SceneDefinition(Bench, "Scenes/Desktop/Bench2000.scene", scene => BuildBench(scene, 2000)));
        // A count of 0 leaves the camera, the fog settings and the HUD, so the difference from
        // Bench2000 is the cost of the ground and the pieces.
        engine.Scenes.Add(new SceneDefinition(BenchHud, "Scenes/Desktop/BenchHud.scene", scene => BuildBench(scene, 0)));
    }

    private static void BuildDemo(Scene scene)
    {
        RenderSettings.For(scene).SunDirection = new Vector3(-0.3f, -1f, 0.4f);
        AddCamera(new Vector3(0f, 2f, -8f), 10f);
        AddMesh("Ground", MeshLibrary.Box(new Vector3(40f, 0.2f, 40f)), new Vector3(0f, -0.1f, 10f), new Vector4(0.35f, 0.55f, 0.3f, 1f), isStatic: true);
        // Seen from behind along +Z, +X must land right of the screen's centre.
        AddMesh("RightCube", MeshLibrary.Box(Vector3.One * 2f), new Vector3(3f, 1f, 0f), RightCubeColor, isStatic: false);
        AddMesh("LeftCube", MeshLibrary.Box(Vector3.One * 2f), new Vector3(-3f, 1f, 0f), LeftCubeColor, isStatic: false);
        AddMesh("Ramp", MeshLibrary.Wedge(new Vector3(3f, 1.5f, 4f)), new Vector3(0f, 0.75f, 8f), new Vector4(0.8f, 0.7f, 0.2f, 1f), isStatic: true);
        var smoke = new SceneObject("Smoke");
        smoke.Transform.Position = new Vector3(0f, 0.5f, 4f);
        smoke.Transform.Rotation = Mathx.Euler(-80f, 0f, 0f);
        ParticleSystem particles = smoke.AddComponent<ParticleSystem>();
        particles.StartColor = new Vector4(0.9f, 0.9f, 0.9f, 0.6f);
        particles.EmissionRate = 40f;
        // Starts where DemoMotion puts it at time 0: centre (0, 0.3, 3) plus the radius 2.5 along
        // X. If only one of the two changes, the runner jumps on its first update.
        SceneObject runner = AddMesh("Runner", MeshLibrary.Box(new Vector3(0.4f, 0.4f, 0.4f)), new Vector3(2.5f, 0.3f, 3f),
            new Vector4(0.2f, 0.2f, 0.2f, 1f), isStatic: false);
        runner.GetComponent<MeshRenderer>()!.Material.Emission = new Vector4(1f, 0.6f, 0.1f, 1f);
        runner.AddComponent<DemoMotion>();
        TrailRenderer skid = runner.AddComponent<TrailRenderer>();
        skid.StartWidth = 0.35f;
        skid.EndWidth = 0.35f;
        skid.StartColor = new Vector4(0.1f, 0.1f, 0.1f, 0.9f);
        skid.EndColor = new Vector4(0.1f, 0.1f, 0.1f, 0.2f);
        // DemoMotion turns 2 radians a second, so 2 seconds cover about 4 of the circle's 6.28
        // radians.
        skid.Time = 2f;
        // The flag selects the magenta marker panel and makes button clicks log their label; the
        // benchmarks pass false.
        DemoHud.Build(scene, withPanel: true);
        DemoHud.Label(new Vector3(3f, 2.6f, 0f), "Player 2");
        new SceneObject("DeviceProbe").AddComponent<DemoProbe>();
    }

    private static void BuildBench(Scene scene, int meshes)
    {
        RenderSettings settings = RenderSettings.For(scene);
        settings.FogEnabled = true;
        settings.FogStart = 60f;
        settings.FogEnd = 220f;
        AddCamera(new Vector3(0f, 18f, -30f), 25f);
        if (meshes > 0)
        {
            AddMesh("Ground", MeshLibrary.Box(new Vector3(200f, 0.2f, 200f)), new Vector3(0f, -0.1f, 50f), new Vector4(0.35f, 0.5f, 0.3f, 1f), isStatic: true);
            Mesh[] shapes =
            {
                MeshLibrary.Box(new Vector3(1.5f, 1.5f, 1.5f)),
                MeshLibrary.Cylinder(0.7f, 1.6f, 16),
                MeshLibrary.Canister(),
                MeshLibrary.Wedge(new Vector3(1.6f, 1f, 2f)),
            };
            Vector4[] colors = { Palette.Red, new(0.2f, 0.4f, 0.9f, 1f), new(0.9f, 0.8f, 0.2f, 1f), new(0.8f, 0.8f, 0.8f, 1f) };
            // For 2,000 meshes the root is about 44.7, so the grid is 45 wide. Pieces fill it row
            // by row and the last row holds 20.
            int side = (int)MathF.Ceiling(MathF.Sqrt(meshes));
            for (int i = 0; i < meshes; i++)
            {
                int x = i % side, z = i / side;
                // Subtracting half the side centres the columns: with 45 of them X runs from -66
                // to 66, while Z runs from 0 to 132.
                var position = new Vector3((x - (side / 2)) * 3f, 0.8f, z * 3f);
                // Half static level pieces, half moving props, as a level has.
                SceneObject o = AddMesh("Piece" + i, shapes[i % shapes.Length], position, colors[(i / shapes.Length) % colors.Length], isStatic: i % 2 == 0);
                // Odd pieces are the non-static ones. As there are four shapes, parity also
                // decides the shape: boxes and canisters stand still, cylinders and wedges spin.
                // The modulo spreads speeds from 20 to 80 degrees a second; piece 13 gets 80.
                if (i % 2 == 1)
                {
                    o.AddComponent<Spin>().degreesPerSecond = 20f + (i % 7 * 10f);
                }
            }
        }
        DemoHud.Build(scene, withPanel: false);
    }

    private static void AddCamera(Vector3 position, float pitchDown)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = position;
        camera.Transform.Rotation = Mathx.Euler(pitchDown, 0f, 0f);
        camera.AddComponent<Camera>().FieldOfView = 60f;
    }

    /// <summary>
    /// The mesh is used as given, so objects can share one, as the benchmark pieces share four. The
    /// material is new on each call, which is why the demo can make the runner glow without
    /// touching other objects.
    /// </summary>
    private static SceneObject AddMesh(string name, Mesh mesh, Vector3 position, Vector4 color, bool isStatic)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        MeshRenderer renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(color);
        renderer.IsStatic = isStatic;
        return o;
    }

    private sealed class Spin : Behaviour
    {
        public float degreesPerSecond;

        /// <summary>
        /// Scaling by delta time keeps the speed independent of the frame rate: 30 degrees a second
        /// is half a degree in a 1/60 s frame.
        /// </summary>
        protected override void Update() => Transform.Rotate(Vector3.UnitY, degreesPerSecond * Vantor.Engine.Timing.Time.DeltaTime);
    }
}
