/*
 * Drives the car's indicators through the same controls a player uses and reads the visible
 * result: a renderer's state, a text, a rotation or a field of view. Parts that the plain test car
 * lacks are added in the fixture's extra callback, which hands them to the test through captured
 * locals. After that each test presses or touches a control, or sets the body's velocity, and
 * steps the level before reading the indicator again.
 */
using System.Numerics;
using Vantor.Content;
using Vantor.Engine.Input;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Vehicle;
using static Vantor.Game.Tests.Controls.ControlsFixture;

namespace Vantor.Game.Tests.Controls;

/// <summary>Brake lights, the speedometer, the air-brake flaps, the camera widening and the spinning wheel part.</summary>
public class IndicatorTests
{
    [Fact]
    public void BrakeLightsShowWhileTheHandbrakeIsHeldAtAStandstill()
    {
        // Assigned inside the callback while the level is built, hence nullable here and read with
        // "!" afterwards.
        MeshRenderer? lights = null;
        using ControlsFixture level = Create(car: TestCar.Wheeled, extra: f =>
        {
            var tail = new SceneObject("TailLights", f.Car!.Transform);
            lights = tail.AddComponent<MeshRenderer>();
            lights.Mesh = MeshLibrary.Box(new Vector3(1.4f, 0.1f, 0.05f));
            tail.AddComponent<TailLight>();
        });
        // Thirty steps let the wheeled car come to rest, so the lights below can only come from
        // the handbrake and not from slowing down.
        level.Steps(30);
        Assert.True(level.Body!.Velocity.Length() < 0.1f);
        Assert.False(lights!.Enabled);

        level.Press(0, "Handbrake");
        level.Steps(1);
        Assert.Equal(1f, level.Controller!.BrakeInput);
        Assert.True(lights.Enabled);

        level.Release(0, "Handbrake");
        level.Steps(1);
        Assert.False(lights.Enabled);
    }

    /// <summary>
    /// The value is metres per second times 3.6, padded to three digits: 10 gives 36 and shows
    /// "036". Larger numbers are not cut, so 1234 keeps its four digits.
    /// </summary>
    [Theory]
    [InlineData(10f, "036 km/h")]
    [InlineData(0f, "000 km/h")]
    [InlineData(7f / 3.6f, "007 km/h")]
    [InlineData(1234f / 3.6f, "1234 km/h")]
    public void SpeedometerShowsKilometresPerHourWithThreeDigitsAtLeast(float metresPerSecond, string shown)
    {
        using ControlsFixture level = Create();
        level.Steps(1);
        // The factors 0.6 and 0.8 form a vector of length 1, so the speed equals the parameter
        // although neither axis carries all of it. A speedometer reading only the forward axis
        // would show 80 percent of it.
        level.Body!.Velocity = new Vector3(metresPerSecond * 0.6f, 0f, metresPerSecond * 0.8f);
        level.Steps(1);
        Assert.Equal(shown, Speed(level).Content);
    }

    [Fact]
    public void SpeedometerShowsZerosWithoutACarAndFindsOneCreatedLater()
    {
        using ControlsFixture level = Create(car: TestCar.None);
        level.Steps(2);
        Assert.Equal("000 km/h", Speed(level).Content);

        var car = new SceneObject("Car") { Tag = "Player" };
        Rigidbody body = car.AddComponent<Rigidbody>();
        // Without gravity no falling speed adds to the velocity set below, so 25 m/s reads as
        // exactly 90 km/h.
        body.UseGravity = false;
        car.AddComponent<BoxCollider>();
        car.AddComponent<VantorController>();
        level.Steps(1);
        body.Velocity = new Vector3(0f, 0f, 25f);
        level.Steps(1);
        Assert.Equal("090 km/h", Speed(level).Content);

        Component.Destroy(car);
        // The text has to return to zeros once the car is destroyed, instead of keeping the last
        // speed or failing on the lost body.
        level.Steps(2);
        Assert.Equal("000 km/h", Speed(level).Content);
    }

    [Fact]
    public void FlapsOpenWithTheAirBrakeAxisEvenBelowFiveMetresPerSecond()
    {
        Animator? flaps = null;
        using ControlsFixture level = Create(HudLayouts.Gestures, extra: f =>
        {
            var wing = new SceneObject("AirBrake", f.Car!.Transform);
            new SceneObject("Flap", wing.Transform);
            flaps = wing.AddComponent<Animator>();
            // The pose turns the child "Flap" to -70 degrees about X while the breaking parameter
            // is set, blending over 0.25.
            flaps.AddPose(new AnimatorPose(AirBrakeAnimation.BreakingParameter, "Flap", Vector3.Zero, Vantor.Engine.Mathx.Euler(-70f, 0f, 0f), 0.25f));
            wing.AddComponent<AirBrakeAnimation>();
        });
        level.Engine.Step(1f);
        // At 2 m/s the car is below the speed named in the test, so the flaps must follow the axis
        // and not the speed.
        level.Body!.Velocity = new Vector3(0f, 0f, 2f);
        Vector2 steer = level.CentreOf("SteeringZone");
        level.Touch(0, steer, true);
        level.Touch(0, steer, false);
        level.Touch(0, steer, true); // double tap: handbrake and air brake
        Assert.Equal(1f, Axis(DrivingAxes.AirBrake));
        // No step lies between the touch and this check, so the flag has to be set by the time the
        // touch call returns.
        Assert.True(flaps!.GetBool("Breaking"));
        level.Steps(20);
        Quaternion open = level.Car!.FindDescendant("Flap")!.Transform.LocalRotation;
        // Asking for more than 60 of the pose's 70 degrees proves a nearly full opening without
        // depending on the exact end of the blend.
        Assert.True(Vantor.Engine.Mathx.Angle(open, Quaternion.Identity) > 60f);

        level.Touch(0, steer, false);
        Assert.False(flaps.GetBool("Breaking"));
    }

    [Fact]
    public void CameraWidensWhileTheJetsControlHoldsTheFire1ButtonAndNarrowsAfter()
    {
        Camera? camera = null;
        using ControlsFixture level = Create(extra: _ =>
        {
            var rig = new SceneObject("CameraRig");
            camera = new SceneObject("MainCamera", rig.Transform).AddComponent<Camera>();
            camera.FieldOfView = 60f;
            rig.AddComponent<CameraSpeedEffect>().speedFov = 80f;
        });
        level.Steps(1);

        // OnJetsPress is called directly, bypassing the on-screen control, and after three steps
        // the view must still be at 60.
        level.Input.OnJetsPress(); // the axis alone does not widen the view
        level.Steps(3);
        Assert.Equal(60f, camera!.FieldOfView);
        level.Input.OnJetsRelease();

        level.Press(0, "Jets");
        // The gap is 80 - 60 = 20 and a tenth of it is 2, hence 62. The check follows Press
        // directly, so that one frame has passed when Press returns.
        Assert.Equal(62f, camera.FieldOfView, 3); // a tenth of the way per frame
        // Each frame leaves nine tenths of the gap, so after 60 frames about 20 x 0.9^60 = 0.04
        // remains, which rounds away at one decimal.
        level.Steps(60);
        Assert.Equal(80f, camera.FieldOfView, 1);
        level.Release(0, "Jets");
        Assert.Equal(78f, camera.FieldOfView, 1);
        level.Steps(60);
        Assert.Equal(60f, camera.FieldOfView, 1);
    }

    [Fact]
    public void TireRotatorTurnsItsWheelEveryPhysicsStepWhateverTheCarDoes()
    {
        SceneObject? hub = null;
        using ControlsFixture level = Create(extra: f =>
        {
            hub = new SceneObject("Hub", f.Car!.Transform);
            TireRotator rotator = f.Car.AddComponent<TireRotator>();
            rotator.wheel = hub;
            rotator.rotationSpeed = 4f;
            rotator.rotationVector = Vector3.UnitX;
        });
        level.Steps(10);
        // Ten steps of 4 make 40 degrees, so rotationSpeed counts degrees per physics step and is
        // not scaled by time.
        Assert.Equal(40f, Vantor.Engine.Mathx.Angle(hub!.Transform.LocalRotation, Quaternion.Identity), 2);
        Vantor.Core.GameState.Instance.Pause();
        // The angle stays at 40 because the paused game must not turn the wheel.
        level.Steps(10);
        Assert.Equal(40f, Vantor.Engine.Mathx.Angle(hub.Transform.LocalRotation, Quaternion.Identity), 2);
    }

    private static Text Speed(ControlsFixture level) => level.ActiveLayout.FindDescendant("Speed")!.GetComponent<Text>()!;
}
