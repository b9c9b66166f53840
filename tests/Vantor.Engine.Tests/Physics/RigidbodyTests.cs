/*
 * Checks how a Rigidbody responds to gravity, forces, drag, teleports, removal and moving ground
 * by running a real engine and comparing positions and velocities with hand-worked values. Each
 * test builds its scene in the callback of TestEngine.WithScene and keeps the bodies in locals
 * captured by it, then alternates between changing a body and stepping. Two time steps matter
 * throughout: a default frame is 1/60 s, while a physics step is 0.02 s, so tests that need one
 * step per frame pass 0.02 to Step explicitly.
 */
using System.Numerics;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void BoxFallsAndComesToRestOnTheGround()
    {
        Rigidbody? box = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.Ground();
            box = PhysicsFixtures.DynamicBox(new Vector3(0f, 5f, 0f), Vector3.One);
        });
        // Half a second of free fall covers about 1.2 m, so the box should be near y = 3.8, well
        // clear of the ground.
        engine.StepFrames(30);
        Assert.True(box!.Transform.Position.Y < 4.5f, "the box falls");
        PhysicsFixtures.Run(engine, 3f);
        // The ground's top is at 0 and the box is 1 m high, so its centre rests at 0.5; the range
        // leaves a few centimetres for contact penetration.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(box.Velocity.Length() < 0.05f, $"at rest, not {box.Velocity}");
        Vector3 before = box.Transform.Position;
        PhysicsFixtures.Run(engine, 2f);
        Assert.True(Vector3.Distance(before, box.Transform.Position) < 0.005f, "stays put");
    }

    [Fact]
    public void ImpulsesOfTwoFramesWithoutAStepBetweenThemAreBothAppliedInTheNextStep()
    {
        Rigidbody? body = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            body = PhysicsFixtures.DynamicBox(new Vector3(0f, 10f, 0f), Vector3.One, mass: 2f);
            body.UseGravity = false;
        });
        // 1/60 s frames against 1/50 s steps: find a frame that ran no physics step.
        long steps = engine.Clock.PhysicsStepCount;
        // Ends on a frame that left the step count unchanged, so steps still equals the clock's
        // count and can serve as the baseline for the check further down.
        while (true)
        {
            engine.Step();
            if (engine.Clock.PhysicsStepCount == steps)
            {
                break;
            }
            steps = engine.Clock.PhysicsStepCount;
        }
        // The frame before had a step; the next frame is certain to have one (five steps every six frames).
        body!.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        // The body is unrotated, so its own Z axis is the world's and this push shows up in
        // Velocity.Z.
        body.AddRelativeForce(new Vector3(0f, 0f, 2f), ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // The stepless frame left about 16.7 ms pending; 1 ms more stays below the 20 ms a step
        // needs. The next default frame brings the total to about 34 ms, enough for exactly one
        // step.
        engine.Step(0.001f); // a frame too short for a step: nothing is applied yet, nothing is lost
        Assert.Equal(Vector3.Zero, body.Velocity);
        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        engine.Step();
        Assert.Equal(steps + 1, engine.Clock.PhysicsStepCount);
        // Both X impulses must arrive together: (4 + 4) / 2 kg = 4 m/s. The Z impulse gives 2 / 2
        // = 1 m/s.
        Assert.Equal(4f, body.Velocity.X, 4);
        Assert.Equal(1f, body.Velocity.Z, 4);
        // One more frame shows that an impulse is used up by the step that applies it; a repeat
        // would raise X to 8.
        engine.Step();
        Assert.Equal(4f, body.Velocity.X, 4);
    }

    [Fact]
    public void TurningGravityOffOrOnActsFromTheNextStep()
    {
        Rigidbody? body = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
            body = PhysicsFixtures.DynamicBox(new Vector3(0f, 50f, 0f), Vector3.One, mass: 2f));
        engine.Step(0.02f);
        engine.Step(0.02f);
        Assert.True(body!.Velocity.Y < -0.1f, "falls while gravity is on");

        body.UseGravity = false;
        float before = body.Velocity.Y;
        engine.Step(0.02f);
        // With gravity off the body must coast at its current speed, neither stopping nor falling
        // faster.
        Assert.Equal(before, body.Velocity.Y, 5);
        engine.Step(0.02f);
        Assert.Equal(before, body.Velocity.Y, 5);

        body.UseGravity = true;
        engine.Step(0.02f);
        Assert.Equal(before - (9.81f * 0.02f), body.Velocity.Y, 3);
    }

    // While the game is paused (time scale 0) no step runs, so nothing added then may be saved up for the first
    // step after the pause; at a time scale above 0, frames without a step still carry their forces over.
    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Acceleration)]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    public void ForcesAddedWhilePausedAreNotSavedForTheStepAfterResuming(ForceMode mode)
    {
        Rigidbody? body = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            body = PhysicsFixtures.DynamicBox(new Vector3(0f, 10f, 0f), Vector3.One, mass: 2f);
            body.UseGravity = false;
        });
        var pusher = new SceneObject("Pusher").AddComponent<Probe>();
        bool paused = false;
        pusher.onUpdate = _ =>
        {
            // The flag limits the pushes to paused frames. It is cleared before the clock resumes,
            // so any motion seen later can only come from forces saved up during the pause.
            if (paused)
            {
                body!.AddForce(new Vector3(0f, 0f, 50f), mode);
                body.AddTorque(new Vector3(0f, 50f, 0f), mode);
            }
        };
        engine.Step();
        engine.Clock.TimeScale = 0f;
        paused = true;
        engine.StepFrames(180);
        paused = false;
        engine.Clock.TimeScale = 1f;
        // Three frames last 50 ms, which is enough for at least two physics steps, so a saved
        // force would have shown in the velocities.
        engine.StepFrames(3);

        Assert.Equal(Vector3.Zero, body!.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Fact]
    public void ForceModesScaleAsTheirNamesSay()
    {
        Rigidbody? heavy = null, light = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            heavy = PhysicsFixtures.DynamicBox(new Vector3(0f, 10f, 0f), Vector3.One, mass: 10f, name: "Heavy");
            light = PhysicsFixtures.DynamicBox(new Vector3(10f, 10f, 0f), Vector3.One, mass: 1f, name: "Light");
            heavy.UseGravity = light.UseGravity = false;
            // Angular drag would eat into the spin, which is expected to be exactly acceleration
            // times time.
            heavy.AngularDrag = light.AngularDrag = 0f;
        });
        engine.Step(0.02f);
        foreach (Rigidbody rb in new[] { heavy!, light! })
        {
            rb.AddForce(new Vector3(100f, 0f, 0f));                      // 100 N over one 0.02 s step
            rb.AddForce(new Vector3(0f, 5f, 0f), ForceMode.Acceleration); // 5 m/s² whatever the mass
            rb.AddTorque(new Vector3(0f, 50f, 0f), ForceMode.Acceleration);
        }
        engine.Step(0.02f);
        // A plain force divides by mass: 100 / 10 × 0.02 = 0.2 m/s for the heavy box, 100 / 1 ×
        // 0.02 = 2 for the light one. The acceleration modes ignore it, so both boxes reach 5 ×
        // 0.02 = 0.1 m/s and 50 × 0.02 = 1 rad/s.
        Assert.Equal(0.2f, heavy!.Velocity.X, 3);
        Assert.Equal(2f, light!.Velocity.X, 3);
        Assert.Equal(0.1f, heavy.Velocity.Y, 3);
        Assert.Equal(0.1f, light.Velocity.Y, 3);
        Assert.Equal(1f, heavy.AngularVelocity.Y, 3);
        Assert.Equal(1f, light.AngularVelocity.Y, 3);
    }

    [Fact]
    public void HighDragSlowsASlidingBodyFaster()
    {
        float Slide(float drag)
        {
            Rigidbody? body = null;
            using GameEngine engine = TestEngine.WithScene(_ =>
            {
                // Friction is removed from both surfaces, and the box starts already resting on
                // the ground, so drag alone slows it.
                PhysicsFixtures.Ground().Friction = 0f;
                body = PhysicsFixtures.DynamicBox(new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
                body.Drag = drag;
                body.GetComponent<BoxCollider>()!.Friction = 0f;
            });
            body!.Velocity = new Vector3(0f, 0f, 10f);
            PhysicsFixtures.Run(engine, 1f);
            Assert.Equal(drag, body.Drag);
            return body.Velocity.Z;
        }
        // Speed decays roughly as 10 × e^(-drag × time): after 1 s that is about 9.5 for a drag of
        // 0.05 and 3.7 for a drag of 1.
        float low = Slide(0.05f), high = Slide(1f);
        Assert.True(low > 9f, $"low drag keeps its speed ({low})");
        Assert.InRange(high, 3f, 4.2f); // about 10 / e
    }

    [Fact]
    public void SettingTheTransformTeleportsTheBodyAndKeepsItsVelocity()
    {
        Rigidbody? body = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            body = PhysicsFixtures.DynamicBox(new Vector3(0f, 10f, 0f), Vector3.One);
            body.UseGravity = false;
        });
        body!.Velocity = new Vector3(1f, 0f, 0f);
        engine.StepFrames(6);
        body.Transform.SetPositionAndRotation(new Vector3(100f, 20f, 0f), Mathx.Euler(0f, 90f, 0f));
        engine.Step(0.02f);
        // One step at 1 m/s adds 0.02 m to the new position. Had the simulation overwritten the
        // teleport with its own pose, X would still be near 0.1.
        Assert.InRange(body.Transform.Position.X, 100f, 100.05f);
        Assert.Equal(20f, body.Transform.Position.Y, 3);
        Assert.Equal(90f, body.Transform.EulerAngles.Y, 1);
        // Velocity is in world axes, so the 90° yaw does not turn it.
        Assert.Equal(1f, body.Velocity.X, 3);
    }

    [Fact]
    public void CentreOfMassIsInBodyAxesAndChangesHowAnOffsetForceTurns()
    {
        Rigidbody? body = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            body = PhysicsFixtures.DynamicBox(new Vector3(0f, 10f, 0f), new Vector3(2f, 1f, 4f));
            body.UseGravity = false;
            body.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
            body.CenterOfMass = new Vector3(0f, 0f, 1f);
        });
        engine.Step(0.02f);
        // Body forward (+Z) is world +X after the 90° yaw.
        Assert.Equal(1f, body!.WorldCenterOfMass.X, 3);
        // Moving the centre of mass must not shift the object itself.
        Assert.Equal(0f, body.Transform.Position.X, 3);
        // A push through the centre of mass does not turn the body.
        body.AddForceAtPosition(new Vector3(0f, 0f, 100f), body.WorldCenterOfMass, ForceMode.Impulse);
        engine.Step(0.02f);
        // Were the centre of mass still at the object's origin, this push would act on a 1 m lever
        // arm along X and spin the body about Y.
        Assert.True(body.AngularVelocity.Length() < 1e-4f);
        Assert.True(body.Velocity.Z > 0f);
    }

    [Fact]
    public void DestroyingTheRigidbodyLeavesTheObjectInPlaceAsAStaticObstacle()
    {
        Rigidbody? body = null;
        Rigidbody? faller = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.Ground();
            body = PhysicsFixtures.DynamicBox(new Vector3(0f, 3f, 0f), new Vector3(2f, 1f, 2f), name: "Remote");
            body.UseGravity = false;
        });
        engine.StepFrames(3);
        Component.Destroy(body);
        // The removal is checked only after a frame has run.
        engine.Step();
        Assert.True(body!.IsDestroyed);
        Assert.Null(body.SceneObject.GetComponent<Rigidbody>());
        engine.PhysicsWorld.Gravity = new Vector3(0f, -9.81f, 0f);
        PhysicsFixtures.Run(engine, 1f);
        Assert.Equal(3f, body.Transform.Position.Y, 3);
        // Moved by code, it stays where it is put, and what falls on it lands on it.
        body.Transform.Position = new Vector3(5f, 3f, 0f);
        faller = PhysicsFixtures.DynamicBox(new Vector3(5f, 6f, 0f), new Vector3(0.5f, 0.5f, 0.5f), mass: 1f, name: "Faller");
        PhysicsFixtures.Run(engine, 2f);
        Assert.Equal(5f, body.Transform.Position.X, 3);
        // The obstacle's top is at 3 + 0.5 = 3.5 and the faller's half height is 0.25, so it rests
        // at 3.75. If the collider had not followed the move to x = 5, the faller would drop
        // through to the ground.
        Assert.InRange(faller.Transform.Position.Y, 3.7f, 3.8f);
    }

    [Fact]
    public void ABodyRidesAPlatformThatCodeMovesAndStaysOnItWhenTheStepIsTooLargeToCarry()
    {
        Rigidbody? box = null;
        BoxCollider? platform = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            var obj = new SceneObject("Platform");
            obj.Transform.Position = new Vector3(0f, 0f, 0f);
            platform = obj.AddComponent<BoxCollider>();
            platform.Size = new Vector3(60f, 1f, 60f);
            platform.Friction = 1f;
            // The platform has no Rigidbody, so its speed must be worked out from these position
            // changes for friction to carry the box.
            obj.AddComponent<StepAction>().action = a =>
            {
                // Moves 5 cm per step (2.5 m/s) along x.
                a.Transform.Position += new Vector3(0.05f, 0f, 0f);
            };
            box = PhysicsFixtures.DynamicBox(new Vector3(0f, 1f, 0f), Vector3.One);
        });
        PhysicsFixtures.Run(engine, 4f);
        Assert.Equal(2.5f, box!.Velocity.X, 1);
        Assert.InRange(box.Transform.Position.Y, 0.97f, 1.03f);
        // The box starts at rest and slips until friction brings it up to 2.5 m/s, so it trails
        // the platform; a lag that kept growing would mean it was not carried.
        float lag = platform!.Transform.Position.X - box.Transform.Position.X;
        Assert.InRange(lag, -0.2f, 1.5f);

        // A jump of the kind a level makes to follow the car (30 m ahead, 5 m down) is a teleport: the body is not
        // flung, it drops onto the platform again.
        platform.SceneObject.GetComponent<StepAction>()!.Enabled = false;
        engine.Step(0.02f);
        // The jump equals half the platform's width, which leaves the trailing box about over the
        // rear edge. Its remaining forward speed carries it roughly 2 m inwards during the 1 s
        // fall.
        platform.Transform.Position += new Vector3(30f, -5f, 0f);
        PhysicsFixtures.Run(engine, 2f);
        Assert.InRange(box.Transform.Position.Y, -4.03f, -3.97f);
        // Read as motion, 30 m in one 0.02 s step would be 1500 m/s; the box may keep only the
        // speed it was riding at.
        Assert.True(MathF.Abs(box.Velocity.X) < 3f, $"not flung: {box.Velocity}");
    }
}
