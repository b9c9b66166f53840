/*
 * Checks skid smoke, skid marks and skid sound as wheels start and stop slipping. The first test
 * forces the state by moving the controller's slipLimit between 0 and 100, calling Move and
 * stepping frames; the second provokes a real slide with the Jump axis. Finished marks move to a
 * static holder shared by the wheels, and are counted across the whole engine rather than under
 * the car. The remaining tests cover volume during a pause and the warning for a car without
 * particles.
 */
using System.Numerics;
using Vantor.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Vehicle;

namespace Vantor.Game.Tests.Vehicle;

public sealed class WheelEffectsTests
{
    /// <summary>
    /// Counts objects carrying a TrailRenderer anywhere in the engine, so marks already detached
    /// from their wheel are included.
    /// </summary>
    private static int Marks(CarTrack track) => track.Engine.AllActiveObjects().Count(o => o.GetComponent<TrailRenderer>() is not null);

    [Fact]
    public void ASkidEmitsSmokeEveryStepButStartsOneMarkPerWheel()
    {
        using CarTrack track = CarTrack.Create().Manual();
        VantorController car = track.Controller;
        ParticleSystem smoke = track.Car.FindChild("SkidSmoke")!.GetComponent<ParticleSystem>()!;
        Assert.False(smoke.IsPlaying);

        // With no slip allowed every wheel counts as skidding.
        car.slipLimit = 0f;
        for (int i = 1; i <= 3; i++)
        {
            car.Move(0f, 0f, 0f, 0f);
            track.Frames(1);
            // Four wheels emit one particle each per step, giving 4, 8 and 12, while the number of
            // marks stays at 4.
            Assert.Equal(4 * i, smoke.ParticleCount);
        }
        Assert.Equal(4, Marks(track));
        Assert.All(car.wheelEffects, e => Assert.True(e.Skidding));
        Assert.All(car.wheelEffects, e => Assert.Equal(e.Transform, e.SkidTrail!.Parent));
        // One skid sound at a time: the first slipping wheel's.
        Assert.Equal(new[] { true, false, false, false }, car.wheelEffects.Select(e => e.PlayingAudio));

        // No wheel reaches a slip of 100, so this Move ends the skids: sound stops at once and the
        // four trails leave their wheels for the shared holder.
        car.slipLimit = 100f;
        car.Move(0f, 0f, 0f, 0f);
        Assert.All(car.wheelEffects, e => Assert.False(e.Skidding || e.PlayingAudio));
        Transform holder = CarWheelEffects.SkidTrailsDetachedParent!;
        Assert.Equal("Skid Trails - Detached", holder.SceneObject.Name);
        Assert.Equal(4, holder.ChildCount);

        car.slipLimit = 0f;
        car.Move(0f, 0f, 0f, 0f);
        track.Frames(1);
        // Four finished marks plus four new ones: a wheel that skids again starts a fresh trail
        // instead of extending the old one.
        Assert.Equal(8, Marks(track));

        // Finished marks stay ten seconds.
        car.slipLimit = 100f;
        car.Move(0f, 0f, 0f, 0f);
        // Fifty steps make one second, so the marks are checked after about 9 s and again after
        // about 11 s, on either side of their lifetime.
        track.Frames(9 * 50);
        Assert.Equal(8, Marks(track));
        track.Frames(2 * 50);
        Assert.Equal(0, Marks(track));
    }

    [Fact]
    public void ALockedRearSlideSkidsTheRearWheelsOnly()
    {
        using CarTrack track = CarTrack.Create();
        track.Frames(50);
        track.Body.Velocity = new Vector3(0f, 0f, 15f);
        CarTrack.Axes(jump: 1f);
        track.Frames(10);
        CarWheelEffects[] effects = track.Controller.wheelEffects;
        // Indexes 0 and 1 are the front wheels, 2 and 3 the rear. Both rear wheels skid, yet only
        // the first of them sounds.
        Assert.Equal(new[] { false, false, true, true }, effects.Select(e => e.Skidding));
        Assert.Equal(new[] { false, false, true, false }, effects.Select(e => e.PlayingAudio));

        // The mark is drawn on the road under the wheel.
        Vector3 mark = effects[2].SkidTrail!.Position;
        Assert.InRange(mark.Y, -0.1f, 0.15f);
    }

    [Fact]
    public void TheSkidSoundFallsSilentWhilePausedAndReturnsAtTheGameVolume()
    {
        using CarTrack track = CarTrack.Create();
        var audio = track.Controller.wheelEffects[1].GetComponent<Vantor.Engine.Audio.AudioSource>()!;
        Assert.Equal(Settings.Instance.GameVolume, audio.Volume);
        // A new game volume reaches a sounding car when the game resumes.
        Settings.Instance.GameVolume = 0.6f;

        GameState.Instance.Pause();
        // The volume follows the game state only once a frame has run, so each change needs a step
        // before it is read.
        track.Frames(1);
        Assert.Equal(0f, audio.Volume);

        GameState.Instance.Resume();
        track.Frames(1);
        Assert.Equal(0.6f, audio.Volume);
    }

    [Fact]
    public void AWheelOnACarWithoutParticlesWarns()
    {
        using var engine = TestGame.Create();
        engine.AddScene("Bare", _ =>
        {
            // The smallest car the component can start on: a body and one wheel, with no particle
            // system anywhere below it.
            var car = new SceneObject("Bare");
            car.AddComponent<Rigidbody>();
            var wheel = new SceneObject("Wheel", car.Transform);
            wheel.AddComponent<WheelCollider>();
            wheel.AddComponent<CarWheelEffects>();
        });
        engine.Scenes.LoadNow("Bare");
        engine.Step();
        Assert.True(engine.Logger.Contains(" no particle system found on car to generate smoke particles"));
    }
}
