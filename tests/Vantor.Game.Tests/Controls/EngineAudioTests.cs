/*
 * Sets the car's revs, throttle, flame colour and camera distance, then checks the pitch, volume
 * and existence of its audio sources. Sounding builds a car with the audio component and runs one
 * frame, after which the sources exist if the camera is near enough. The audio follows its inputs
 * frame by frame, so every change needs another Step before it can be asserted. Peak goes one
 * stage further and looks at the mixed samples, while MoveCamera changes the distance that starts
 * and stops the sources.
 */
using System.Numerics;
using Vantor.Core;
using Vantor.Engine.Audio;
using Vantor.Engine.Rendering;
using Vantor.Vehicle;
using static Vantor.Game.Tests.Controls.ControlsFixture;

namespace Vantor.Game.Tests.Controls;

/// <summary>The car's engine and jet sounds on the real mixer, with the camera as the listener.</summary>
public class EngineAudioTests
{
    /// <summary>
    /// Source volumes already include this factor, so expected values are the fade times 0.7, for
    /// example 0.75 * 0.7 = 0.525.
    /// </summary>
    private const float GameVolume = 0.7f; // the stored default

    /// <summary>
    /// The default distance of 10 is well inside the 500 roll-off, so the returned car is already
    /// sounding; at 500 it comes back without sources.
    /// </summary>
    private static ControlsFixture Sounding(EngineAudioOptions style = EngineAudioOptions.FourChannel, float cameraDistance = 10f)
    {
        ControlsFixture level = Create(camera: true, extra: f =>
        {
            VantorAudio audio = f.Car!.AddComponent<VantorAudio>();
            // Style and clips are set in this callback, ahead of the first Step, because the
            // sources are created from them in that frame.
            audio.engineSoundStyle = style;
            EngineSounds.Assign(audio);
            var flame = new Vantor.Engine.Scenes.SceneObject("Afterburner", f.Car.Transform).AddComponent<ParticleSystem>();
            // The fourth component is the one the afterburner sound follows; 0 means the jets are
            // idle.
            flame.StartColor = new Vector4(1f, 0.5f, 0.2f, 0f);
            f.Controller!.afterburners.Add(flame);
            f.Camera!.Transform.Position = f.Car.Transform.Position - new Vector3(0f, 0f, cameraDistance);
        });
        level.Engine.Step(Frame);
        return level;
    }

    private static VantorAudio Audio(ControlsFixture level) => level.Car!.GetComponent<VantorAudio>()!;

    /// <summary>
    /// Low pitch is 1 + 5 * revs in these rows, so 0.5 gives 3.5 and 0.9 gives 5.5. The fades are
    /// curved, not linear: at mid revs the low and high clips both stand at 0.75, that is 1 - 0.5²,
    /// and half throttle splits acceleration and deceleration the same way.
    /// </summary>
    [Theory]
    // revs, throttle, pitch of the low clips; volumes low-acc, low-dec, high-acc, high-dec (before the game volume)
    [InlineData(0.5f, 1f, 3.5f, 0.75f, 0f, 0.75f, 0f)] // full throttle mid revs: only the acceleration clips
    [InlineData(0.5f, 0f, 3.5f, 0f, 0.75f, 0f, 0.75f)] // throttle released: only the deceleration clips
    [InlineData(0.1f, 1f, 1.5f, 1f, 0f, 0f, 0f)] // low revs: the high clips are silent
    [InlineData(0.9f, 0.5f, 5.5f, 0f, 0f, 0.75f, 0.75f)] // high revs, half throttle: both high clips at 1 - 0.5²
    [InlineData(1f, 1f, 6f, 0f, 0f, 1f, 0f)]
    public void FourChannelPitchAndCrossFadesFollowRevsAndThrottle(float revs, float throttle, float lowPitch,
        float lowAcc, float lowDec, float highAcc, float highDec)
    {
        using ControlsFixture level = Sounding();
        level.SetControllerValue(nameof(VantorController.Revs), revs);
        level.SetControllerValue(nameof(VantorController.AccelerationInput), throttle);
        level.Engine.Step(Frame);
        VantorAudio audio = Audio(level);

        Assert.Equal(lowPitch, audio.LowAcceleration!.Pitch, 4);
        Assert.Equal(lowPitch, audio.LowDeceleration!.Pitch, 4);
        // The high clips run at a quarter of the low clips' pitch, so 3.5 becomes 0.875.
        Assert.Equal(lowPitch * 0.25f, audio.HighAcceleration!.Pitch, 4);
        Assert.Equal(lowPitch * 0.25f, audio.HighDeceleration!.Pitch, 4);
        Assert.Equal(lowAcc * GameVolume, audio.LowAcceleration.Volume, 4);
        Assert.Equal(lowDec * GameVolume, audio.LowDeceleration.Volume, 4);
        Assert.Equal(highAcc * GameVolume, audio.HighAcceleration.Volume, 4);
        Assert.Equal(highDec * GameVolume, audio.HighDeceleration.Volume, 4);
        Assert.All(new[] { audio.LowAcceleration, audio.LowDeceleration, audio.HighAcceleration, audio.HighDeceleration },
            s => Assert.Equal(1f, s.DopplerLevel));
    }

    [Fact]
    public void SimpleStyleHasOneEngineClipAtTheGameVolumeAndNoDopplerWhenSwitchedOff()
    {
        using ControlsFixture level = Sounding(EngineAudioOptions.Simple);
        // Switched off after the sources were created, so the check below holds only if the
        // setting is applied again in a later frame.
        Audio(level).useDoppler = false;
        level.SetControllerValue(nameof(VantorController.Revs), 0.6f);
        level.Engine.Step(Frame);
        VantorAudio audio = Audio(level);

        // One source for the engine and one for the afterburner; the simple style uses the high
        // acceleration clip alone.
        Assert.Equal(2, level.Car!.GetComponents<AudioSource>().Length);
        Assert.Null(audio.LowAcceleration);
        // Revs of 0.6 give 1 + 5 * 0.6 = 4, and the high clip plays at a quarter of that, which is
        // 1.
        Assert.Equal(4f * 0.25f, audio.HighAcceleration!.Pitch, 4);
        Assert.Equal(GameVolume, audio.HighAcceleration.Volume, 4);
        Assert.Equal(0f, audio.HighAcceleration.DopplerLevel);
        Assert.Same(EngineSounds.Shared.HighAcceleration, audio.HighAcceleration.Clip);
    }

    /// <summary>
    /// Volume and pitch both sit 0.2 above the flame's alpha. At full flame that is 1.2, which must
    /// not be cut to 1 before the game volume is applied: 1.2 * 0.7 = 0.84.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 0.2f)]
    [InlineData(1f, 1.2f, 1.2f)] // handed to the source as it is
    public void AfterburnerFollowsTheFlames(float throttle, float volume, float pitch)
    {
        using ControlsFixture level = Sounding();
        level.Controller!.afterburners[0].StartColor = new Vector4(1f, 0.5f, 0.2f, throttle);
        level.Engine.Step(Frame);
        AudioSource afterburner = Audio(level).Afterburner!;
        Assert.Equal(volume * GameVolume, afterburner.Volume, 4);
        Assert.Equal(pitch, afterburner.Pitch, 4);
        Assert.Same(EngineSounds.Shared.Afterburner, afterburner.Clip);
    }

    [Fact]
    public void PausingSilencesEverySoundAndResumingBringsBackTheGameVolumeSetMeanwhile()
    {
        using ControlsFixture level = Sounding();
        level.SetControllerValue(nameof(VantorController.Revs), 0.5f);
        level.SetControllerValue(nameof(VantorController.AccelerationInput), 1f);
        level.Engine.Step(Frame);
        // Shows that the car is audible to begin with, without which the silence after pausing
        // would prove nothing.
        Assert.True(Peak(level) > 0.001f);

        GameState.Instance.Pause();
        level.Engine.Step(Frame);
        VantorAudio audio = Audio(level);
        Assert.All(level.Car!.GetComponents<AudioSource>(), s => Assert.Equal(0f, s.Volume));
        Assert.Equal(0f, Peak(level));
        Assert.True(audio.StartedSound); // the sources stay

        // The new volume arrives while paused: it must not make the sources audible yet, but has
        // to be the one used after resuming.
        Settings.Instance.GameVolume = 0.3f;
        level.Engine.Step(Frame);
        Assert.Equal(0f, audio.HighAcceleration!.Volume);
        GameState.Instance.Resume();
        level.Engine.Step(Frame);
        // 0.75 is the high clip's fade at revs 0.5 and full throttle, now times 0.3 instead of the
        // default.
        Assert.Equal(0.75f * 0.3f, audio.HighAcceleration.Volume, 4);
        // The flame's alpha is still 0, which leaves the idle level of 0.2.
        Assert.Equal(0.2f * 0.3f, audio.Afterburner!.Volume, 4);
        Assert.True(Peak(level) > 0.001f);
    }

    /// <summary>
    /// Walks the camera across the boundary: 500 silent, 499.5 starts, 500 keeps playing, 500.5
    /// stops, 120 starts again. Exactly at 500 nothing changes, so a car hovering there does not
    /// flip between the two states.
    /// </summary>
    [Fact]
    public void SourcesExistOnlyStrictlyWithinTheRollOffDistance()
    {
        using ControlsFixture level = Sounding(cameraDistance: 500f);
        VantorAudio audio = Audio(level);
        Assert.False(audio.StartedSound); // exactly at the distance: a silent car stays silent
        Assert.Empty(level.Car!.GetComponents<AudioSource>());

        MoveCamera(level, 499.5f);
        AudioSource[] sources = level.Car.GetComponents<AudioSource>();
        // Four engine clips and the afterburner.
        Assert.Equal(5, sources.Length);
        Assert.All(sources, s =>
        {
            Assert.True(s.IsPlaying && s.Loop);
            Assert.Equal((5f, 500f), (s.MinDistance, s.MaxDistance));
            Assert.InRange(s.Time, 0f, s.Clip!.Length);
        });
        Assert.True(sources.Select(s => s.Time).Distinct().Count() > 1); // random starting points

        MoveCamera(level, 500f);
        Assert.True(audio.StartedSound); // exactly at the distance: a sounding car keeps its sources
        // The same objects in the same order, so nothing was torn down and rebuilt at the
        // boundary.
        Assert.Equal(sources, level.Car.GetComponents<AudioSource>());

        MoveCamera(level, 500.5f);
        Assert.False(audio.StartedSound);
        Assert.Empty(level.Car.GetComponents<AudioSource>());
        Assert.All(sources, s => Assert.True(s.IsDestroyed));

        MoveCamera(level, 120f);
        AudioSource[] fresh = level.Car.GetComponents<AudioSource>();
        Assert.Equal(5, fresh.Length);
        // Coming back into range creates new sources, as the old ones are destroyed. References
        // kept from before must not be reused.
        Assert.Empty(fresh.Intersect(sources));
    }

    [Fact]
    public void StoppingRemovesEveryAudioSourceOnTheCarNotOnlyTheEngines()
    {
        using ControlsFixture level = Sounding();
        // A source that the engine sound did not create; leaving the range removes it too, so
        // other sounds on this object do not survive.
        level.Car!.AddComponent<AudioSource>();
        Assert.Equal(6, level.Car.GetComponents<AudioSource>().Length);
        MoveCamera(level, 800f);
        Assert.Empty(level.Car.GetComponents<AudioSource>());
    }

    /// <summary>
    /// Places the camera behind the car and runs the frame in which sources are started or stopped.
    /// The distance is taken before that frame, so the tests at exactly 500 rely on the car
    /// standing still.
    /// </summary>
    private static void MoveCamera(ControlsFixture level, float distance)
    {
        level.Camera!.Transform.Position = level.Car!.Transform.Position - new Vector3(0f, 0f, distance);
        level.Engine.Step(Frame);
    }

    /// <summary>Mixes two blocks (the first lets the per-block gain ramps settle) and returns the second's peak.</summary>
    private static float Peak(ControlsFixture level)
    {
        var block = new float[2 * 1024];
        level.Engine.Audio.Mix(block);
        level.Engine.Audio.Mix(block);
        // Samples swing to both sides of zero, so the absolute value is taken; a result of 0 means
        // total silence.
        return block.Max(MathF.Abs);
    }
}
