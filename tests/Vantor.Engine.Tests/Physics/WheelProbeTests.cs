/*
 * Drives a test car into a loop at 27 m/s and writes the state of its body and wheels to the test
 * output as it goes. It asserts nothing and serves for reading the numbers.
 */
using System.Numerics;
using Vantor.Engine.Physics;
using Vantor.Engine.Timing;
using Xunit.Abstractions;

namespace Vantor.Engine.Tests.Physics;

public class WheelProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Telemetry()
    {
        TestChassis? car = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.Ground(size: 2000f);
            PhysicsFixtures.StaticMesh(WheelColliderTests.Loop(radius: 12f, width: 8f, shift: 0f, z0: 40f), Vector3.Zero, "Loop");
            car = TestChassis.Create(new Vector3(0, TestChassis.RideHeight, 0));
        });
        PhysicsFixtures.Run(engine, 0.5f);
        car!.Body.Velocity = new Vector3(0f, 0f, 27f);
        car.Drive(300f);
        for (int i = 0; i < 200; i++)
        {
            engine.Step(0.02f);
            // One line for every fourth step of 0.02 s, so 50 lines cover 4 s.
            if (i % 4 == 0)
            {
                // One digit per wheel in the order of car.Wheels, so "1101" means the third is off
                // the ground.
                string g = string.Join("", car.Wheels.Select(w => w.IsGrounded ? "1" : "0"));
                car!.Wheels[0].GetGroundHit(out WheelHit h);
                output.WriteLine($"{i} pos {car.Body.Transform.Position} up {car.Body.Transform.Up} fwd {car.ForwardSpeed:F2} g {g} load {h.Force:F0} slip {h.ForwardSlip:F3}/{h.SidewaysSlip:F3} comp {car.Wheels[0].Compression:F2}");
            }
        }
    }
}
