/*
 * Feeds key, gamepad and accelerometer state into the engine's RawInput, advances the engine, and
 * checks the axes that come out of VirtualInput along with pause and menu state. Input must be set
 * before stepping, because the controls read it as the engine advances. Steering ramps and the
 * jet-mode handbrake run over physics steps, so those tests use level.Steps, while the others
 * mostly step single frames. Axes, pause state and time scale are static, so a test disposes one
 * fixture before it creates another.
 */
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
    /// <summary>
    /// Leaves the key as set until a later call changes it, which lets tests overlap holds. Inside
    /// this class a bare Key.W would bind to this method, hence the Engine.Input.Key.W spelling.
    /// </summary>
    private static void Key(ControlsFixture level, Key key, bool down)
    {
        level.Engine.RawInput.SetKey(key, down);
        level.Engine.Step(Frame);
    }

    /// <summary>
    /// The key is already up again when the frame runs, so the controls must react to the press
    /// itself and not to a held state.
    /// </summary>
    private static void Tap(ControlsFixture level, Key key)
    {
        level.Engine.RawInput.SetKey(key, true);
        level.Engine.RawInput.SetKey(key, false);
        level.Engine.Step(Frame);
    }

    /// <summary>
    /// W, Down and Space all write the throttle axis, and a release zeroes it outright. The
    /// controls must then press again for a key still held: the axis returns to 1 when Space goes
    /// up over W, and stays at -1 when W goes up over Down.
    /// </summary>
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

        Key(level, Engine.Input.Key.LeftShift, true);
        Assert.Equal(1f, Axis(DrivingAxes.Handbrake));
        Key(level, Engine.Input.Key.LeftShift, false);
        Assert.Equal(0f, Axis(DrivingAxes.Handbrake));
    }

    /// <summary>
    /// E only marks the handbrake as held; a physics step turns that into axes by forward speed. At
    /// 6 the car is fast enough for handbrake and air brake instead of reverse.
    /// </summary>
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
        // One more frame lets the returning controls notice that W is down.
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
        // Unlike a press, a release must not depend on visible controls, or the throttle would
        // stay at 1 with no key down.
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
        // The overlay uses up this key press. If it also reached the pause menu, the game would
        // stay paused behind it.
        Tap(level, Engine.Input.Key.Escape);
        Assert.False(level.Control("InfoOverlay").ActiveSelf);
        Assert.False(GameState.Instance.IsPaused);
        Assert.False(level.PauseMenu.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The order of the trigger script matters: 0.45 on the way up does not press, yet 0.4 after
    /// 0.6 still counts as pressed, and 0.3 lets go. The gap between the two points keeps a trigger
    /// resting near one of them from flickering.
    /// </summary>
    [Fact]
    public void GamepadTriggersPressWithALowerReleasePointAndTheStickSteersInProportion()
    {
        using ControlsFixture level = Create();
        level.Steps(1);
        RawInput raw = level.Engine.RawInput;
        raw.GamepadConnected = true;
        (float Trigger, float Throttle)[] script = { (0.45f, 0f), (0.6f, 1f), (0.4f, 1f), (0.3f, 0f) };
        foreach ((float trigger, float throttle) in script)
        {
            raw.GamepadRightTrigger = trigger;
            level.Engine.Step(Frame);
            Assert.Equal(throttle, Axis(DrivingAxes.Throttle));
        }
        (float Stick, float Steering)[] stickScript = { (0.1f, 0f), (0.56f, 0.5f), (-1f, -1f), (0f, 0f) }; // a dead zone, then rescaled
        foreach ((float stick, float steering) in stickScript)
        {
            raw.GamepadLeftStick = new Vector2(stick, 0f);
            // Forty steps let the axis settle. Reading 0.56 as 0.5 fits a dead zone of 0.12: (0.56
            // - 0.12) / (1 - 0.12) = 0.5, while a full push still gives -1.
            level.Steps(40);
            Assert.Equal(steering, Axis(DrivingAxes.Steering), 3);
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
        // The block disposes this fixture before the tilt one is created, since both work on the
        // same static axes.
        using (ControlsFixture level = Create(HudLayouts.Gestures))
        {
            level.Steps(1);
            level.Engine.RawInput.SetKey(Engine.Input.Key.D, true);
            level.Steps(20);
            Assert.Equal(1f, Axis(DrivingAxes.Steering));
            level.Engine.RawInput.SetKey(Engine.Input.Key.D, false);
            level.Steps(20);
            Assert.Equal(0f, Axis(DrivingAxes.Steering));
        }

        // In the tilt layout the steer keys write nothing themselves: they tilt the stand-in accelerometer, which
        // steers through the tilt handler's physics step.
        using ControlsFixture tilt = Create(HudLayouts.Accelerometer);
        tilt.Steps(1);
        tilt.Engine.RawInput.SetKey(Engine.Input.Key.Right, true);
        tilt.Steps(20);
        Assert.Equal(1f, DesktopControls.Instance!.Tilt.X, 4);
        Assert.Equal(1f, DesktopControls.Instance.Tilt.Length(), 4); // gravity stays 1 g
        Assert.Equal(1f, Axis(DrivingAxes.Steering), 4);
        tilt.Engine.RawInput.SetKey(Engine.Input.Key.Right, false);
        tilt.Steps(20);
        Assert.Equal(0f, Axis(DrivingAxes.Steering));

        // A device with a real accelerometer steers by it, whatever the keys do.
        tilt.Engine.RawInput.AccelerometerPresent = true;
        // The device leans left while the key asks for right. The axis takes X unchanged, so -0.6
        // shows that the key adds nothing.
        tilt.Engine.RawInput.Acceleration = new Vector3(-0.6f, 0f, -0.8f);
        tilt.Engine.RawInput.SetKey(Engine.Input.Key.Right, true);
        tilt.Steps(20);
        Assert.Equal(-0.6f, Axis(DrivingAxes.Steering));
    }

    [Fact]
    public void SteerKeysRampInAndOutTheLaterKeyWinsAndTouchButtonsKeepTheirFullValues()
    {
        using ControlsFixture level = Create();
        level.Steps(1);
        RawInput raw = level.Engine.RawInput;
        var seen = new List<float>();
        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                level.Steps(1);
                seen.Add(MathF.Round(Axis(DrivingAxes.Steering), 2));
            }
        }
        raw.SetKey(Engine.Input.Key.Right, true);
        Run(14); // 0.28 s: in by 0.08 per 20 ms step, full after 0.25 s
        raw.SetKey(Engine.Input.Key.A, true); // the later key wins: back towards centre, faster than it turned in
        // Turning back takes about 0.133 per step: 1, 0.867, 0.733 and so on down to 0.2 after
        // six. With both keys up the axis keeps that rate, to 0.07, and then stops at 0 without
        // overshooting.
        Run(6);
        raw.SetKey(Engine.Input.Key.A, false);
        raw.SetKey(Engine.Input.Key.Right, false);
        Run(10);
        Assert.Equal(new[]
        {
            0.08f, 0.16f, 0.24f, 0.32f, 0.4f, 0.48f, 0.56f, 0.64f, 0.72f, 0.8f, 0.88f, 0.96f, 1f, 1f,
            0.87f, 0.73f, 0.6f, 0.47f, 0.33f, 0.2f,
            0.07f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f,
        }, seen);

        // Centred, the keys leave the axis to the on-screen buttons.
        level.Press(0, "SteerLeft");
        // Five steps of the key ramp would reach only -0.4, so -1 shows the button's value
        // arriving whole and not being overwritten by the idle keys.
        level.Steps(5);
        Assert.Equal(-1f, Axis(DrivingAxes.Steering));
        level.Release(0, "SteerLeft");
        Assert.Equal(0f, Axis(DrivingAxes.Steering));
    }

    /// <summary>
    /// Up to 8 the lock is full, then it falls with the square of speed: (8 / 16)² = 0.25 and (8 /
    /// 25)² = 0.1024. At 80 the square would give 0.01, so the floor of 0.04 applies.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(8f, 1f)]
    [InlineData(16f, 0.25f)] // twice as fast, a quarter of the lock: the same sideways pull
    [InlineData(25f, 0.1024f)]
    [InlineData(80f, 0.04f)] // never less than this
    public void KeySteeringTurnsLessTheFasterTheCarGoes(float speed, float share)
    {
        Assert.Equal(share, SteeringRamp.LockAt(speed), 3);
        using ControlsFixture level = Create();
        level.Steps(1);
        level.Body!.Velocity = new Vector3(0f, 0f, speed);
        level.Engine.RawInput.SetKey(Engine.Input.Key.Left, true);
        level.Steps(20);
        Assert.Equal(-share, Axis(DrivingAxes.Steering), 3);
    }
}
