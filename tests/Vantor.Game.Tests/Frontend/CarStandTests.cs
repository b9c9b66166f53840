/*
 * Checks the turntable that shows a car: a swipe starts one turn of a fixed angle, further swipes
 * are ignored until it ends, and the table stops at its target. Turntable builds the scene at a
 * chosen yaw, and the tests then call Rotate and step the engine until ShouldRotate is false.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Frontend;

namespace Vantor.Game.Tests.Frontend;

public class CarStandTests
{
    /// <summary>A turntable with its forward axis up, turned to <paramref name="yaw"/>, 30 degrees per swipe at 30 degrees a second.</summary>
    private static (GameEngine Engine, CarStandRotator Rotator) Turntable(float yaw)
    {
        GameEngine engine = TestGame.Create();
        engine.AddScene("Stand", _ =>
        {
            var table = new SceneObject("Turntable");
            Quaternion up = Mathx.Euler(-90f, 0f, 0f);
            table.Transform.Rotation = up;
            CarStandRotator rotator = table.AddComponent<CarStandRotator>();
            // Yaw is read after the table has been tilted upright, and only the difference is
            // turned about the world's Y axis. The table thus ends at the wanted yaw whatever the
            // tilted pose itself reads as.
            table.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (yaw - rotator.Yaw) * Mathx.Deg2Rad) * up;
            rotator.angle = 30f;
            rotator.speed = 30f;
        });
        engine.Scenes.LoadNow("Stand");
        engine.Step();
        return (engine, SceneObject.Find("Turntable")!.GetComponent<CarStandRotator>()!);
    }

    /// <summary>
    /// Only the sign of the drag counts, and zero counts as positive. From 350 the sum 380 wraps to
    /// 20, and from 10 the difference -20 wraps to 340.
    /// </summary>
    [Theory]
    [InlineData(350f, 12f, 20f)]
    [InlineData(10f, -12f, 340f)]
    [InlineData(100f, 0f, 130f)]
    public void ASwipeTurnsOneAngleInItsDirectionWrappingOnceAndASecondSwipeMeanwhileIsIgnored(float start, float drag, float target)
    {
        (GameEngine engine, CarStandRotator rotator) = Turntable(start);
        using (engine)
        {
            Assert.Equal(start, rotator.Yaw, 2);
            rotator.Rotate(drag);
            Assert.Equal(target, rotator.TargetRotation, 2);
            Assert.Equal(drag < 0 ? -30f : 30f, rotator.speed);

            engine.StepFrames(10);
            // Minus drag minus one gives a swipe the other way in each row: -13, 11 and -1. It
            // comes in the middle of a turn that takes about a second, so the target must not
            // move.
            rotator.Rotate(-drag - 1f);
            Assert.Equal(target, rotator.TargetRotation, 2);

            Assert.True(engine.StepUntil(() => !rotator.ShouldRotate, 200));
            engine.StepFrames(3);
            // DeltaAngle measures the short way round, so yaws on either side of 0 still count as
            // close.
            Assert.InRange(MathF.Abs(Mathx.DeltaAngle(rotator.Yaw, target)), 0f, CarStandRotator.ArrivalWindow);
            // A turn to the left runs with speed -30; once it ends the sign must be restored for
            // the next swipe.
            Assert.Equal(30f, rotator.speed);
            Assert.Equal(rotator.initialSpeed, rotator.speed);
        }
    }

    [Fact]
    public void ATurnThatEndsOnFullCircleStopsThere()
    {
        // 330 + 30 is 360, which the yaw reads as 0: the turn still ends there instead of going round again.
        (GameEngine engine, CarStandRotator rotator) = Turntable(330f);
        using (engine)
        {
            rotator.Rotate(1f);
            // Exactly 360 is kept as it is and not wrapped to 0, unlike the 380 above that becomes
            // 20.
            Assert.Equal(360f, rotator.TargetRotation, 2);
            Assert.True(engine.StepUntil(() => !rotator.ShouldRotate, 200));
            Assert.InRange(MathF.Abs(Mathx.DeltaAngle(rotator.Yaw, 0f)), 0f, CarStandRotator.ArrivalWindow);
        }
    }
}
