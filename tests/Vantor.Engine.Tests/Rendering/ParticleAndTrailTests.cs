/*
 * Steps a whole engine frame by frame and checks particles and trails against hand-calculated
 * motion. The expected numbers rest on a frame of 1/60 s, so 30 frames are half a second. Particle
 * tests start from WithSmoke, which removes the random spread in lifetime; trail tests build their
 * own objects and move them before each step. Both kinds also look at what the engine's rendering
 * side still lists.
 */
using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests.Rendering;

public class ParticleAndTrailTests
{
    /// <summary>
    /// Builds an engine with one smoke emitter whose lifetime (1 s) and speed (3 m/s) are fixed, so
    /// that positions and fading can be predicted. Exceptions in callbacks are rethrown so that
    /// they fail the test. The caller must dispose the engine.
    /// </summary>
    private static GameEngine WithSmoke(out ParticleSystem smoke, int seed = 12345)
    {
        ParticleSystem? built = null;
        var options = EngineOptions.ForTemporaryFolder();
        TemporaryFolders.Track(options.TemporaryRoot!);
        options.RethrowCallbackExceptions = true;
        options.Seed = seed;
        var engine = new GameEngine(options);
        engine.Scenes.Add(new SceneDefinition("Test", "Scenes/Test.scene", _ =>
        {
            built = new SceneObject("Smoke").AddComponent<ParticleSystem>();
            built.StartLifetime = 1f;
            built.LifetimeVariation = 0f;
            built.StartSpeed = 3f;
            built.StartColor = new Vector4(0.8f, 0.8f, 0.8f, 0.6f);
        }));
        // The scene callback runs during this call, so the emitter exists only afterwards.
        engine.Scenes.LoadNow("Test");
        smoke = built!;
        return engine;
    }

    [Fact]
    public void EmittedParticlesMoveFadeAndDie()
    {
        using GameEngine engine = WithSmoke(out ParticleSystem smoke);
        // Ends the continuous emission, so the five particles emitted by hand are the only ones
        // counted.
        smoke.Stop();
        smoke.Transform.Position = new Vector3(1f, 0f, 2f);
        smoke.Emit(5);
        Assert.Equal(5, smoke.ParticleCount);

        engine.StepFrames(30);
        Assert.Equal(5, smoke.ParticleCount);
        foreach (Particle p in smoke.Particles)
        {
            // Half a second at 3 m/s gives 1.5 m, and half of the 1 s lifetime takes alpha from
            // 0.6 to 0.3.
            Assert.Equal(1.5f, Vector3.Distance(p.Position, new Vector3(1f, 0f, 2f)), 2);
            Assert.Equal(0.3f, p.Color.W, 2);
            Assert.Equal(0.6f, p.StartColor.W);
        }

        // Brings the total to 61 frames, just past the lifetime of 60.
        engine.StepFrames(31);
        Assert.Equal(0, smoke.ParticleCount);
        Assert.False(smoke.IsAlive);
    }

    [Fact]
    public void PlayingEmitsAtItsRateAndStartColourChangesOnlyNewParticles()
    {
        using GameEngine engine = WithSmoke(out ParticleSystem smoke);
        smoke.EmissionRate = 30f;
        Assert.True(smoke.IsPlaying);
        engine.StepFrames(30);
        // 30 particles per second over half a second.
        Assert.Equal(15, smoke.ParticleCount);

        smoke.StartColor = Palette.Red;
        // Two frames are 1/30 s, time for one new particle at this rate. It sits at the end of the
        // list, with the oldest at the front.
        engine.StepFrames(2);
        Assert.Equal(Palette.Red, smoke.Particles[^1].StartColor);
        Assert.NotEqual(Palette.Red, smoke.Particles[0].StartColor);

        smoke.Stop();
        engine.StepFrames(70);
        Assert.Equal(0, smoke.ParticleCount);
    }

    [Fact]
    public void SameSeedSameParticlesAndTheGamesRandomStreamIsUntouched()
    {
        Vector3[] Run(int seed, out float nextGameDraw)
        {
            using GameEngine engine = WithSmoke(out ParticleSystem smoke, seed);
            smoke.ConeAngle = 60f;
            smoke.EmissionRate = 50f;
            engine.StepFrames(20);
            // Drawn after the simulation, so a particle that had used the game's random stream
            // would have shifted this value.
            nextGameDraw = engine.Random.Value;
            return smoke.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Vector3[] a = Run(7, out float drawA);
        Vector3[] b = Run(7, out float drawB);
        Vector3[] c = Run(8, out _);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        EngineOptions options = EngineOptions.ForTemporaryFolder();
        TemporaryFolders.Track(options.TemporaryRoot!);
        options.Seed = 7;
        // An engine with the same seed that never ran particles. Its first draw must equal the one
        // taken after 20 frames of smoke.
        using var fresh = new GameEngine(options);
        Assert.Equal(fresh.Random.Value, drawA);
    }

    [Fact]
    public void PausedOrInactiveSystemsDoNotAdvance()
    {
        using GameEngine engine = WithSmoke(out ParticleSystem smoke);
        smoke.Stop();
        smoke.Emit(3);
        engine.Clock.TimeScale = 0f;
        engine.StepFrames(100);
        Assert.All(smoke.Particles.ToArray(), p => Assert.Equal(0f, p.Age));

        smoke.SceneObject.SetActive(false);
        // Emitting on an inactive object adds nothing, so the count stays at the three from
        // before.
        smoke.Emit(3);
        Assert.Equal(3, smoke.ParticleCount);
        Assert.DoesNotContain(smoke, engine.Rendering.ParticleSystems);
    }

    [Fact]
    public void DetachedTrailKeepsItsPointsWhileTheWheelDrivesOn()
    {
        SceneObject? wheel = null, holder = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            wheel = new SceneObject("Wheel");
            holder = new SceneObject("Skid Trails - Detached");
        });
        var mark = new SceneObject("SkidTrail");
        TrailRenderer trail = mark.AddComponent<TrailRenderer>();
        mark.Transform.SetParent(wheel!.Transform, worldPositionStays: false);
        mark.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);

        for (int i = 0; i < 20; i++)
        {
            wheel.Transform.Position += new Vector3(0f, 0f, 0.5f);
            engine.Step();
        }
        // Each step moves the wheel 0.5 m, far enough to record one point per step.
        Assert.Equal(20, trail.Points.Count);
        Assert.All(trail.Points, p => Assert.Equal(-0.3f, p.Position.Y, 5));
        TrailPoint[] recorded = trail.Points.ToArray();

        // Keeping the world position leaves the mark where it was, and the holder stands still, so
        // no further points are recorded while the wheel moves on.
        mark.Transform.SetParent(holder!.Transform, worldPositionStays: true);
        for (int i = 0; i < 20; i++)
        {
            wheel.Transform.Position += new Vector3(0f, 0f, 0.5f);
            engine.Step();
        }
        Assert.Equal(recorded, trail.Points);
        Assert.Contains(trail, engine.Rendering.Trails);
    }

    [Fact]
    public void TrailSkipsTinyMovesAndDropsExpiredPoints()
    {
        SceneObject? obj = null;
        using GameEngine engine = TestEngine.WithScene(_ => obj = new SceneObject("Mark"));
        TrailRenderer trail = obj!.AddComponent<TrailRenderer>();
        trail.MinVertexDistance = 1f;
        trail.Time = 0.5f;
        // At 0.25 m per step, a point is due every fourth step. The half second kept spans 30
        // steps, which makes 7 or 8 points, with one spare for the edges.
        for (int i = 0; i < 60; i++)
        {
            obj.Transform.Position += new Vector3(0.25f, 0f, 0f);
            engine.Step();
        }
        // One point per metre, and only the last half second of them.
        Assert.InRange(trail.Points.Count, 7, 9);
        Assert.All(trail.Points, p => Assert.True(engine.Clock.Time - p.Time <= 0.5));
    }
}
