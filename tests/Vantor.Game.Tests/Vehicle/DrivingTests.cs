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
        track.Seconds(0.5f);
        CarTrack.Axes(vertical: 1f);
        track.Seconds(6f);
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
        for (int i = 0; i < 60 * 14 && !(flew && track.Controller.WheelsOnGround); i++)
        {
            track.Seconds(1f / 60f);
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
        for (int i = 0; i < 60 * 12 && !(upsideDownOnTheWheels && track.Car.Transform.Position is { Y: < 1.5f, Z: > 101f }); i++)
        {
            track.Seconds(1f / 60f);
            upsideDownOnTheWheels |= track.Controller.FlippedOver && track.Controller.WheelsOnGround && track.Car.Transform.Position.Y > 15f;
        }
        Assert.True(upsideDownOnTheWheels, "drove over the top on its wheels");
        Vector3 end = track.Car.Transform.Position;
        Assert.True(end.Z > 101f && MathF.Abs(end.X - 12f) < 4f, $"came out in the far lane of the loop, at {end}");
        // The loop's way out is abrupt: the car may hop once, then it runs on upright.
        bool settled = false;
        for (int i = 0; i < 180 && !settled; i++)
        {
            track.Seconds(1f / 60f);
            settled = track.Controller.HorizontalOnGround && track.Controller.WheelsOnGround && MathF.Abs(track.Body.Velocity.Y) < 0.3f;
        }
        Assert.True(settled, "back on its wheels within 3 s");
    }
}
