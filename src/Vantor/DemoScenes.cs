using System.Numerics;
using Vantor.Engine;
using Vantor.Content;
using Vantor.Engine.Input;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Vehicle;

namespace Vantor.App;

/// <summary>Sandbox scenes for trying the engine before the game's own scenes exist.</summary>
public static class DemoScenes
{
    public const string Default = "Sandbox";


    /// <summary>The default car backing into a building's wall, to watch the camera keep clear of it.</summary>
    public const string CameraWall = "CameraWall";

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Add(new SceneDefinition(CameraWall, "Scenes/CameraWall.scene", _ =>
        {
            ProvingGround.Flat(400f);
            ProvingGround.Wall(new Vector3(0f, 0f, -4f), new Vector3(40f, 12f, 1f), name: "BackWall");
            ProvingGround.Wall(new Vector3(-9f, 0f, 10f), new Vector3(6f, 20f, 30f), name: "Building");
            SceneObject? template = engine.Templates.Load(CarTemplates.PathOf(CarTemplates.DefaultCarName));
            if (template is not null)
            {
                SceneObject.Instantiate(template, new Vector3(0f, 0.9f, 0f), Quaternion.Identity);
            }
            CameraRig.Build();
            new SceneObject("Driver").AddComponent<Reverser>();
        }));

        engine.Scenes.Add(new SceneDefinition(Default, "Scenes/Sandbox.scene", _ =>
        {
            for (int i = 0; i < 16; i++)
            {
                var block = new SceneObject("Block" + i);
                block.Transform.Position = new Vector3((i % 4) * 3f, 0.5f, (i / 4) * 3f);
                block.AddComponent<Spinner>().degreesPerSecond = 30f + (i * 10f);
            }
        }));
    }

    /// <summary>Holds the car's reverse after a moment, then steers a little while it backs along the wall.</summary>
    private sealed class Reverser : Behaviour
    {
        private float time;

        protected override void Update()
        {
            time += Time.DeltaTime;
            VirtualInput.SetAxis(DrivingAxes.Throttle, time > 0.3f ? -1f : 0f);
            VirtualInput.SetAxis(DrivingAxes.Steering, time > 2.5f ? -0.6f : 0f);
        }
    }

    private sealed class Spinner : Behaviour
    {
        public float degreesPerSecond;

        protected override void Update() => Transform.Rotate(Vector3.UnitY, degreesPerSecond * Vantor.Engine.Timing.Time.DeltaTime);
    }
}
