/*
 * Touches the on-screen controls and checks the axes, pause state and opened links that result.
 * Plain buttons write their axis at once on press and release, and the last write stands. The
 * jet-mode handbrake and the tilt steering instead act in the physics step, so those tests must
 * call level.Steps before reading an axis. VirtualInput, GameState, Settings and Time are static
 * and shared by the controls and the assertions, so fixtures are used one after another.
 */
using System.Numerics;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Timing;
using Vantor.Vehicle;
using static Vantor.Game.Tests.Controls.ControlsFixture;

namespace Vantor.Game.Tests.Controls;

/// <summary>The on-screen controls of the layouts, pressed with injected touches, and what they write.</summary>
public class GenericInputTests
{
    /// <summary>
    /// The jets button writes both axes, and its release zeroes both. Nothing presses the gas again
    /// for the finger still on it, whereas a held key does get its throttle back in the desktop
    /// controls.
    /// </summary>
    [Fact]
    public void JetsSetThrottleAndJetsAndTheirReleaseZeroesThrottleThoughTheGasIsStillHeld()
    {
        using ControlsFixture level = Create();
        level.Steps(1);
        level.Press(0, "Throttle");
        Assert.Equal(1f, Axis(DrivingAxes.Throttle));

        level.Press(1, "Jets");
        Assert.Equal(1f, Axis(DrivingAxes.Throttle));
        Assert.Equal(1f, Axis(DrivingAxes.Jets));
        Assert.True(VirtualInput.GetButton(DrivingAxes.Jets)); // the jets control also holds the camera's button

        level.Release(1, "Jets");
        Assert.Equal(0f, Axis(DrivingAxes.Throttle)); // the last writer wins: the gas is held but no longer written
        Assert.Equal(0f, Axis(DrivingAxes.Jets));
        Assert.False(VirtualInput.GetButton(DrivingAxes.Jets));

        level.Release(0, "Throttle");
        Assert.Equal(0f, Axis(DrivingAxes.Throttle));
    }

    /// <summary>
    /// Both buttons write one axis without knowing of each other: pressing right replaces -1 with
    /// 1, and either release writes 0.
    /// </summary>
    [Fact]
    public void HoldingLeftAndRightThenLettingOneGoCentresTheSteering()
    {
        using ControlsFixture level = Create();
        level.Steps(1);
        level.Press(0, "SteerLeft");
        Assert.Equal(-1f, Axis(DrivingAxes.Steering));
        level.Press(1, "SteerRight");
        Assert.Equal(1f, Axis(DrivingAxes.Steering));
        level.Release(1, "SteerRight");
        Assert.Equal(0f, Axis(DrivingAxes.Steering)); // left is still held
        level.Release(0, "SteerLeft");
        Assert.Equal(0f, Axis(DrivingAxes.Steering));

        level.Press(0, "Handbrake");
        Assert.Equal(1f, Axis(DrivingAxes.Handbrake));
        level.Release(0, "Handbrake");
        Assert.Equal(0f, Axis(DrivingAxes.Handbrake));
    }

    /// <summary>
    /// The expected values are, in order, the handbrake, air brake and throttle axes. Throttle
    /// starts at 0.5 so that the fast case can show it untouched, while the two slow cases
    /// overwrite it with -1. Speed is signed, so -4 counts as slow.
    /// </summary>
    [Theory]
    [InlineData(6f, 1f, 1f, 0.5f)] // fast: handbrake and air brake, the gas axis left alone
    [InlineData(3f, 0f, 0f, -1f)] // slow: brake and reverse through the wheels
    [InlineData(-4f, 0f, 0f, -1f)] // rolling backwards: keeps reversing
    public void JetModeHandbrakeFollowsForwardSpeedEachPhysicsStepAndClearsOnRelease(float forward, float jump, float airBrake, float vertical)
    {
        using ControlsFixture level = Create();
        level.Steps(1);
        VirtualInput.SetAxis(DrivingAxes.Throttle, 0.5f);
        level.Body!.Velocity = new Vector3(0f, 0f, forward);
        level.Press(0, "JetHandbrake");
        Assert.True(level.Input.isJetOnlyHandbrakePressed);
        // The press only sets the flag; the axes follow in this physics step.
        level.Steps(1);
        Assert.Equal((jump, airBrake, vertical), (Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake), Axis(DrivingAxes.Throttle)));

        level.Release(0, "JetHandbrake");
        Assert.False(level.Input.isJetOnlyHandbrakePressed);
        Assert.Equal((0f, 0f, 0f), (Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake), Axis(DrivingAxes.Throttle)));
        // Further steps would write the axes again if the flag had outlived the release.
        level.Steps(2);
        Assert.Equal((0f, 0f, 0f), (Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake), Axis(DrivingAxes.Throttle)));
    }

    /// <summary>
    /// The choice is made again in each physics step, not once at the press. Dropping from 8 to 4.9
    /// must also clear the two brake axes, or the car would reverse against its own handbrake.
    /// </summary>
    [Fact]
    public void JetModeHandbrakeSwitchesFromAirBrakeToReverseAsTheCarSlowsWhileHeld()
    {
        using ControlsFixture level = Create();
        level.Steps(1);
        level.Body!.Velocity = new Vector3(0f, 0f, 8f);
        level.Press(0, "JetHandbrake");
        level.Steps(1);
        Assert.Equal((1f, 1f), (Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake)));
        level.Body.Velocity = new Vector3(0f, 0f, 4.9f);
        level.Steps(1);
        Assert.Equal((0f, 0f, -1f), (Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake), Axis(DrivingAxes.Throttle)));
    }

    /// <summary>
    /// Full lock is 25 degrees, so 0.4 gives 0.4 * 25 = 10, while 1.8 and -2.5 stop at 25 and -25.
    /// The axis itself keeps the raw 1.8; the limit is applied in the car's controller, and the
    /// wheel collider receives the limited angle.
    /// </summary>
    [Theory]
    [InlineData(1.8f, 25f)]
    [InlineData(-2.5f, -25f)]
    [InlineData(0.4f, 10f)]
    public void TiltSteersUnscaledAndTheCarClampsItToFullLock(float tilt, float steerAngle)
    {
        using ControlsFixture level = Create(HudLayouts.Accelerometer, TestCar.Wheeled);
        level.Steps(1);
        Assert.True(level.Input.isUsingAccelerometer);
        level.Input.OnRightPress(); // a steer handler, overwritten at the next physics step
        level.Engine.RawInput.AccelerometerPresent = true;
        level.Engine.RawInput.Acceleration = new Vector3(tilt, 0f, -0.2f);
        level.Steps(1);
        Assert.Equal(tilt, Axis(DrivingAxes.Steering));
        Assert.Equal(steerAngle, level.Controller!.CurrentSteerAngle, 3);
        Assert.Equal(steerAngle, level.Controller.wheelColliders[0].SteerAngle, 3);
    }

    [Fact]
    public void TiltIsIgnoredByButtonLayoutsAndALayoutChangeAppliesWhenTheControlsComeBack()
    {
        using ControlsFixture level = Create();
        level.Steps(1);
        Assert.False(level.Input.isUsingAccelerometer);
        level.Engine.RawInput.AccelerometerPresent = true;
        level.Engine.RawInput.Acceleration = new Vector3(0.7f, 0f, -0.7f);
        level.Steps(2);
        Assert.Equal(0f, Axis(DrivingAxes.Steering));

        Settings.Instance.SelectedUi = HudLayouts.Accelerometer;
        level.Steps(1);
        Assert.Equal(0f, Axis(DrivingAxes.Steering)); // not yet: read when the controls are next enabled
        // Hiding and showing the canvas is what makes the controls read the selected layout again.
        level.UiCanvas.SetActive(false);
        level.UiCanvas.SetActive(true);
        level.Steps(1);
        Assert.Equal(0.7f, Axis(DrivingAxes.Steering));
    }

    [Fact]
    public void PauseOfflinePausesAndSwapsTheControlsForTheMenuAndContinueBringsThemBack()
    {
        using ControlsFixture level = Create();
        level.Steps(1);
        level.Click("Pause");
        Assert.True(GameState.Instance.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(level.PauseMenu.SceneObject.ActiveSelf);
        Assert.False(level.UiCanvas.ActiveSelf);
        // The menu keeps hold of the canvas it replaced, the one that has to be active again after
        // Continue.
        Assert.Same(level.UiCanvas, level.PauseMenu.Caller);

        // Press and release are both injected before the step. The click must work although time
        // scale is 0, or a paused game could not be resumed.
        level.Engine.Ui.InjectPointer(0, RectTransform(level.PauseMenu.SceneObject.FindChild("Continue")!).ScreenRect.Center, true);
        level.Engine.Ui.InjectPointer(0, RectTransform(level.PauseMenu.SceneObject.FindChild("Continue")!).ScreenRect.Center, false);
        level.Engine.Step(Frame);
        Assert.False(GameState.Instance.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(level.UiCanvas.ActiveSelf);
        Assert.False(level.PauseMenu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void PauseDuringAnOnlineRaceOpensTheMenuButTheGameGoesOnAndInfoDoesNotPauseEither()
    {
        using ControlsFixture level = Create();
        ReportConnected();
        level.Steps(1);
        level.Click("Pause");
        Assert.True(level.PauseMenu.SceneObject.ActiveSelf);
        Assert.False(level.UiCanvas.ActiveSelf);
        Assert.False(GameState.Instance.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        // At 5 units per second, five steps of 20 ms cover about 0.5, so the 0.4 threshold leaves
        // a margin while still ruling out a stopped car.
        level.Body!.Velocity = new Vector3(0f, 0f, 5f);
        float z = level.Car!.Transform.Position.Z;
        level.Steps(5);
        Assert.True(level.Car.Transform.Position.Z > z + 0.4f); // the race goes on

        // Going back restores the controls, without which there would be no Info button to click.
        level.PauseMenu.OnBack();
        level.Click("Info");
        Assert.True(level.Control("InfoOverlay").ActiveSelf);
        Assert.False(GameState.Instance.IsPaused);
    }

    [Fact]
    public void InfoShowsTheOverlayAndPausesThenATapOnTheOverlayHidesItAndResumes()
    {
        using ControlsFixture level = Create(HudLayouts.Gestures);
        level.Steps(1);
        Assert.False(level.Control("InfoOverlay").ActiveSelf);
        level.Click("Info");
        Assert.True(level.Control("InfoOverlay").ActiveSelf);
        Assert.True(GameState.Instance.IsPaused);
        Assert.Equal(0f, Time.TimeScale);

        // The overlay covers the layout: a press on the driving zone below it does not drive.
        level.Touch(1, new Vector2(1000f, 300f), true);
        // On the uncovered zone this slide of 80 would set the throttle to 0.8, as 100 is full
        // travel.
        level.Touch(1, new Vector2(1000f, 380f), true);
        level.Touch(1, new Vector2(1000f, 380f), false);
        Assert.Equal(0f, Axis(DrivingAxes.Throttle));
        Assert.False(level.Control("InfoOverlay").ActiveSelf); // that tap closed it
        Assert.False(GameState.Instance.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void VideoButtonOpensTheLevelsVideoAndIsHiddenWhereThereIsNone()
    {
        string url;
        using (ControlsFixture level = Create(scene: "Level_1"))
        {
            level.Steps(1);
            // The expected address comes from the settings, so the test checks that the button
            // opens that same entry once, whatever it is.
            url = Settings.Instance.GetYoutubeUrl("Level_1")!;
            Assert.NotNull(url);
            level.Click("Video");
            Assert.Equal(new[] { url }, level.OpenedUrls);
        }
        using (ControlsFixture level = Create(scene: "City_10"))
        {
            level.Steps(1);
            Assert.False(level.Control("Video").ActiveSelf);
            level.Input.YoutubeLink(); // called anyway: nothing to open
            Assert.Empty(level.OpenedUrls);
        }
    }

    /// <summary>
    /// The jet-mode handbrake chooses by the car's speed, so with no car it has to leave the axes
    /// at 0 and not fail. The throttle button needs no car to write its axis.
    /// </summary>
    [Fact]
    public void WithoutACarTheJetModeHandbrakeDoesNothingAndTheOtherControlsStillWork()
    {
        using ControlsFixture level = Create(car: TestCar.None);
        level.Steps(1);
        level.Press(0, "JetHandbrake");
        level.Steps(2);
        Assert.Equal((0f, 0f, 0f), (Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake), Axis(DrivingAxes.Throttle)));
        level.Press(1, "Throttle");
        Assert.Equal(1f, Axis(DrivingAxes.Throttle));
    }

    /// <summary>
    /// Gives access to ScreenRect, whose centre is where a touch has to land.
    /// </summary>
    private static Engine.UI.RectTransform RectTransform(Engine.Scenes.SceneObject obj) => Engine.UI.RectTransform.Of(obj);
}
