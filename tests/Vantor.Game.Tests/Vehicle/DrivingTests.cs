using System.Numerics;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine;

namespace Vantor.Game.Tests.Vehicle;

/// <summary>Whole cars driven through the virtual axes on the real physics at the game's 60 frames per second.</summary>
public sealed class DrivingTests
{
    public static TheoryData<string> Cars() => new(CarTemplates.Names);

    [Theory]
    [MemberData(nameof(Cars))]
    public void FullThrottleOnFlatGroundReachesOneHundredKilometresAnHourWithinSixSeconds(string name)
    {
        using CarTrack track = CarTrack.Create(CarTemplates.Tunings.Single(t => t.Name == name));
        // The car gets half a second without throttle first, so the six seconds measured below
        // start from rest on the wheels.
        track.Seconds(0.5f);
        CarTrack.Axes(vertical: 1f);
        track.Seconds(6f);
        // Velocity is in metres per second, so 3.6 turns it into km/h: 100 km/h is about 27.8 m/s.
        Assert.True(track.Body.Velocity.Length() * 3.6f >= 100f, $"{track.Body.Velocity.Length() * 3.6f:0} km/h after 6 s");
        Assert.True(track.Controller.WheelsOnGround && track.Controller.HorizontalOnGround);
        Assert.Equal(0f, track.Car.Transform.Position.X, 1);
    }

    // Pausing at speed with the throttle, the jets and the handbrake held: nothing the car adds while paused is
    // saved up for the first step after resuming, and the skid makes no smoke while the game stands still.
    [Fact]
    public void PausingAtSpeedStoresUpNoForceAndNoSmoke()
    {
        using CarTrack track = CarTrack.Create();
        track.Seconds(0.5f);
        CarTrack.Axes(vertical: 1f);
        for (int i = 0; i < 60 * 10 && track.Body.Velocity.Length() < 27f; i++)
        {
            track.Seconds(1f / 60f);
        }
        Assert.InRange(track.Body.Velocity.Length(), 27f, 29f);
        CarTrack.Axes(horizontal: 1f, vertical: 1f, jump: 1f, fire1: 1f);
        track.Seconds(0.25f);
        Vector3 before = track.Body.Velocity;
        var smoke = track.Car.GetComponentInChildren<Engine.Rendering.ParticleSystem>()!;
        int particles = smoke.ParticleCount;

        GameState.Instance.Pause();
        track.Seconds(3f);
        Assert.Equal(particles, smoke.ParticleCount);
        CarTrack.Axes();
        GameState.Instance.Resume();
        track.Seconds(2f / 60f);

        Vector3 after = track.Body.Velocity;
        Assert.True(MathF.Abs(after.Y - before.Y) < 1f, $"vertical speed {before.Y:0.0} -> {after.Y:0.0} m/s");
        Assert.True(after.Length() < before.Length() + 1f, $"speed {before.Length():0.0} -> {after.Length():0.0} m/s");
        Assert.True(track.Wheels.Count(w => w.IsGrounded) >= 2, "stays on its wheels");
    }

    [Fact]
    public void ACarDrivesOffARampAndLandsUprightOnItsWheels()
    {
        // The first level's jump: a 100 m run-up to a 12 m ramp rising 2.2 m.
        using CarTrack track = CarTrack.Create(extra: () => ProvingGround.Ramp(new Vector3(0f, 0f, 106f), new Vector3(8f, 2.2f, 12f)));
        CarTrack.Axes(vertical: 1f);
        bool flew = false;
        float highest = 0f;
        // Runs for at most 14 s of frames, but stops at the first touchdown after a flight, so the
        // checks below see the landing itself.
        for (int i = 0; i < 60 * 14 && !(flew && track.Controller.WheelsOnGround); i++)
        {
            track.Seconds(1f / 60f);
            // Only a frame with every wheel off the ground counts as flight; a car merely lifting
            // its front wheels at the lip does not end the loop early.
            flew |= track.Wheels.All(w => !w.IsGrounded);
            highest = MathF.Max(highest, track.Car.Transform.Position.Y);
        }
        Assert.True(flew && highest > 3f, $"flew off the ramp (highest {highest:0.0} m)");
        Assert.True(track.Controller.WheelsOnGround, "landed on all four wheels");
        Assert.True(track.Car.Transform.Position.Z > 125f, "cleared the gap behind the ramp");

        CarTrack.Axes();
        float worst = 0f;
        for (int i = 0; i < 120; i++)
        {
            track.Seconds(1f / 60f);
            // Keeps the largest tilt of the two seconds, so a car that nearly rolls and then
            // recovers still fails.
            worst = MathF.Max(worst, Mathx.Angle(track.Car.Transform.Up, Vector3.UnitY));
        }
        Assert.True(worst < 20f, $"tilted {worst:0}° after landing");
        Assert.True(track.Controller.HorizontalOnGround && track.Controller.WheelsOnGround && !track.Controller.FlippedOver);
    }

    [Fact]
    public void ARampsRunUpCarriesTheCarRoundALoopWithTheWheelsStraight()
    {
        // A 10 m loop drifting 12 m sideways (8 m wide), 100 m from the start: the run-up the first level gives its jump.
        using CarTrack track = CarTrack.Create(extra: () => ProvingGround.Loop(new Vector3(0f, 0f, 100f), 10f, 8f, 12f));
        CarTrack.Axes(vertical: 1f);
        bool upsideDownOnTheWheels = false;
        // Passing the top comes first; after that the car must be low and beyond Z 101, which a
        // car still on its approach cannot satisfy.
        for (int i = 0; i < 60 * 12 && !(upsideDownOnTheWheels && track.Car.Transform.Position is { Y: < 1.5f, Z: > 101f }); i++)
        {
            track.Seconds(1f / 60f);
            // These must hold in the same frame. The top of the loop is about 20 m up, so 15 m
            // rules out a car lying on its roof on the ground.
            upsideDownOnTheWheels |= track.Controller.FlippedOver && track.Controller.WheelsOnGround && track.Car.Transform.Position.Y > 15f;
        }
        Assert.True(upsideDownOnTheWheels, "drove over the top on its wheels");
        Vector3 end = track.Car.Transform.Position;
        Assert.True(end.Z > 101f && MathF.Abs(end.X - 12f) < 4f, $"came out in the far lane of the loop, at {end}");
        // The car leaves the loop sliding sideways a little, then it runs on upright.
        bool settled = false;
        for (int i = 0; i < 180 && !settled; i++)
        {
            track.Seconds(1f / 60f);
            settled = track.Controller.HorizontalOnGround && track.Controller.WheelsOnGround && MathF.Abs(track.Body.Velocity.Y) < 0.3f;
        }
        Assert.True(settled, "back on its wheels within 3 s");
    }

    public static TheoryData<string, float> LoopExits()
    {
        var runs = new TheoryData<string, float>();
        foreach (string car in CarTemplates.Names)
        {
            runs.Add(car, 31f);
            runs.Add(car, 34f);
        }
        return runs;
    }

    /// <summary>
    /// A level's loop (11 m, 9 m wide, drifting 12 m) taken at the bots' speeds: once the rear wheels are off the
    /// loop, no wheel rises more than 0.3 m above the exit road (the bump stop's push-out used to add up to a
    /// launch of 0.3 to 1.7 m there).
    /// </summary>
    [Theory]
    [MemberData(nameof(LoopExits))]
    public void LeavingALoopTheWheelsStayOnTheRoad(string name, float speed)
    {
        const float loopZ = 250f;
        using CarTrack track = CarTrack.Create(CarTemplates.Tunings.Single(t => t.Name == name),
            extra: () => ProvingGround.Loop(new Vector3(0f, 0f, loopZ), 11f, 9f, 12f));
        bool overTheTop = false;
        int afterExit = -1;
        float hop = 0f;
        for (int i = 0; i < 60 * 20 && afterExit < 180; i++)
        {
            // Hold the entry speed on the run-up (jets help as the bots use them), then full throttle through.
            float v = track.Body.Velocity.Length();
            bool runUp = !overTheTop && track.Car.Transform.Position.Z < loopZ - 2f;
            CarTrack.Axes(vertical: !runUp || v < speed ? 1f : 0f, fire1: runUp && v < speed - 1f ? 1f : 0f);
            track.Seconds(1f / 60f);
            overTheTop |= track.Car.Transform.Position.Y > 15f;
            if (afterExit < 0 && overTheTop && track.Car.Transform.Position.Y < 3f && track.Wheels.All(w => Hub(w).Z > loopZ + 0.3f))
            {
                afterExit = 0;
            }
            if (afterExit >= 0)
            {
                afterExit++;
                hop = MathF.Max(hop, track.Wheels.Max(w => Hub(w).Y - w.Radius));
            }
        }
        Assert.True(afterExit >= 180, "came round the loop and out onto the road");
        Assert.True(hop < 0.3f, $"a wheel rose {hop:0.00} m above the road after the exit");
        Assert.True(track.Controller.WheelsOnGround && !track.Controller.FlippedOver, "runs on upright");
    }

    private static Vector3 Hub(Engine.Physics.WheelCollider wheel)
    {
        wheel.GetWorldPose(out Vector3 position, out _);
        return position;
    }
}
