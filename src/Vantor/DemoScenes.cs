/*
 * Adds the sandbox scene to the engine's build list; its callback fills the scene with sixteen
 * blocks, each turned by its own Spinner.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.App;

/// <summary>Sandbox scenes for trying the engine before the game's own scenes exist.</summary>
public static class DemoScenes
{
    public const string Default = "Sandbox";


    public static void Register(GameEngine engine)
    {
        engine.Scenes.Add(new SceneDefinition(Default, "Scenes/Sandbox.scene", _ =>
        {
            for (int i = 0; i < 16; i++)
            {
                var block = new SceneObject("Block" + i);
                // The remainder gives the column and the quotient the row, 3 units apart: Block5
                // stands at (3, 0.5, 3) and turns at 80 degrees per second.
                block.Transform.Position = new Vector3((i % 4) * 3f, 0.5f, (i / 4) * 3f);
                block.AddComponent<Spinner>().degreesPerSecond = 30f + (i * 10f);
            }
        }));
    }

    private sealed class Spinner : Behaviour
    {
        public float degreesPerSecond;

        protected override void Update() => Transform.Rotate(Vector3.UnitY, degreesPerSecond * Vantor.Engine.Timing.Time.DeltaTime);
    }
}
