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
            PhysicsFixtures.Ground();
            car = TestChassis.Create(new Vector3(0, TestChassis.RideHeight + 0.2f, 0));
        });
        for (int i = 0; i < 300; i++)
        {
            if (i == 120) { car!.Drive(400); }
            if (i == 220) { car!.Drive(0); car.Brake(3000); }
            engine.Step(0.02f);
            if (i % 10 == 0)
            {
                car!.Wheels[0].GetGroundHit(out WheelHit h);
                output.WriteLine($"{i} pos {car.Body.Transform.Position} v {car.Body.Velocity} fwd {car.ForwardSpeed:F3} load {h.Force:F0} slip {h.ForwardSlip:F3}/{h.SidewaysSlip:F3} comp {car.Wheels[0].Compression:F3} rpm {car.Wheels[0].Rpm:F1}");
            }
        }
    }
}
