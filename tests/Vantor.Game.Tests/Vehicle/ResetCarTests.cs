/*
 * Strands a car in a running City_1 scene and checks that a reset returns it to the pose it last
 * stood in safely. Tests start with City, which lets the car settle, then read its pose, and only
 * then call Strand, since afterwards the expected pose is gone. The reset comes either from
 * pressing a layout's button object directly or from a simulated key tap that runs one frame.
 */
using System.Numerics;
using Vantor.App;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Vehicle;

namespace Vantor.Game.Tests.Vehicle;

/// <summary>The player's way out of a car stuck without lying flipped: the reset button of every layout and the R key.</summary>
public sealed class ResetCarTests
{
    /// <summary>
    /// The layout preference is written before registration and scene loading, so both already see
    /// it. The caller owns the returned engine and disposes it.
    /// </summary>
    private static GameEngine City(string layout, out SceneObject car)
    {
        GameEngine engine = TestGame.Create();
        engine.Preferences.SetString(Settings.SelectedUiKey, layout);
        GameSetup.Register(engine, bot: false);
        engine.Scenes.LoadNow("City_1");
        engine.StepFrames(90); // settled on its wheels: a safe pose
        car = SceneObject.FindWithTag("Player")!;
        return engine;
    }

    /// <summary>Hangs the car tilted in the air beside the road: not level, not flipped, so no pose is recorded.</summary>
    private static void Strand(GameEngine engine, SceneObject car)
    {
        // The shift is about 5.4 units long, far beyond the tolerances checked later, and the roll
        // of 0.45 radians is roughly 26 degrees.
        car.Transform.SetPositionAndRotation(car.Transform.Position + new Vector3(4f, 2f, 3f), Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0.45f));
        // A moving car makes the later check for zero velocity meaningful.
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(3f, 0f, 5f);
        engine.Step();
    }

    [Theory]
    [InlineData(HudLayouts.SimpleVintage)]
    [InlineData(HudLayouts.Accelerometer)]
    [InlineData(HudLayouts.Minimalist)]
    [InlineData(HudLayouts.Gestures)]
    public void EveryLayoutsResetButtonPutsTheCarBackOnItsLastSafePoseAtRest(string layout)
    {
        using GameEngine engine = City(layout, out SceneObject car);
        (Vector3 position, Quaternion rotation) = (car.Transform.Position, car.Transform.Rotation);
        Strand(engine, car);
        // The search goes through the object named after the layout, so another layout's reset
        // button cannot be picked by mistake.
        Button reset = SceneObject.FindWithTag("UiParent")!.FindDescendant(layout)!.FindDescendant(DesktopControls.HudResetButton)!.GetComponent<Button>()!;
        Assert.True(reset.SceneObject.ActiveInHierarchy);
        reset.Press();
        // No frame runs between the press and this check, so the tolerance can be tight.
        Assert.True(Vector3.Distance(position, car.Transform.Position) < 0.01f, $"at {car.Transform.Position}, safe pose {position}");
        Assert.True(Quaternion.Dot(rotation, car.Transform.Rotation) > 0.9999f);
        Assert.Equal(Vector3.Zero, car.GetComponent<Rigidbody>()!.Velocity);
        engine.StepFrames(30);
        Assert.True(car.GetComponent<VantorController>()!.WheelsOnGround);
    }

    [Fact]
    public void TheResetKeyWorksWhileTheControlsShowAndNotFromThePauseMenu()
    {
        using GameEngine engine = City(HudLayouts.SimpleVintage, out SceneObject car);
        Vector3 safe = car.Transform.Position;
        Strand(engine, car);
        TapKey(engine, Engine.Input.Key.R);
        // The tolerance is wider here because the tap itself runs a frame.
        Assert.True(Vector3.Distance(safe, car.Transform.Position) < 0.5f, $"at {car.Transform.Position}, safe pose {safe}");

        engine.StepFrames(30);
        TapKey(engine, Engine.Input.Key.Escape);
        Assert.True(GameState.Instance.IsPaused);
        car.Transform.Position += new Vector3(0f, 3f, 0f);
        Vector3 lifted = car.Transform.Position;
        TapKey(engine, Engine.Input.Key.R);
        // Exact equality also shows that the paused frame did not let the lifted car fall.
        Assert.Equal(lifted, car.Transform.Position);
    }

    private static void TapKey(GameEngine engine, Engine.Input.Key key)
    {
        // The key is up again before the frame runs, so a tap counts only if input remembers the
        // press until the next step.
        engine.RawInput.SetKey(key, true);
        engine.RawInput.SetKey(key, false);
        engine.Step();
    }
}
