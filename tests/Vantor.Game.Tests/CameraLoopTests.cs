/*
 * Runs a car through a trigger zone tagged "Loop" and checks that the camera rig is parented to
 * the car inside the zone and let go again outside it. Each test builds its objects in the
 * AddScene callback, so the captured rig and car stay null until LoadNow has run. After that the
 * test moves time by hand: it places the car or lets LoopRide place it, steps the engine, then
 * reads the rig's parent, target and pose. The last test covers a main camera that has no rig
 * above it.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Game.Tests;

public class CameraLoopTests
{
    private static readonly Vector3 CarSize = new(1.8f, 0.5f, 4.2f);

    /// <summary>The player's car with the loop locker: floating free, or kinematic when a script moves it.</summary>
    private static SceneObject Car(Vector3 size, bool onRails = false)
    {
        var car = new SceneObject("Car") { Tag = "Player" };
        Rigidbody body = car.AddComponent<Rigidbody>();
        if (onRails)
        {
            body.IsKinematic = true;
        }
        else
        {
            // With gravity off the car stays where a test puts it, so a change in position between
            // steps comes from the test itself.
            body.UseGravity = false;
        }
        car.AddComponent<BoxCollider>().Size = size;
        car.AddComponent<CameraLoopLocker>();
        return car;
    }

    private static void LoopZone(Vector3 position, Vector3 size)
    {
        var loop = new SceneObject("LoopZone") { Tag = "Loop" };
        loop.Transform.Position = position;
        BoxCollider zone = loop.AddComponent<BoxCollider>();
        zone.Size = size;
        zone.IsTrigger = true;
    }

    [Fact]
    public void DrivingThroughALoopZoneCarriesTheCameraRigWithTheCar()
    {
        using GameEngine engine = TestGame.Create();
        CameraRig? rig = null;
        SceneObject? car = null;
        engine.AddScene("City_6", _ =>
        {
            rig = CameraRig.Build();
            car = Car(CarSize);
            LoopZone(new Vector3(0f, 0f, 50f), new Vector3(10f, 10f, 10f));
        });
        engine.Scenes.LoadNow("City_6");
        engine.StepFrames(3);
        Assert.Same(car!.Transform, rig!.Target);

        // The car jumps straight to the centre of the zone; a single step must be enough for the
        // rig to become its child and drop its own target.
        car.Transform.Position = new Vector3(0f, 0f, 50f);
        engine.Step(0.02f);
        Assert.Same(car.Transform, rig.Transform.Parent);
        Assert.False(rig.AutoTargetPlayer);
        Assert.Null(rig.Target);
        Vector3 offset = rig.Transform.Position - car.Transform.Position;
        // This point is still inside the zone, 2 m up and 2 m on, so an unchanged offset shows
        // that the parent link moves the rig rather than its follow logic.
        car.Transform.Position = new Vector3(0f, 2f, 52f);
        engine.Step(0.02f);
        Assert.Equal(offset, rig.Transform.Position - car.Transform.Position); // carried rigidly

        // Well past the zone at z = 50. The same step must clear the parent and turn
        // AutoTargetPlayer back on; the target is read one step later.
        car.Transform.Position = new Vector3(0f, 0f, 100f);
        engine.Step(0.02f);
        Assert.Null(rig.Transform.Parent);
        Assert.True(rig.AutoTargetPlayer);
        engine.Step(0.02f);
        Assert.Same(car.Transform, rig.Target); // the rig found the car again by itself
    }

    /// <summary>A car on rails through a loop zone: straight in, round a loop that drifts sideways, straight out.</summary>
    private sealed class LoopRide : Behaviour
    {
        public const float Speed = 20f, Radius = 8f, Drift = 10f, LoopStart = 40f;
        /// <summary>
        /// Distance driven along the whole path in metres. The pose is computed from it alone on
        /// each physics step.
        /// </summary>
        public float travelled;

        protected override void OnPhysicsStep()
        {
            travelled += Speed * Time.FixedDeltaTime;
            // About 50.27 m for a radius of 8. The path is straight up to 40 m, looping up to
            // about 90.27 m, and straight again after that.
            float loopLength = 2f * MathF.PI * Radius;
            if (travelled < LoopStart)
            {
                Transform.SetPositionAndRotation(new Vector3(0f, 0f, travelled), Quaternion.Identity);
                return;
            }
            float inLoop = travelled - LoopStart;
            // At the end of the ring the loop formula gives (10, 0, 40), which is where this
            // straight begins, so the car does not jump between the two.
            if (inLoop > loopLength)
            {
                Transform.SetPositionAndRotation(new Vector3(Drift, 0f, LoopStart + inLoop - loopLength), Quaternion.Identity);
                return;
            }
            // Arc length over radius gives radians: 12.57 m into the loop is a quarter turn, which
            // puts the car at (2.5, 8, 48). The negative angle about X tips the nose from +Z
            // towards +Y, along the climb.
            float angle = inLoop / Radius;
            var position = new Vector3(Drift * angle / (2f * MathF.PI), Radius * (1f - MathF.Cos(angle)), LoopStart + (Radius * MathF.Sin(angle)));
            Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle));
        }
    }

    [Fact]
    public void TheCameraLeavesALoopSmoothlyAndEndsUpBehindTheCarAgain()
    {
        using GameEngine engine = TestGame.Create();
        CameraRig? rig = null;
        SceneObject? car = null;
        engine.AddScene("City_6", _ =>
        {
            rig = CameraRig.Build();
            car = Car(CarSize, onRails: true);
            car.AddComponent<LoopRide>();
            // Centred at (5, 8, 40) with size 19 x 18 x 18, so the ring, 16 m across, fits with 2
            // m to spare in height and length.
            LoopZone(new Vector3(LoopRide.Drift * 0.5f, LoopRide.Radius, LoopRide.LoopStart),
                new Vector3(LoopRide.Drift + 9f, (LoopRide.Radius * 2f) + 2f, (LoopRide.Radius * 2f) + 2f));
        });
        engine.Scenes.LoadNow("City_6");
        Transform camera = rig!.Camera!.Transform;
        bool locked = false, released = false;
        Vector3 lastPosition = camera.Position;
        Quaternion lastRotation = camera.Rotation;
        // Seven seconds at 20 m/s is about 140 m: the run-in, the loop and nearly 50 m of straight
        // for the camera to settle on.
        for (int frame = 0; frame < 60 * 7; frame++)
        {
            engine.Step(1f / 60f);
            locked |= rig.Transform.Parent == car!.Transform;
            // A release counts after a lock has been seen; otherwise the rig's missing parent at
            // the start would pass for one.
            released |= locked && rig.Transform.Parent is null;
            // The first second is left out of the limits while the camera settles. The car is then
            // about 20 m along, still short of the loop.
            if (frame > 60)
            {
                float moved = Vector3.Distance(camera.Position, lastPosition);
                float turned = Mathx.Angle(camera.Rotation, lastRotation);
                // The limit is 20 / 60 * 1.6 + 0.1, about 0.63 m a frame, against the car's own
                // 0.33 m. In the loop the car turns about 2.4 degrees a frame, under the 6 allowed
                // below.
                Assert.True(moved < (LoopRide.Speed / 60f * 1.6f) + 0.1f, $"frame {frame}: the camera jumped {moved:0.00} m");
                Assert.True(turned < 6f, $"frame {frame}: the camera swung {turned:0.0} degrees in one frame");
            }
            lastPosition = camera.Position;
            lastRotation = camera.Rotation;
        }
        Assert.True(locked && released, "the loop zone never held and let go of the rig");
        // Points from camera to car. The car leaves along +Z, so a Z part above 5 means the camera
        // trails it by more than 5 m.
        Vector3 behind = car!.Transform.Position - camera.Position;
        Assert.True(Vector3.Dot(behind, Vector3.UnitZ) > 5f && MathF.Abs(behind.X) < 1f, $"the camera is not behind the car: {behind}");
    }

    [Fact]
    public void WithoutARigAboveTheMainCameraTheLockerDoesNothing()
    {
        using GameEngine engine = TestGame.Create();
        SceneObject? car = null;
        engine.AddScene("City_6", _ =>
        {
            new SceneObject("MainCamera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            // The car starts at the origin, inside the zone, so the locker has a loop to react to
            // from the beginning.
            car = Car(Vector3.One);
            LoopZone(Vector3.Zero, new Vector3(10f, 10f, 10f));
        });
        engine.Scenes.LoadNow("City_6");
        engine.StepFrames(3);
        Assert.Equal(0, car!.Transform.ChildCount);
    }
}
