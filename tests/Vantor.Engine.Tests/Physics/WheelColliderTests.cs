/*
 * Checks the wheel colliders and the suspension by driving a four-wheeled TestChassis through
 * whole-engine runs: at rest, landing, driving, braking, steering, sliding, on its roof, up a ramp
 * and round a loop. Many tests get their scene from CarOnGround, while the others build their own
 * ground. A test usually lets the car settle, sets a velocity or calls Drive, Brake or Steer, then
 * steps frame by frame and keeps the largest value seen, so that a short spike is caught as well
 * as the final state. Distances are in metres, with +Z ahead and the ground's surface at y = 0.
 */
using System.Numerics;
using Vantor.Engine.Testing;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// Builds ground and one chassis, by default 0.1 m above its ride height so that it drops onto
    /// its springs. The caller owns the engine and must dispose it: a deconstructed tuple cannot
    /// carry a using, so the tests bind it again to a local named owned.
    /// </summary>
    private static (GameEngine Engine, TestChassis Car) CarOnGround(Vector3? at = null, Quaternion? rotation = null, float mass = 1200f)
    {
        TestChassis? car = null;
        GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.Ground();
            car = TestChassis.Create(at ?? new Vector3(0f, TestChassis.RideHeight + 0.1f, 0f), rotation, mass);
        });
        return (engine, car!);
    }

    [Theory]
    [InlineData(1000f)]
    [InlineData(1200f)]
    [InlineData(1500f)]
    public void ChassisSettlesAtItsSuspensionEquilibriumWithoutDriftingOrJitter(float mass)
    {
        (GameEngine engine, TestChassis car) = CarOnGround(mass: mass);
        using GameEngine owned = engine;
        PhysicsFixtures.Run(engine, 3f);
        Vector3 settled = car.Body.Transform.Position;
        Quaternion settledRotation = car.Body.Transform.Rotation;

        // Compression = target position + load / spring; the lowered centre of mass sits between the axles.
        WheelCollider w = car.Wheels[0];
        // Each wheel bears a quarter of the weight, 1200 × 9.81 / 4 = 2943 N for the middle case.
        // Dividing by the spring rate gives metres, so the target position, a fraction of the
        // travel, is first multiplied by the travel.
        float expected = (w.SuspensionTargetPosition * w.SuspensionDistance) + (car.Body.Mass * 9.81f / 4f / w.SuspensionSpring);
        foreach (WheelCollider wheel in car.Wheels)
        {
            Assert.True(wheel.GetGroundHit(out WheelHit hit));
            Assert.Equal(expected, wheel.Compression * wheel.SuspensionDistance, 2);
            // The contact force may differ from a quarter of the weight by 10%, about 2649 to 3237
            // N at 1200 kg.
            Assert.InRange(hit.Force, car.Body.Mass * 9.81f / 4f * 0.9f, car.Body.Mass * 9.81f / 4f * 1.1f);
            Assert.True(MathF.Abs(hit.ForwardSlip) < 1e-3f && MathF.Abs(hit.SidewaysSlip) < 1e-3f);
        }

        // The peak over 300 frames is kept, with linear and angular speed added, so a tremble that
        // is still at the last frame, or one that only rocks the body, is found too.
        float maxSpeed = 0f;
        for (int i = 0; i < 300; i++)
        {
            engine.Step();
            maxSpeed = MathF.Max(maxSpeed, car.Body.Velocity.Length() + car.Body.AngularVelocity.Length());
        }
        Assert.True(Vector3.Distance(settled, car.Body.Transform.Position) < 1e-3f, $"drifted to {car.Body.Transform.Position} from {settled}");
        Assert.True(Mathx.Angle(settledRotation, car.Body.Transform.Rotation) < 0.05f);
        Assert.True(maxSpeed < 1e-3f, $"jitters at rest: {maxSpeed}");
        car.Wheels[0].GetWorldPose(out Vector3 wheelPosition, out _);
        // On ground at y = 0 the wheel's centre must stand one radius high, which ties the
        // reported wheel pose to the suspension's result.
        Assert.Equal(car.Wheels[0].Radius, wheelPosition.Y, 2);
    }

    [Fact]
    public void ChassisRestsStillOnTriangleGroundWithWheelsOnTriangleEdges()
    {
        TestChassis? car = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.StaticMesh(PhysicsFixtures.Grid(20, 2f), Vector3.Zero, "Floor");
            // Wheels at x = ±0.8 from 1.2: the right wheels sit exactly on the grid line x = 2, where rays can
            // slip between two triangles; z = 0.7 puts the front ones on z = 2.
            car = TestChassis.Create(new Vector3(1.2f, TestChassis.RideHeight + 0.05f, 0.7f));
        });
        PhysicsFixtures.Run(engine, 3f);
        Vector3 settled = car!.Body.Transform.Position;
        float maxSpeed = 0f;
        for (int i = 0; i < 180; i++)
        {
            engine.Step();
            // Checked in each frame and not only at the end, because a ray that slips between two
            // triangles may lose a wheel's contact for a single frame.
            Assert.Equal(4, car.Body.GroundedWheelCount);
            maxSpeed = MathF.Max(maxSpeed, car.Body.Velocity.Length());
        }
        Assert.True(maxSpeed < 1e-3f, $"jitters: {maxSpeed}");
        Assert.True(Vector3.Distance(settled, car.Body.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void AHardLandingSettlesUprightWithoutBouncingAway()
    {
        (GameEngine engine, TestChassis car) = CarOnGround(new Vector3(0f, 5f, 0f), Mathx.Euler(4f, 0f, 3f));
        using GameEngine owned = engine;
        // Falling from 5 m with 6 m/s already downward, the car hits the ground at roughly 11 m/s,
        // tilted by 4° and 3° so that the wheels do not all land together.
        car.Body.Velocity = new Vector3(0f, -6f, 8f);
        bool landed = false;
        float highestAfterLanding = 0f;
        for (int i = 0; i < 240; i++)
        {
            engine.Step();
            // Once set, this stays set when the wheels leave the ground again, so the height of a
            // bounce is counted while the 5 m of the start is not.
            landed |= car.Body.GroundedWheelCount > 0;
            if (landed)
            {
                highestAfterLanding = MathF.Max(highestAfterLanding, car.Body.Transform.Position.Y);
            }
        }
        Assert.True(highestAfterLanding < 1.5f, $"bounced to {highestAfterLanding}");
        // A dot product of 0.99 allows a tilt of about 8° from upright.
        Assert.True(Vector3.Dot(car.Body.Transform.Up, Vector3.UnitY) > 0.99f);
        // This also covers a car that never came down: the height above would then still be 0 and
        // pass its check.
        Assert.Equal(4, car.Body.GroundedWheelCount);
        Assert.True(car.Body.Velocity.Y is > -0.05f and < 0.05f);
    }

    [Fact]
    public void MotorTorqueAcceleratesTheChassisAndBrakeTorqueStopsIt()
    {
        (GameEngine engine, TestChassis car) = CarOnGround();
        using GameEngine owned = engine;
        // One second lets the drop onto the springs die out before the torque is applied.
        PhysicsFixtures.Run(engine, 1f);
        car.Drive(300f);
        PhysicsFixtures.Run(engine, 4f);
        float speed = car.ForwardSpeed;
        // 4 × 300 N·m at 0.34 m is about 3.5 kN on 1,200 kg: close to 2.9 m/s² less drag and the wheels' inertia.
        Assert.InRange(speed, 9f, 12f);
        Assert.True(car.Wheels[0].Rpm > 0f);
        Assert.True(MathF.Abs(car.Body.Transform.Position.X) < 0.05f, "drives straight");

        // The drive torque is removed first, so that the brake works against the car's motion
        // alone.
        car.Drive(0f);
        car.Brake(1500f);
        int frames = 0;
        // The limit of 600 frames ends the loop if the brake fails to stop the car. The check
        // after it then reports the frame count instead of the test hanging.
        while (car.ForwardSpeed > 0.05f && frames < 600)
        {
            engine.Step();
            frames++;
        }
        Assert.True(frames < 180, $"stopped in {frames} frames");
        PhysicsFixtures.Run(engine, 1f);
        Assert.True(car.Body.Velocity.Length() < 0.02f, "stays stopped under the brake");
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(-15f)]
    public void SteeringTurnsTheChassisTowardsTheSteeredSide(float steer)
    {
        (GameEngine engine, TestChassis car) = CarOnGround();
        using GameEngine owned = engine;
        car.Drive(250f);
        PhysicsFixtures.Run(engine, 2f);
        car.Steer(steer);
        PhysicsFixtures.Run(engine, 2f);
        // DeltaAngle turns the heading into a signed angle, so 330° reads as -30° and can be
        // compared with the sign of the steering. The car must turn by less than 180° for that
        // sign to hold.
        float yaw = Mathx.DeltaAngle(0f, car.Body.Transform.EulerAngles.Y);
        Assert.True(MathF.Sign(yaw) == MathF.Sign(steer) && MathF.Abs(yaw) > 20f, $"yaw {yaw}");
        Assert.True(MathF.Sign(car.Body.Transform.Position.X) == MathF.Sign(steer));
    }

    [Theory]
    [InlineData(150f, false)]
    [InlineData(400f, false)]
    [InlineData(3000f, true)]
    public void WheelspinRaisesForwardSlipPastTheSkidLimitWhileGentleDrivingStaysBelow(float torque, bool spins)
    {
        (GameEngine engine, TestChassis car) = CarOnGround();
        using GameEngine owned = engine;
        PhysicsFixtures.Run(engine, 1f);
        // At a radius of 0.34 m, 400 N·m on four wheels pushes with about 4.7 kN, while 3000 N·m
        // asks for about 35 kN, three times the car's weight of 11.8 kN.
        car.Drive(torque);
        float maxSlip = 0f, maxSide = 0f;
        for (int i = 0; i < 90; i++)
        {
            engine.Step();
            foreach (WheelCollider wheel in car.Wheels)
            {
                // Contact is required in each frame, since a wheel in the air reports zero slip
                // and would make gentle driving look better than it is.
                Assert.True(wheel.GetGroundHit(out WheelHit hit));
                maxSlip = MathF.Max(maxSlip, hit.ForwardSlip);
                maxSide = MathF.Max(maxSide, MathF.Abs(hit.SidewaysSlip));
            }
        }
        if (spins)
        {
            // The bounds leave a gap on purpose between gentle driving, below 0.2, and wheelspin,
            // above 0.5, so neither case hangs on an exact value.
            Assert.True(maxSlip > 0.5f, $"wheelspin slip {maxSlip}");
        }
        else
        {
            Assert.True(maxSlip < 0.2f, $"gentle slip {maxSlip}");
        }
        Assert.True(maxSide < 0.05f, $"side slip {maxSide}");
    }

    [Fact]
    public void ADriveSlipLimitHoldsAFlooredWheelAtThatSlipOnTheGroundAndInTheAir()
    {
        // Dropped from 3 m while rolling forward, floored all the way: the wheels spin up in the air only to the
        // limit over the hub's speed, land without a slip spike, and then drive near the limit instead of spinning
        // (without the limit the same torque spins the wheels past 0.5, see above).
        (GameEngine engine, TestChassis car) = CarOnGround(at: new Vector3(0f, 3f, 0f));
        using GameEngine owned = engine;
        foreach (WheelCollider wheel in car.Wheels)
        {
            wheel.DriveSlipLimit = 0.2f;
        }
        car.Body.Velocity = new Vector3(0f, 0f, 10f);
        car.Drive(3000f);
        float airSlip = 0f, groundSlip = 0f;
        for (int i = 0; i < 150; i++)
        {
            engine.Step();
            foreach (WheelCollider wheel in car.Wheels)
            {
                if (wheel.GetGroundHit(out WheelHit hit))
                {
                    groundSlip = MathF.Max(groundSlip, hit.ForwardSlip);
                }
                else
                {
                    float hub = Vector3.Dot(car.Body.Velocity, car.Body.Transform.Forward);
                    // A wheel in the air has no ground hit to read slip from, so it is worked out
                    // here: at a hub speed of 10 m/s and a rim speed of 12 m/s it is 2 / 10 = 0.2.
                    // Dividing by at least 1 keeps a very slow hub from inflating it.
                    airSlip = MathF.Max(airSlip, ((wheel.AngularVelocity * wheel.Radius) - hub) / MathF.Max(hub, 1f));
                }
            }
        }
        // The lower bound proves that the wheels do spin up in the air. With an upper bound alone,
        // wheels that never reacted to the torque would pass.
        Assert.True(airSlip is > 0.15f and < 0.21f, $"slip in the air {airSlip}");
        // On the ground the drive cuts out per tyre substep, so the slip may pass the limit by one substep's spin-up.
        Assert.True(groundSlip is > 0.1f and < 0.3f, $"slip on the ground {groundSlip}");
        Assert.True(car.ForwardSpeed > 14f, $"drives on at {car.ForwardSpeed} m/s");
    }

    [Fact]
    public void HardCorneringSlidesSidewaysPastTheSkidLimit()
    {
        (GameEngine engine, TestChassis car) = CarOnGround();
        using GameEngine owned = engine;
        car.Body.Velocity = new Vector3(0f, 0f, 25f);
        foreach (WheelCollider wheel in car.Wheels)
        {
            // Let the wheels roll at the road speed from the start.
            wheel.MotorTorque = 0f;
        }
        // Half a second of rolling straight comes before the steering, and the maximum is started
        // after it, so the slip measured comes from the turn.
        PhysicsFixtures.Run(engine, 0.5f);
        car.Steer(30f);
        float maxSide = 0f;
        for (int i = 0; i < 60; i++)
        {
            engine.Step();
            // The result can be ignored: without contact the hit is zeroed and adds nothing to the
            // maximum.
            car.Wheels[0].GetGroundHit(out WheelHit hit);
            maxSide = MathF.Max(maxSide, MathF.Abs(hit.SidewaysSlip));
        }
        Assert.True(maxSide > 0.3f, $"side slip {maxSide}");
    }

    [Fact]
    public void AChassisOnItsRoofReportsNoContactWithZeroedSlips()
    {
        (GameEngine engine, TestChassis car) = CarOnGround(new Vector3(0f, 1.2f, 0f), Mathx.Euler(0f, 0f, 180f));
        using GameEngine owned = engine;
        // The wheels are driven while they hang in the air, so zero slip below must come from the
        // missing contact and not from wheels at rest.
        car.Drive(500f);
        PhysicsFixtures.Run(engine, 2f);
        Assert.True(Vector3.Dot(car.Body.Transform.Up, -Vector3.UnitY) > 0.95f, "lies on its roof");
        foreach (WheelCollider wheel in car.Wheels)
        {
            Assert.False(wheel.GetGroundHit(out WheelHit hit));
            Assert.Equal(default, hit);
            Assert.Equal(Vector3.Zero, hit.Normal);
            Assert.False(wheel.IsGrounded);
        }
        Assert.Equal(0, car.Body.GroundedWheelCount);
    }

    [Fact]
    public void AWheelWithoutASimulatedBodyReportsNoContact()
    {
        WheelCollider? loose = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.Ground();
            var obj = new SceneObject("Loose");
            obj.Transform.Position = new Vector3(0f, 0.5f, 0f);
            // Neither this object nor a parent has a Rigidbody, so the wheel has nothing to attach
            // to although ground lies just below it.
            loose = obj.AddComponent<WheelCollider>();
        });
        engine.StepFrames(10);
        Assert.False(loose!.GetGroundHit(out WheelHit hit));
        Assert.Equal(default, hit);
        Assert.Null(loose.AttachedRigidbody);
    }

    [Fact]
    public void AFastCarDoesNotTunnelThroughARamp()
    {
        TestChassis? car = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.Ground(size: 2000f);
            // A 20 m ramp rising 6 m, starting at z = 60.
            var ramp = new Mesh("Ramp",
                new[] { new Vector3(-4f, 0f, 60f), new Vector3(4f, 0f, 60f), new Vector3(-4f, 6f, 80f), new Vector3(4f, 6f, 80f) },
                new[] { 0, 2, 1, 1, 2, 3 });
            // Static meshes stop bodies from one side only, so the order of the indices matters:
            // for 0, 2, 1 the cross product of the edges is (0, 160, -48), which points up and
            // back at the car.
            PhysicsFixtures.StaticMesh(ramp, Vector3.Zero, "Ramp");
            car = TestChassis.Create(new Vector3(0f, TestChassis.RideHeight, 0f));
        });
        PhysicsFixtures.Run(engine, 0.5f);
        // At 70 m/s the car covers about 1.2 m per frame at 60 frames a second, enough to skip
        // past a thin surface that is tested only at single positions.
        car!.Body.Velocity = new Vector3(0f, 0f, 70f);
        float highest = 0f;
        for (int i = 0; i < 180; i++)
        {
            engine.Step();
            Vector3 p = car.Body.Transform.Position;
            highest = MathF.Max(highest, p.Y);
            // A metre is left out at each end, where the car is only partly over the ramp.
            if (p.Z > 61f && p.Z < 79f)
            {
                // The hull's floor is 0.2 m above the body's origin: it must never be under the ramp's surface.
                float surface = (p.Z - 60f) * 0.3f;
                Assert.True(p.Y + 0.2f > surface, $"below the ramp at {p}");
            }
        }
        Assert.True(highest > 6f, $"launched off the ramp (highest {highest})");
        Assert.True(car.Body.Transform.Position.Z > 150f);
        Assert.True(car.Body.Transform.Position.Y > -0.1f, "above the ground after landing");
    }

    [Fact]
    public void ACarDrivesRoundALoopOnItsInnerSurfaceAndOutBesideTheWayIn()
    {
        const float radius = 12f, drift = 10f;
        TestChassis? car = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.Ground(size: 2000f);
            // The levels' own loop geometry: driving surface facing inward, closed by an outward shell, drifting
            // sideways so the way out passes beside the way in.
            PhysicsFixtures.StaticMesh(MeshLibrary.LoopTube(radius, 8f, 0f, 360f, lateralOffset: drift), new Vector3(0f, 0f, 40f), "Loop");
            car = TestChassis.Create(new Vector3(0f, TestChassis.RideHeight, 0f));
        });
        PhysicsFixtures.Run(engine, 0.5f);
        // Entering at 27 m/s leaves about 16 m/s after the climb of 24 m, if drag and motor are
        // ignored. Staying on the surface at the top takes about √(9.81 × 12) = 10.8 m/s.
        car!.Body.Velocity = new Vector3(0f, 0f, 27f);
        car.Drive(300f);
        float progress = 0f;
        bool overTheTop = false;
        for (int i = 0; i < 360 && progress < 360f; i++)
        {
            Vector3 p = car.Body.Transform.Position;
            // The angle round the loop's centre at y = 12, z = 40, counted from the bottom: 0° at
            // the entry, 90° on the far side at z = 52, 180° at the top, and -90° on the near
            // side, which is unwrapped to 270° below.
            float angle = MathF.Atan2(p.Z - 40f, radius - p.Y) * Mathx.Rad2Deg;
            // On the approach the angle is negative and would unwrap to nearly 290° at z = 0, so
            // progress starts only once the car has passed z = 40.
            if (p.Z > 40f || progress > 0f)
            {
                float unwrapped = angle < 0f ? angle + 360f : angle;
                // Progress never goes back. Past 300°, an angle that is small again means the lap
                // is complete, and exactly 360 is stored, which ends the loop and lets the final
                // check compare for equality.
                progress = progress > 300f && unwrapped < 60f ? 360f : MathF.Max(progress, unwrapped);
            }
            // A driver keeps to the middle of the drifting track.
            float target = drift * Mathx.Clamp01(progress / 360f);
            // Steers 6° for each metre off the target and takes back 4° for each m/s of sideways
            // speed, which damps the swing: 1 m off while closing at 0.5 m/s gives 6 - 2 = 4°. The
            // loop pitches the car about X, so its right stays near +X even upside down and the
            // sign holds.
            car.Steer(Mathx.Clamp((6f * (target - p.X)) - (4f * car.Body.Velocity.X), -10f, 10f));
            engine.Step();
            if (progress is > 150f and < 210f && Vector3.Dot(car.Body.Transform.Up, -Vector3.UnitY) > 0.9f &&
                car.Wheels.All(w => w.IsGrounded))
            {
                overTheTop = true;
            }
            if (progress is > 10f and < 350f)
            {
                float fromCentre = Vector2.Distance(new Vector2(p.Y, p.Z), new Vector2(radius, 40f));
                // The surface is 12 m from the centre and the body rides just inside it. A
                // distance of 12 or more means it broke through, and one of 10.5 or less means it
                // fell away.
                Assert.True(fromCentre is > 10.5f and < 12f, $"left the surface at {p} (radius {fromCentre}, {progress:F0}°)");
            }
        }
        Assert.True(overTheTop, "drove upside down over the top on its wheels");
        Assert.Equal(360f, progress);
        car.Steer(0f);
        PhysicsFixtures.Run(engine, 1f);
        Vector3 end = car.Body.Transform.Position;
        // The way out is displaced sideways by the full drift of 10 m, so an x near 10 shows that
        // the car followed the track past its own entry.
        Assert.True(end.Z > 60f && MathF.Abs(end.X - drift) < 2f, $"drove out beside the way in, at {end}");
        Assert.True(Vector3.Dot(car.Body.Transform.Up, Vector3.UnitY) > 0.95f, "upright after the loop");
    }
}
