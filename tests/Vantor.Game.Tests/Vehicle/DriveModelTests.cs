/*
 * Tests how VantorController turns input into wheel torque, brakes, gears, revs and steering help,
 * and how it judges the car's posture. Tests usually build a CarTrack with a variant of the
 * default tuning. Some then call Manual, which switches the input handler off so that the test's
 * own Move calls are the ones that count; others leave it on, set CarTrack.Axes and run frames.
 * The direct calls pass one pedal value as both second and third argument of Move: positive
 * drives, negative brakes or reverses. Body velocity is often set by hand to fix the speed a call
 * sees.
 */
using System.Numerics;
using Vantor.Content;
using Vantor.Engine;
using Vantor.Vehicle;

namespace Vantor.Game.Tests.Vehicle;

public sealed class DriveModelTests
{
    [Theory]
    [InlineData(CarDriveType.FourWheelDrive, 0.25f, 0.25f, 0.25f, 0.25f)]
    [InlineData(CarDriveType.FrontWheelDrive, 0.5f, 0.5f, 0f, 0f)]
    [InlineData(CarDriveType.RearWheelDrive, 0f, 0f, 0.5f, 0.5f)]
    public void FullThrottleSplitsTheTorqueByDriveTypeAndReleasesTheBrakes(CarDriveType drive, float fl, float fr, float rl, float rr)
    {
        using CarTrack track = CarTrack.Create(CarTrack.Variant(t => t with { DriveType = drive })).Manual();
        VantorController car = track.Controller;
        foreach (var wheel in track.Wheels)
        {
            // Brakes are applied by hand first, so the zeros checked below show that Move released
            // them.
            wheel.BrakeTorque = 400f;
        }
        // Read before the call, because Move hands out the current torque and traction control may
        // then change it for the next call.
        float torque = car.CurrentTorque;

        car.Move(0f, 1f, 1f, 0f);

        float[] shares = { fl, fr, rl, rr };
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(torque * shares[i], track.Wheels[i].MotorTorque, 3);
            Assert.Equal(0f, track.Wheels[i].BrakeTorque);
        }
        Assert.Equal(1f, car.AccelerationInput);
        Assert.Equal(0f, car.BrakeInput);
    }

    [Theory]
    [InlineData(CarDriveType.FourWheelDrive)]
    [InlineData(CarDriveType.FrontWheelDrive)]
    [InlineData(CarDriveType.RearWheelDrive)]
    public void BrakeInputReversesAtStandstillAndBrakesWhileRollingForward(CarDriveType drive)
    {
        CarTuning tuning = CarTrack.Variant(t => t with { DriveType = drive });
        using CarTrack track = CarTrack.Create(tuning).Manual();
        VantorController car = track.Controller;

        car.Move(0f, -0.5f, -0.5f, 0f);
        // Reverse torque goes to all four wheels whatever the drive type, scaled by the input:
        // -0.5 gives half of ReverseTorque, with a minus sign. BrakeInput reports the same input
        // as a positive 0.5.
        Assert.All(track.Wheels, w => Assert.Equal(-tuning.ReverseTorque * 0.5f, w.MotorTorque));
        Assert.All(track.Wheels, w => Assert.Equal(0f, w.BrakeTorque));
        Assert.Equal(0.5f, car.BrakeInput);

        // Rolling forward at 10 m/s: the same input brakes every wheel instead.
        track.Body.Velocity = new Vector3(0f, 0f, 10f);
        car.Move(0f, -0.5f, -0.5f, 0f);
        Assert.All(track.Wheels, w => Assert.Equal(tuning.BrakeTorque * 0.5f, w.BrakeTorque));

        // Sliding sideways (50 degrees or more off the heading) counts as standing: it reverses, brakes released.
        track.Body.Velocity = new Vector3(10f, 0f, 0f);
        car.Move(0f, -1f, -1f, 0f);
        Assert.All(track.Wheels, w => Assert.Equal(-tuning.ReverseTorque, w.MotorTorque));
        // The previous call left brake torque on each wheel, so zero here means that reversing
        // also clears it.
        Assert.All(track.Wheels, w => Assert.Equal(0f, w.BrakeTorque));
    }

    [Theory]
    [InlineData(CarDriveType.FrontWheelDrive)]
    [InlineData(CarDriveType.RearWheelDrive)]
    public void HoldingTheBrakeAfterAStopReversesTwoWheelDriveCars(CarDriveType drive)
    {
        using CarTrack track = CarTrack.Create(CarTrack.Variant(t => t with { DriveType = drive }));
        // The input handler stays on in this test; the car settles first, then the held axis
        // reaches the controller frame by frame.
        track.Frames(50);
        track.Body.Velocity = new Vector3(0f, 0f, 15f);
        CarTrack.Axes(vertical: -1f);
        track.Seconds(4f);
        // From 15 m/s the car has four seconds to stop and gather speed backwards. ZVelocity is
        // negative in reverse, so merely stopping would not pass.
        Assert.True(track.Controller.ZVelocity < -2f, $"reversing at {track.Controller.ZVelocity} m/s");
    }

    [Theory]
    [InlineData(CarDriveType.FrontWheelDrive, 2)]
    [InlineData(CarDriveType.RearWheelDrive, 0)]
    public void TheUndrivenPairKeepsItsReverseTorqueWhenDrivingOn(CarDriveType drive, int undriven)
    {
        CarTuning tuning = CarTrack.Variant(t => t with { DriveType = drive });
        using CarTrack track = CarTrack.Create(tuning).Manual();
        VantorController car = track.Controller;
        car.Move(0f, -1f, -1f, 0f);
        // Taken between the two calls, since the second Move hands out the torque as it stands
        // now.
        float torque = car.CurrentTorque;

        car.Move(0f, 1f, 1f, 0f);

        // Gives the first wheel of the other axle: undriven 2 (rear) makes driven 0 (front), and 0
        // makes 2.
        int driven = 2 - undriven;
        // Reversing wrote all four wheels, but driving on writes only the driven pair, so the
        // other two still hold the earlier reverse torque.
        Assert.Equal(-tuning.ReverseTorque, track.Wheels[undriven].MotorTorque);
        Assert.Equal(-tuning.ReverseTorque, track.Wheels[undriven + 1].MotorTorque);
        Assert.Equal(torque * 0.5f, track.Wheels[driven].MotorTorque, 3);
        Assert.Equal(torque * 0.5f, track.Wheels[driven + 1].MotorTorque, 3);
    }

    [Fact]
    public void TheHandbrakeLocksTheRearWheelsAndItsReleaseClearsEveryBrake()
    {
        using CarTrack track = CarTrack.Create(CarTrack.Variant(t => t with { DriveType = CarDriveType.RearWheelDrive }),
            prepareTemplate: car => car.GetComponent<VantorController>()!.maxHandbrakeTorque = 5f);
        track.Frames(50);
        // The 5 set on the template does not survive the start: the controller puts float.MaxValue
        // in its place.
        Assert.Equal(float.MaxValue, track.Controller.maxHandbrakeTorque);
        track.Body.Velocity = new Vector3(0f, 0f, 12f);

        CarTrack.Axes(jump: 0.5f);
        track.Frames(5);
        // The handbrake scales its maximum by the input, here one half, and acts on wheels 2 and 3
        // only.
        Assert.Equal(float.MaxValue * 0.5f, track.Wheels[2].BrakeTorque);
        Assert.Equal(float.MaxValue * 0.5f, track.Wheels[3].BrakeTorque);
        Assert.Equal(0f, track.Wheels[0].BrakeTorque);
        Assert.Equal(0f, track.Wheels[2].AngularVelocity);
        // The front wheels must still turn, which shows that the rear ones were locked by the
        // brake and not by the car having stopped.
        Assert.True(track.Wheels[0].AngularVelocity > 10f, "front wheels roll on");
        Assert.Equal(0.5f, track.Controller.BrakeInput);

        // Without arguments Axes sets all five axes to zero, and one frame is enough to clear the
        // brakes.
        CarTrack.Axes();
        track.Frames(1);
        Assert.All(track.Wheels, w => Assert.Equal(0f, w.BrakeTorque));
        Assert.Equal(0f, track.Controller.BrakeInput);
    }

    [Fact]
    public void GearsStepOnePerCallAndRevsRiseThroughEachBand()
    {
        // In the air, so only the speed matters.
        using CarTrack track = CarTrack.Create(CarTrack.Variant(t => t with { Gears = 5, Topspeed = 200f, RevRangeBoundary = 1f }), ground: false).Manual(1);
        VantorController car = track.Controller;
        track.Body.UseGravity = false;
        var gears = new List<int>();
        // Sets the speed anew before each Move, so nothing in between can alter it, and notes the
        // gear after it. Speeds are in miles per hour: 100 divided by 2.2369363 is about 44.7 m/s.
        void At(float mph, int calls)
        {
            for (int i = 0; i < calls; i++)
            {
                track.Body.Velocity = new Vector3(0f, 0f, mph / 2.2369363f);
                car.Move(0f, 0f, 0f, 0f);
                gears.Add(car.GearNumber);
            }
        }

        At(100f, 3);
        // 100 of 200 is 0.5 of top speed, which lies in the third of five bands, gear 2. The gear
        // climbs one step per call from 0 and then holds.
        Assert.Equal(new[] { 1, 2, 2 }, gears);
        // GearFactor nears its target over many calls; these give it time to settle at (0.5 - 0.4)
        // / 0.2 = 0.5.
        At(100f, 200);
        // Half way through the third band (0.4..0.6 of top speed): revs between that band's low and high ends.
        Assert.Equal(0.5f, car.GearFactor, 2);
        // The low end of the band is 1 - 0.6 * 0.6 = 0.64 and the high end is 1, the
        // RevRangeBoundary, so half way gives revs of 0.82.
        float low = 1f - ((1f - 0.4f) * (1f - 0.4f));
        Assert.Equal(low + ((1f - low) * 0.5f), car.Revs, 2);
        gears.Clear();
        At(10f, 3);
        // 10 of 200 belongs in the first band, but the way down also takes one gear per call.
        Assert.Equal(new[] { 1, 0, 0 }, gears);
    }

    [Fact]
    public void WithOneGearTheGearNeverChangesAndRevsFollowTheGearFactor()
    {
        using CarTrack track = CarTrack.Create(CarTrack.Variant(t => t with { Gears = 1, Topspeed = 100f, RevRangeBoundary = 0.7f }), ground: false).Manual(1);
        VantorController car = track.Controller;
        track.Body.UseGravity = false;
        // 150 lies above the top speed of 100, where the single gear must hold too.
        foreach (float mph in new[] { 20f, 150f, 60f })
        {
            for (int i = 0; i < 30; i++)
            {
                track.Body.Velocity = new Vector3(0f, 0f, mph / 2.2369363f);
                car.Move(0f, 0f, 0f, 0f);
                Assert.Equal(0, car.GearNumber);
                // The only band starts at 0 and ends at the RevRangeBoundary of 0.7, so revs are
                // the gear factor times 0.7 even while the factor is still moving.
                Assert.Equal(car.GearFactor * 0.7f, car.Revs, 5);
            }
        }
        // The last speed, 60 of 100, aims at 0.6; the range allows for what is left of the
        // smoothing.
        Assert.InRange(car.GearFactor, 0.55f, 0.65f);
    }

    [Fact]
    public void TheSteerHelperTurnsTheVelocityWithTheHeadingOnlyOnTheGround()
    {
        using CarTrack track = CarTrack.Create(CarTrack.Variant(t => t with { SteerHelper = 0.5f })).Manual();
        VantorController car = track.Controller;
        car.Move(0f, 0f, 0f, 0f);
        // OldRotation is a yaw from 0 to 360, so a heading just short of north reads near 360;
        // DeltaAngle treats that as close to 0.
        Assert.Equal(0f, MathF.Abs(Mathx.DeltaAngle(0f, car.OldRotation)), 1);

        // Grounded: a 6 degree turn of the heading turns the velocity by 3 degrees.
        track.Body.Velocity = new Vector3(0f, 0f, 10f);
        car.Transform.Rotation = Mathx.Euler(0f, 6f, 0f);
        car.Move(0f, 0f, 0f, 0f);
        Assert.Equal(3f, Mathx.SignedAngle(Vector3.UnitZ, track.Body.Velocity, Vector3.UnitY), 2);
        Assert.Equal(6f, car.OldRotation, 2);

        // In the air nothing turns and the last grounded yaw is kept.
        car.Transform.Position += new Vector3(0f, 20f, 0f);
        // A physics step has to run before the wheels notice that they have left the ground.
        track.Frames(1);
        track.Body.Velocity = new Vector3(0f, 0f, 10f);
        car.Transform.Rotation = Mathx.Euler(0f, 21f, 0f);
        car.Move(1f, 0f, 0f, 0f);
        Assert.Equal(Vector3.UnitZ * 10f, track.Body.Velocity);
        // The heading is now 21, yet the stored yaw is still 6: it is updated only while the car
        // is grounded.
        Assert.Equal(6f, car.OldRotation, 2);

        // Back on the ground after turning 15 degrees in the air: the first call only records the new yaw.
        car.Transform.Position -= new Vector3(0f, 20f, 0f);
        track.Body.Velocity = Vector3.Zero;
        track.Frames(3);
        track.Body.Velocity = new Vector3(0f, 0f, 10f);
        car.Move(0f, 0f, 0f, 0f);
        // The yaw jumped by 15 degrees, from 6 to 21, and the velocity stays as it was, whereas
        // the 6 degree turn above was applied. The helper skips changes beyond a limit that lies
        // between the two.
        Assert.Equal(Vector3.UnitZ * 10f, track.Body.Velocity);
        Assert.Equal(21f, car.OldRotation, 1);
    }

    [Fact]
    public void AYawThatWrapsPastNorthIsNotAppliedToTheVelocity()
    {
        using CarTrack track = CarTrack.Create(CarTrack.Variant(t => t with { SteerHelper = 1f }), rotation: Mathx.Euler(0f, -2f, 0f)).Manual();
        VantorController car = track.Controller;
        car.Move(0f, 0f, 0f, 0f);
        // The start heading of -2 degrees is stored as 358.
        Assert.Equal(358f, car.OldRotation, 1);

        track.Body.Velocity = new Vector3(0f, 0f, 10f);
        car.Transform.Rotation = Mathx.Euler(0f, 3f, 0f);
        car.Move(0f, 0f, 0f, 0f);

        // The real turn is 5 degrees, but the plain difference is 3 - 358 = -355, which is past
        // the helper's limit, so the velocity is left alone. The new yaw is still recorded, and
        // the next call measures from 3.
        Assert.Equal(Vector3.UnitZ * 10f, track.Body.Velocity);
        Assert.Equal(3f, car.OldRotation, 1);
    }

    [Fact]
    public void WithoutTractionControlTheTorqueStaysFullThroughWheelspin()
    {
        using CarTrack track = CarTrack.Create(CarTrack.Variant(t => t with { TractionControl = 0f, FullTorqueOverAllWheels = 9000f }));
        VantorController car = track.Controller;
        CarTrack.Axes(vertical: 1f);
        float maxSlip = 0f;
        for (int i = 0; i < 60; i++)
        {
            track.Seconds(1f / 60f);
            Assert.Equal(9000f, car.CurrentTorque);
            track.Wheels[0].GetGroundHit(out var hit);
            // Slip varies from frame to frame, so the highest value is kept.
            maxSlip = MathF.Max(maxSlip, hit.ForwardSlip);
        }
        // Unless the slip limit was reached, a constant torque would say nothing about wheelspin.
        Assert.True(maxSlip >= car.slipLimit, $"the wheels spun (slip {maxSlip})");
    }

    [Fact]
    public void TractionControlCutsTorqueWhileTheWheelsSpin()
    {
        using CarTrack track = CarTrack.Create(CarTrack.Variant(t => t with { TractionControl = 1f, FullTorqueOverAllWheels = 9000f }));
        VantorController car = track.Controller;
        // All torque held back at start; the first drive step (no slip at rest) adds 10 per wheel.
        Assert.Equal(40f, car.CurrentTorque);
        CarTrack.Axes(vertical: 1f);
        track.Seconds(3f);
        // From 40 the torque must have recovered well, yet stay below the full 9000 because
        // spinning wheels keep cutting it. The range is wide since the exact value depends on the
        // physics.
        Assert.InRange(car.CurrentTorque, 500f, 8000f);
    }

    [Theory]
    [InlineData(0f, 0f, true, false)]
    [InlineData(10f, 0f, true, false)]
    [InlineData(0f, 12f, false, false)]
    [InlineData(0f, 90f, false, false)]
    [InlineData(0f, 120f, false, false)]
    [InlineData(0f, 130f, false, true)]
    [InlineData(180f, 0f, false, true)]
    public void PostureComesFromTheCarsUpAxis(float pitch, float roll, bool horizontal, bool flipped)
    {
        using CarTrack track = CarTrack.Create(ground: false).Manual(1);
        // The yaw of 35 degrees is the same in each case and must not matter. No frame runs before
        // the checks, so both properties follow the rotation at once. Between the limits, as at a
        // roll of 90, the car is neither horizontal nor flipped.
        track.Car.Transform.Rotation = Mathx.Euler(pitch, 35f, roll);
        Assert.Equal(horizontal, track.Controller.HorizontalOnGround);
        Assert.Equal(flipped, track.Controller.FlippedOver);
    }

    [Fact]
    public void WheelsOnGroundNeedsAllFourWheels()
    {
        using CarTrack track = CarTrack.Create();
        track.Frames(50);
        Assert.True(track.Controller.WheelsOnGround);

        // Tipped onto two wheels: no longer on the ground.
        track.Car.Transform.Rotation = Mathx.Euler(0f, 0f, 30f);
        track.Frames(1);
        // At least one wheel still touches, so the false below comes from the missing wheels and
        // not from a car in the air.
        Assert.Contains(track.Wheels, w => w.IsGrounded);
        Assert.False(track.Controller.WheelsOnGround);
    }
}
