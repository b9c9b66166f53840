using System.Numerics;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Timing;
using Vantor.Vehicle;
using static Vantor.Game.Tests.Controls.ControlsFixture;

namespace Vantor.Game.Tests.Controls;

/// <summary>Keyboard and gamepad pressing the controls' handlers, fed through the engine's raw input.</summary>
public class DesktopControlsTests
{
    private static void Key(ControlsFixture level, Key key, bool down)
    {
        level.Engine.RawInput.SetKey(key, down);
        level.Engine.Step(Frame);
    }

    private static void Tap(ControlsFixture level, Key key)
    {
        level.Engine.RawInput.SetKey(key, true);
        level.Engine.RawInput.SetKey(key, false);
        level.Engine.Step(Frame);
    }

    [Fact]
    public void KeysPressTheHandlersAndAReleasedKeyHandsTheAxisBackToOneStillHeld()
    {
        using ControlsFixture level = Create();
        level.Steps(1);
        Key(level, Engine.Input.Key.W, true);
        Assert.Equal(1f, Axis(DrivingAxes.Throttle));
        Key(level, Engine.Input.Key.Space, true);
        Assert.Equal((1f, 1f), (Axis(DrivingAxes.Throttle), Axis(DrivingAxes.Jets)));
        Assert.True(VirtualInput.GetButton(DrivingAxes.Jets));
        Key(level, Engine.Input.Key.Space, false);
        Assert.Equal((1f, 0f), (Axis(DrivingAxes.Throttle), Axis(DrivingAxes.Jets))); // the jets' release zeroed it, the held W gives it back
        Assert.False(VirtualInput.GetButton(DrivingAxes.Jets));
        Key(level, Engine.Input.Key.Down, true);
        Assert.Equal(-1f, Axis(DrivingAxes.Throttle));
        Key(level, Engine.Input.Key.W, false);
        Assert.Equal(-1f, Axis(DrivingAxes.Throttle));
        Key(level, Engine.Input.Key.Down, false);
        Assert.Equal(0f, Axis(DrivingAxes.Throttle));

        Key(level, Engine.Input.Key.A, true);
        Key(level, Engine.Input.Key.Right, true);
        Assert.Equal(1f, Axis(DrivingAxes.Steering));
        Key(level, Engine.Input.Key.Right, false);
        Assert.Equal(-1f, Axis(DrivingAxes.Steering));
        Key(level, Engine.Input.Key.A, false);
        Assert.Equal(0f, Axis(DrivingAxes.Steering));

        Key(level, Engine.Input.Key.LeftShift, true);
        Assert.Equal(1f, Axis(DrivingAxes.Handbrake));
        Key(level, Engine.Input.Key.LeftShift, false);
        Assert.Equal(0f, Axis(DrivingAxes.Handbrake));
    }

    [Fact]
    public void TheJetModeHandbrakeKeyActsThroughThePhysicsStep()
    {
        using ControlsFixture level = Create();
        level.Steps(1);
        level.Body!.Velocity = new Vector3(0f, 0f, 6f);
        level.Engine.RawInput.SetKey(Engine.Input.Key.E, true);
        level.Steps(2);
        Assert.Equal((1f, 1f), (Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake)));
        level.Engine.RawInput.SetKey(Engine.Input.Key.E, false);
        level.Steps(1);
        Assert.Equal((0f, 0f, 0f), (Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake), Axis(DrivingAxes.Throttle)));
    }

    [Theory]
    [InlineData(Engine.Input.Key.Escape, Engine.Input.Key.P)]
    [InlineData(Engine.Input.Key.P, Engine.Input.Key.Escape)]
    public void PauseKeyOpensThePauseMenuAndContinuesFromItAndDrivingKeysWaitForTheControls(Key open, Key close)
    {
        using ControlsFixture level = Create();
        level.Steps(1);
        Tap(level, open);
        Assert.True(GameState.Instance.IsPaused);
        Assert.True(level.PauseMenu.SceneObject.ActiveSelf);
        Assert.False(level.UiCanvas.ActiveSelf);

        Key(level, Engine.Input.Key.W, true); // the controls are hidden: nothing to press
        Assert.Equal(0f, Axis(DrivingAxes.Throttle));

        Tap(level, close);
        Assert.False(GameState.Instance.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(level.UiCanvas.ActiveSelf);
        level.Engine.Step(Frame);
        Assert.Equal(1f, Axis(DrivingAxes.Throttle)); // still held, pressed now the controls are back
    }

    [Fact]
    public void ReleasesGoThroughWhileTheControlsAreHidden()
    {
        using ControlsFixture level = Create();
        level.Steps(1);
        Key(level, Engine.Input.Key.Up, true);
        level.UiCanvas.SetActive(false); // level complete or game over
        Key(level, Engine.Input.Key.Up, false);
        Assert.Equal(0f, Axis(DrivingAxes.Throttle));
    }

    [Fact]
    public void InfoKeyOpensTheOverlayAndThePauseKeyClosesItRatherThanOpeningTheMenu()
    {
        using ControlsFixture level = Create(HudLayouts.Minimalist);
        level.Steps(1);
        Tap(level, Engine.Input.Key.I);
        Assert.True(level.Control("InfoOverlay").ActiveSelf);
        Assert.True(GameState.Instance.IsPaused);
        Tap(level, Engine.Input.Key.Escape);
        Assert.False(level.Control("InfoOverlay").ActiveSelf);
        Assert.False(GameState.Instance.IsPaused);
        Assert.False(level.PauseMenu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void GamepadStickAndTriggersPressWithALowerReleasePoint()
    {
        using ControlsFixture level = Create();
        level.Steps(1);
        RawInput raw = level.Engine.RawInput;
        raw.GamepadConnected = true;
        (float Stick, float Steering)[] script = { (0.45f, 0f), (0.6f, 1f), (0.4f, 1f), (0.3f, 0f), (-0.55f, -1f), (0f, 0f) };
        foreach ((float stick, float steering) in script)
        {
            raw.GamepadLeftStick = new Vector2(stick, 0f);
            level.Engine.Step(Frame);
            Assert.Equal(steering, Axis(DrivingAxes.Steering));
        }

        raw.GamepadRightTrigger = 0.8f;
        level.Engine.Step(Frame);
        Assert.Equal(1f, Axis(DrivingAxes.Throttle));
        raw.SetGamepadButton(GamepadButton.RightShoulder, true);
        level.Engine.Step(Frame);
        Assert.Equal(1f, Axis(DrivingAxes.Jets));
        raw.SetGamepadButton(GamepadButton.RightShoulder, false);
        raw.GamepadRightTrigger = 0f;
        level.Engine.Step(Frame);
        Assert.Equal((0f, 0f), (Axis(DrivingAxes.Throttle), Axis(DrivingAxes.Jets)));

        raw.SetGamepadButton(GamepadButton.Start, true);
        level.Engine.Step(Frame);
        Assert.True(level.PauseMenu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void KeysSteerTheGestureAndTiltLayoutsToo()
    {
        using (ControlsFixture level = Create(HudLayouts.Gestures))
        {
            level.Steps(1);
            Key(level, Engine.Input.Key.D, true);
            Assert.Equal(1f, Axis(DrivingAxes.Steering));
            Key(level, Engine.Input.Key.D, false);
            Assert.Equal(0f, Axis(DrivingAxes.Steering));
        }

        // In the tilt layout the steer keys press nothing: they tilt the stand-in accelerometer, which steers.
        using ControlsFixture tilt = Create(HudLayouts.Accelerometer);
        tilt.Steps(1);
        tilt.Engine.RawInput.SetKey(Engine.Input.Key.Right, true);
        tilt.Steps(2);
        Assert.Equal(1f, Axis(DrivingAxes.Steering));
        Assert.DoesNotContain(DesktopControls.Instance!.Controls, c => c.Pressed);
        tilt.Engine.RawInput.SetKey(Engine.Input.Key.Right, false);
        tilt.Steps(2);
        Assert.Equal(0f, Axis(DrivingAxes.Steering));

        // A device with a real accelerometer steers by it, whatever the keys do.
        tilt.Engine.RawInput.AccelerometerPresent = true;
        tilt.Engine.RawInput.Acceleration = new Vector3(-0.6f, 0f, -0.8f);
        tilt.Engine.RawInput.SetKey(Engine.Input.Key.Right, true);
        tilt.Steps(2);
        Assert.Equal(-0.6f, Axis(DrivingAxes.Steering));
    }

    [Theory]
    [InlineData(false, false, 0f, 0f)]
    [InlineData(true, false, 0f, -1f)]
    [InlineData(false, true, 0f, 1f)]
    [InlineData(true, true, 0f, 0f)]
    [InlineData(false, false, 1f, 1f)]
    [InlineData(false, false, -1f, -1f)]
    [InlineData(false, false, 0.1f, 0f)] // inside the dead zone
    [InlineData(false, false, 0.56f, 0.5f)] // past it, rescaled so the full range still reaches full tilt
    [InlineData(false, true, -1f, 1f)] // keys beat the stick
    [InlineData(true, true, 1f, 0f)] // both keys: level, the stick does not sneak in
    public void TheStandInTiltComesFromTheSteerKeysOrTheStick(bool left, bool right, float stick, float expectedX)
    {
        Vector3 a = TiltStandIn.Acceleration(left, right, stick);
        Assert.Equal(expectedX, a.X, 2);
        Assert.Equal(1f, a.Length(), 4); // gravity stays 1 g
    }
}
