/*
 * Drives a real car on the proving ground and checks where the level's camera rig ends up: clear
 * of walls, close behind at speed and in a jump, and on the trailing side when the car reverses.
 * The private Track helper puts car and rig into one scene; a test then sets the virtual axes,
 * steps the engine and compares the camera's position with the car's. The car track owns the
 * engine, so each test holds it in a using declaration while it reads the rig.
 */
using System.Numerics;
using Vantor.Content;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;

namespace Vantor.Game.Tests.Vehicle;

/// <summary>The level camera rig following a real car on the proving ground.</summary>
public class CameraFollowTests
{
    /// <summary>
    /// Adds the walls first and the rig second, both inside the scene callback, where
    /// CarTrack.Create runs them before it instantiates the car. The scene has loaded by the time
    /// Create returns, so rig is set when it is handed back.
    /// </summary>
    private static (CarTrack Track, CameraRig Rig) Track(Action? walls = null, Quaternion? rotation = null)
    {
        CameraRig? rig = null;
        CarTrack track = CarTrack.Create(rotation: rotation, extra: () =>
        {
            walls?.Invoke();
            rig = CameraRig.Build();
        });
        return (track, rig!);
    }

    private static Vector3 CameraPosition(CameraRig rig) => rig.Camera!.Transform.Position;

    /// <summary>The camera is outside every solid collider (the car's own too) and sees the car with nothing in between.</summary>
    private static void AssertClear(CarTrack track, CameraRig rig, string when)
    {
        PhysicsWorld physics = track.Engine.PhysicsWorld;
        Vector3 camera = CameraPosition(rig);
        Assert.False(physics.CheckSphere(camera, 0.1f), $"{when}: the camera at {camera} is inside a collider");
        // The ray ends at a point 0.6 m above the car's position, so nothing beyond the car
        // counts. It may meet the car's own colliders first, which is why a hit on the car's body
        // passes.
        Vector3 toCar = track.Car.Transform.Position + new Vector3(0f, 0.6f, 0f) - camera;
        if (physics.Raycast(camera, toCar, out RaycastHit hit, toCar.Length()))
        {
            Assert.True(hit.Rigidbody == track.Body, $"{when}: {hit.Collider.SceneObject.Name} stands between the camera and the car");
        }
    }

    /// <summary>
    /// These strings are also the keys of both switches in the test. The building scene is the
    /// default arm, so a new name without arms of its own would just repeat that run.
    /// </summary>
    public static TheoryData<string> WallCases() => new() { "backed against a wall", "into a wall and back out", "round a building's corner" };

    [Theory]
    [MemberData(nameof(WallCases))]
    public void DrivingIntoWallsNeverPutsTheCameraInsideOne(string scene)
    {
        (CarTrack track, CameraRig rig) = scene switch
        {
            "backed against a wall" => Track(() => ProvingGround.Wall(new Vector3(0f, 0f, -3f), new Vector3(30f, 10f, 1f))),
            "into a wall and back out" => Track(() => ProvingGround.Wall(new Vector3(0f, 0f, 25f), new Vector3(60f, 10f, 1f), yaw: 10f)),
            _ => Track(() => ProvingGround.Wall(new Vector3(14f, 0f, 6f), new Vector3(22f, 12f, 36f), name: "Building")),
        };
        using CarTrack _ = track;
        (float Seconds, float Steer, float Throttle)[] script = scene switch
        {
            "backed against a wall" => [(1.5f, 0f, 0f), (3f, 0f, -1f), (1.5f, 0.6f, 1f), (3f, -0.8f, -1f)],
            // Each reverses away from the wall it hit, so the camera swings round to the wall's side.
            "into a wall and back out" => [(4f, 0f, 1f), (3f, 0f, -1f), (2f, -1f, 1f)],
            // Up the street beside the building, then hard right round its far corner.
            _ => [(2.6f, 0f, 1f), (1.2f, 1f, 0.6f), (2f, 0.2f, 1f)],
        };
        foreach ((float seconds, float steer, float throttle) in script)
        {
            CarTrack.Axes(horizontal: steer, vertical: throttle);
            // A leg of 1.5 s makes 90 steps, with a check after each, so a single frame inside a
            // wall fails.
            for (int frame = 0; frame < seconds * 60f; frame++)
            {
                track.Engine.Step(1f / 60f);
                AssertClear(track, rig, $"{scene}, {track.Engine.Clock.RealtimeSinceStartup:0.00} s");
            }
        }
    }

    [Fact]
    public void AFastCarAndItsJumpStayCloseInFrontOfTheCamera()
    {
        (CarTrack track, CameraRig rig) = Track();
        using CarTrack _ = track;
        CarTrack.Axes(vertical: 1f, fire1: 1f);
        track.Seconds(2f);
        float limit = 6f + rig.SpeedDistance + 2f;
        for (int frame = 0; frame < 360; frame++)
        {
            // Comes 3 s into the loop and leaves another 180 frames, 3 s, to watch the flight.
            if (frame == 180)
            {
                track.Body.Velocity += new Vector3(0f, 14f, 0f); // off a kicker: about 3 s in the air
            }
            track.Engine.Step(1f / 60f);
            Vector3 car = track.Car.Transform.Position;
            Vector3 camera = CameraPosition(rig);
            Assert.True(Vector3.Distance(car, camera) < limit, $"frame {frame}: the camera trails {Vector3.Distance(car, camera):0.0} m behind");
            // Height is taken out of the velocity so that rising or falling does not count. A
            // standing car would give 0 and fail, so the run-up before the loop is needed.
            Assert.True(Vector3.Dot(car - camera, track.Body.Velocity with { Y = 0f }) > 0f, $"frame {frame}: the camera is not behind the car");
        }
        Assert.True(track.Body.Velocity.Z > 30f, "the car never got fast");
    }

    [Fact]
    public void AReversingCarIsWatchedFromBehindItsDirectionOfTravelAndFromBehindAgainWhenItDrivesOn()
    {
        (CarTrack track, CameraRig rig) = Track();
        using CarTrack _ = track;
        track.Seconds(1f);
        CarTrack.Axes(vertical: -1f);
        track.Seconds(4f);
        Vector3 velocity = track.Body.Velocity;
        Assert.True(velocity.Z < -4f, "the car is not reversing");
        Assert.True(rig.Reversing);
        // With a velocity of (0, 0, -5) and the camera 6 m further up Z than the car, the product
        // is -30: the camera trails the travel, in front of the bonnet.
        Assert.True(Vector3.Dot(CameraPosition(rig) - track.Car.Transform.Position, velocity) < 0f, "the camera sits where the car is going");

        CarTrack.Axes(vertical: 1f);
        track.Seconds(4f);
        Assert.False(rig.Reversing);
        Vector3 behind = track.Car.Transform.Position - CameraPosition(rig);
        Assert.True(Vector3.Dot(behind, track.Car.Transform.Forward) > 4f, "the camera is not back behind the car");
    }
}
