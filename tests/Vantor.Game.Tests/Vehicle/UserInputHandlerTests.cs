/*
 * Checks how the virtual driving axes turn into throttle, brake, steering and jet values on a car.
 * A test sets the axes, lets CarTrack run frames, and then reads the controller and its wheels;
 * values set after the last frame have no effect yet.
 */
using Vantor.Engine.Input;
using Vantor.Engine.Timing;
using Vantor.Vehicle;

namespace Vantor.Game.Tests.Vehicle;

public sealed class UserInputHandlerTests
{
    private static readonly IReadOnlyList<string> Axes = DrivingAxes.All;

    [Fact]
    public void TheAxisNamesAreTheOnesLayoutsAndGesturesUse()
    {
        Assert.Equal(new[] { "Fire1", "Fire2", "Horizontal", "Vertical", "Jump" }, DrivingAxes.All);
        Assert.Equal(("Horizontal", "Vertical", "Jump", "Fire1", "Fire2"),
            (DrivingAxes.Steering, DrivingAxes.Throttle, DrivingAxes.Handbrake, DrivingAxes.Jets, DrivingAxes.AirBrake));
    }

    [Fact]
    public void ACarComingIntoBeingZeroesTheAxesAndFixesSixtyFramesPerSecond()
    {
        using CarTrack track = CarTrack.Create(extra: () =>
        {
            // These values differ from the expected ones, so the assertions pass only if the car's
            // start-up overwrites them: 30 becomes 60, and each axis falls from 0.7 to 0.
            Time.VSyncCount = 1;
            Time.TargetFrameRate = 30;
            foreach (string axis in Axes)
            {
                VirtualInput.SetAxis(axis, 0.7f);
            }
        });
        Assert.All(Axes, axis => Assert.Equal(0f, VirtualInput.GetAxis(axis)));
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal(0, Time.VSyncCount);
    }

    [Fact]
    public void EachFrameTheAxesDriveTheJetsAndTheWheels()
    {
        using CarTrack track = CarTrack.Create();
        track.Frames(50);
        // A steering value of -2 lies outside the usual range; the angle must stop at the maximum,
        // not reach twice that.
        CarTrack.Axes(horizontal: -2f, vertical: 0.6f, jump: 1f, fire1: 1f);
        track.Frames(1);

        Vantor.Vehicle.VantorController car = track.Controller;
        Assert.Equal(0.6f, car.AccelerationInput);
        Assert.Equal(1f, car.BrakeInput);
        Assert.Equal(-car.maximumSteerAngle, car.CurrentSteerAngle);
        Assert.Equal(-car.maximumSteerAngle, track.Wheels[0].SteerAngle);
        Assert.True(car.AfterburnerThrottle > 0f, "the jets fired");

        // Negative "Vertical" is the footbrake: at a standstill the car reverses on all wheels.
        CarTrack.Axes(vertical: -1f);
        // Only one frame is run, so the switch from throttle to reverse has to happen within it.
        track.Frames(1);
        Assert.Equal(0f, car.AccelerationInput);
        Assert.Equal(1f, car.BrakeInput);
        Assert.All(track.Wheels, w => Assert.Equal(-car.reverseTorque, w.MotorTorque));
    }
}
