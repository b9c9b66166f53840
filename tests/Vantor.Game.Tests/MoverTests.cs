/*
 * Pins how PlatformMover shifts a 20 by 20 platform under the tagged car, in horizontal jumps of
 * 30 and in height towards yTarget. Each test builds a one-platform, one-car scene through the
 * Platform helper, advances the engine by fixed 0.02 steps and reads the platform's position. The
 * engine is handed to the test, which disposes it through using.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Game.Tests;

public class MoverTests
{
    /// <summary>
    /// The scene callback assigns both locals while LoadNow runs, so the null-forgiving return
    /// depends on loading before returning. Gravity is off so that the car keeps the position and
    /// velocity a test gives it.
    /// </summary>
    private static (GameEngine Engine, PlatformMover Platform, Rigidbody Car) Platform(Vector3 platformAt, Vector3 carAt, float yTarget = 0f)
    {
        GameEngine engine = TestGame.Create();
        PlatformMover? mover = null;
        Rigidbody? body = null;
        engine.AddScene("City_5", _ =>
        {
            var platform = new SceneObject("Platform");
            platform.Transform.Position = platformAt;
            platform.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            mover = platform.AddComponent<PlatformMover>();
            mover.yTarget = yTarget;
            var car = new SceneObject("Car") { Tag = "Player" };
            car.Transform.Position = carAt;
            body = car.AddComponent<Rigidbody>();
            body.UseGravity = false;
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4.2f);
        });
        engine.Scenes.LoadNow("City_5");
        return (engine, mover!, body!);
    }

    [Fact]
    public void APlatformJumpsTowardAFarCarAndSinks()
    {
        (GameEngine engine, PlatformMover platform, _) = Platform(Vector3.Zero, new Vector3(0f, 10f, 26f));
        using (engine)
        {
            engine.Step(0.02f);
            // The z gap of 26 triggers a jump of 30 and a drop of 5. The second step leaves a gap
            // of only -4, so nothing jumps again.
            Assert.Equal(new Vector3(0f, -5f, 30f), platform.Transform.Position); // a standing car leaves the height
            engine.Step(0.02f);
            Assert.Equal(new Vector3(0f, -5f, 30f), platform.Transform.Position);
        }
    }

    [Fact]
    public void BothAxesFarMovesAlongXFirstThenZ()
    {
        (GameEngine engine, PlatformMover platform, _) = Platform(Vector3.Zero, new Vector3(-26f, 10f, 26f));
        using (engine)
        {
            engine.Step(0.02f);
            // One axis moves per step, and each jump costs another 5 of height: -5 here, -10 after
            // the z jump.
            Assert.Equal(new Vector3(-30f, -5f, 0f), platform.Transform.Position);
            engine.Step(0.02f);
            Assert.Equal(new Vector3(-30f, -10f, 30f), platform.Transform.Position);
        }
    }

    [Theory]
    [InlineData(35f, -5f)] // half of the remaining height
    [InlineData(70f, 0f)]
    [InlineData(140f, 0f)]
    [InlineData(0f, -10f)]
    public void APlatformRisesToItsTargetWithTheCarsSpeed(float speed, float height)
    {
        (GameEngine engine, PlatformMover platform, Rigidbody car) = Platform(new Vector3(0f, -10f, 0f), new Vector3(0f, 5f, 0f));
        using (engine)
        {
            car.Velocity = new Vector3(speed, 0f, 0f);
            engine.Step(0.02f);
            // The gap is 10: speed 35 closes 5 of it, 70 closes it all, and 140 must not overshoot
            // the target.
            Assert.Equal(height, platform.Transform.Position.Y, 4);
        }
    }

    [Fact]
    public void APlatformAtItsTargetHeightIsNotMovedVertically()
    {
        (GameEngine engine, PlatformMover platform, Rigidbody car) = Platform(new Vector3(0f, 3f, 0f), new Vector3(0f, 5f, 0f), yTarget: 3f);
        using (engine)
        {
            car.Velocity = new Vector3(0f, 0f, 50f);
            engine.Step(0.02f);
            Assert.Equal(new Vector3(0f, 3f, 0f), platform.Transform.Position);
        }
    }
}
