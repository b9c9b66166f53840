/*
 * Checks the mixer's output: pitch, silence, pausing, seeking, distance, panning, Doppler shift,
 * loop seams and stereo. Most tests place a source, mix a fixed number of frames by hand and
 * compare them with the clip's samples or with a measurement such as level, frequency or largest
 * step. The Doppler test instead lets engine steps render into a CaptureSink, because the source
 * has to move between frames. Positions in seconds become sample indexes at 48000 per second.
 */
using System.Numerics;
using Vantor.Engine.Audio;
using Vantor.Engine.Services;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using static Vantor.Engine.Tests.Audio.AudioKit;
using static Vantor.Testing.Signal;

namespace Vantor.Engine.Tests.Audio;

public class MixerTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void PitchScalesTheFundamentalOfASine(float pitch)
    {
        using GameEngine engine = EngineWithListener(out _);
        // 44.1 kHz clip into the 48 kHz mix: the rate conversion must not shift the pitch either.
        AudioClip tone = new Synthesiser().Tone("a", 440f, 1f);
        AudioSource source = Source(tone);
        source.Pitch = pitch;
        source.Play();

        float[] left = Left(Mix(engine, Rate / 2));

        // The expected value is built on the clip's own BaseFrequency, near 880, 440 and 220 Hz
        // for the three pitches, and half a second of output is measured.
        Assert.Equal(tone.BaseFrequency * pitch, ZeroCrossingFrequency(left, Rate), 0.5);
    }

    [Theory]
    [InlineData("volume")]
    [InlineData("mute")]
    [InlineData("listener")]
    public void SilencedSourceRendersZerosButKeepsPlaying(string how)
    {
        using GameEngine engine = EngineWithListener(out _);
        AudioSource source = Source(Marked(Rate));
        switch (how)
        {
            case "volume":
                source.Volume = 0f;
                break;
            case "mute":
                source.Mute = true;
                break;
            default:
                AudioListener.Volume = 0f;
                break;
        }
        source.Play();

        float[] output = Mix(engine, 4800);

        Assert.All(output, s => Assert.Equal(0f, s));
        Assert.True(source.IsPlaying);
        // 4800 frames at 48000 per second are 0.1 s: a silenced source moves on through its clip,
        // unlike a paused one.
        Assert.Equal(0.1f, source.Time, 4);
    }

    [Fact]
    public void PausedSourceIsSilentAndResumesWhereItPaused()
    {
        using GameEngine engine = EngineWithListener(out _);
        AudioClip clip = Marked(Rate);
        AudioSource source = Source(clip);
        source.Play();
        float[] before = Left(Mix(engine, 1000));
        Assert.Equal(clip.Samples[..1000].ToArray(), before);

        source.Pause();
        float[] paused = Mix(engine, 700);
        Assert.All(paused, s => Assert.Equal(0f, s));
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // The 700 frames mixed during the pause did not count, so the position is still 1000 and
        // the next mix must begin there.
        Assert.Equal(1000, source.TimeSamples);

        source.UnPause();
        float[] after = Left(Mix(engine, 1000));
        Assert.Equal(clip.Samples[1000..2000].ToArray(), after);
    }

    [Fact]
    public void PlaybackPositionIsHonouredAndAdvancesWithWhatWasMixed()
    {
        using GameEngine engine = EngineWithListener(out _);
        AudioClip clip = Marked(Rate);
        AudioSource source = Source(clip, loop: false);
        source.Time = 0.25f;
        source.Play();

        // 0.25 s is sample 12000, and the 480 frames mixed here add 0.01 s, hence 0.26 below.
        Assert.Equal(clip.Samples[12000..12480].ToArray(), Left(Mix(engine, 480)));
        Assert.Equal(0.26f, source.Time, 4);

        source.Time = 0.5f;
        // Setting the time on a playing source seeks at once, without another Play: 0.5 s is
        // sample 24000.
        Assert.Equal(clip.Samples[24000..24100].ToArray(), Left(Mix(engine, 100)));

        // Play on a playing source restarts it from the beginning.
        source.Play();
        Assert.Equal(clip.Samples[..100].ToArray(), Left(Mix(engine, 100)));

        // A clip that does not loop stops at its end and rewinds; what follows is silence.
        source.TimeSamples = clip.FrameCount - 50;
        // Starts at sample 47950, so 50 samples remain for the 200 frames asked for.
        float[] tail = Left(Mix(engine, 200));
        Assert.Equal(clip.Samples[^50..].ToArray(), tail[..50]);
        // The check starts at index 51 and leaves the one frame just after the clip's end
        // unexamined.
        Assert.All(tail[51..], s => Assert.Equal(0f, s));
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic)]
    [InlineData(AudioRolloffMode.Linear)]
    public void RolloffLowersTheLevelWithDistanceAndSilencesBeyondTheMaximum(AudioRolloffMode mode)
    {
        using GameEngine engine = EngineWithListener(out _);
        AudioClip tone = new Synthesiser(Rate).Tone("a", 300f, 1f);
        AudioSource source = Source(tone, spatial: true);
        source.RolloffMode = mode;
        // Without Doppler the jumps between distances cannot alter the pitch, so the measured
        // levels depend on distance.
        source.DopplerLevel = 0f;
        source.MinDistance = 1f;
        source.MaxDistance = 100f;

        double LevelAt(float distance)
        {
            source.Transform.Position = new Vector3(0f, 0f, distance);
            // Restarting makes each measurement cover the same 4800 samples of the tone, so
            // differences in level come from the distance and not from the phase.
            source.Stop();
            source.Play();
            return Rms(Mix(engine, 4800));
        }

        double[] levels = new[] { 0.5f, 1f, 2f, 10f, 50f, 99f }.Select(LevelAt).ToArray();
        // Both 0.5 and 1 lie within MinDistance, where the level does not change. The loop below
        // starts at index 2, the first distance beyond it.
        Assert.Equal(levels[0], levels[1], 6);
        for (int i = 2; i < levels.Length; i++)
        {
            Assert.True(levels[i] < levels[i - 1], $"level at step {i} did not fall: {string.Join(", ", levels)}");
        }
        Assert.True(levels[^1] > 0);
        // The cut is at the maximum itself: 99 is still audible, while 100 already gives exact
        // zero.
        Assert.Equal(0d, LevelAt(100f));
        Assert.Equal(0d, LevelAt(150f));
    }

    [Fact]
    public void SourceToTheRightIsLouderOnTheRight()
    {
        using GameEngine engine = EngineWithListener(out _);
        AudioSource source = Source(new Synthesiser(Rate).Tone("a", 300f), new Vector3(5f, 0f, 0f), spatial: true);
        source.Play();
        float[] output = Mix(engine, 4800);
        double left = Rms(Left(output));
        // Output is interleaved with left first, so the odd indexes are the right channel. The
        // listener at the origin looks along +Z and has +X on its right.
        double right = Rms(output.Where((_, i) => i % 2 == 1).ToArray());
        Assert.True(right > left * 1.5, $"left {left}, right {right}");
    }

    [Fact]
    public void ApproachingSourceSoundsHigherThanReceding()
    {
        using GameEngine engine = EngineWithListener(out _);
        var sink = new CaptureSink();
        engine.Audio.Sink = sink;
        engine.Audio.AutoRender = true;
        AudioClip tone = new Synthesiser(Rate).Tone("a", 400f);
        AudioSource source = Source(tone, new Vector3(0f, 0f, 40f), spatial: true);
        source.MaxDistance = 1000f;
        source.Play();

        double MeasureWhileMoving(float speed)
        {
            // Forty steps at -30 units per second move the source 20 units, so the first run goes
            // from 40 to 20 in front of the listener.
            for (int frame = 0; frame < 40; frame++)
            {
                source.Transform.Position += new Vector3(0f, 0f, speed / 60f);
                engine.Step();
            }
            // Takes the last quarter second, 12000 stereo frames or 24000 floats. That is about
            // the last 15 of the 40 steps, which leaves the start of the movement out of the
            // measurement.
            float[] recent = Left(sink.Samples.TakeLast(Rate / 4 * 2).ToArray());
            return ZeroCrossingFrequency(recent, Rate);
        }

        double approaching = MeasureWhileMoving(-30f);
        source.Transform.Position = new Vector3(0f, 0f, -20f);
        // The source has just jumped from 20 in front to 20 behind. Ten steps at rest keep that
        // jump, which looks like a huge speed, out of the next measurement.
        engine.StepFrames(10);
        double receding = MeasureWhileMoving(-30f);

        // With sound at 343 units per second, closing in at 30 raises the pitch by 343 / 313,
        // about 9.6 percent, and moving away lowers it by 343 / 373, about 8 percent. The 2
        // percent tolerance is small enough to tell both from no shift.
        Assert.Equal(tone.BaseFrequency * 343.0 / 313.0, approaching, tone.BaseFrequency * 0.02);
        Assert.Equal(tone.BaseFrequency * 343.0 / 373.0, receding, tone.BaseFrequency * 0.02);
    }

    [Fact]
    public void LoopingClipsRunAcrossTheirSeamWithoutAClick()
    {
        using GameEngine engine = EngineWithListener(out _);
        var synth = new Synthesiser(Rate);
        AudioClip[] loops =
        {
            synth.Tone("tone", 523f),
            synth.Finish("noise", synth.LoopedNoise(new RandomSource(5), synth.Frames(1f), 700, highPass: false), 0.8, 0f),
            synth.Finish("hiss", synth.LoopedNoise(new RandomSource(6), synth.Frames(0.5f), 3000, highPass: true), 0.8, 0f),
        };
        foreach (AudioClip clip in loops)
        {
            foreach (float pitch in new[] { 1f, 1.37f })
            {
                AudioSource source = Source(clip);
                source.Pitch = pitch;
                source.Play();
                // The largest step between neighbouring samples away from the seam serves as the
                // yardstick. Even at pitch 1.37 the 9600 frames use about 13150 samples, fewer
                // than the 24000 of the half-second clip.
                float typical = MaxStep(Left(Mix(engine, 9600)));
                // From 400 samples before the end, 800 frames land at about 400 after the seam at
                // pitch 1 and about 696 at pitch 1.37. Both are below the 1000 that the wrap check
                // allows.
                source.TimeSamples = clip.FrameCount - 400;
                float[] acrossSeam = Left(Mix(engine, 800));
                Assert.True(source.TimeSamples < 1000, $"{clip.Name} did not wrap");
                float seam = MaxStep(acrossSeam);
                Assert.True(seam <= typical * 1.1f, $"{clip.Name} at pitch {pitch}: step {seam} across the seam, {typical} elsewhere");
                Component.Destroy(source.SceneObject);
                // Destroy takes effect at the end of a frame, so this step removes the source
                // before the next one plays; otherwise both would be in the mix.
                engine.Step();
            }
        }

        // The same measure does catch a clip that stops a quarter of the way through a cycle.
        var naive = new float[Rate];
        for (int i = 0; i < naive.Length; i++)
        {
            // 440.25 cycles fit in the clip, so it ends near the crest at 0.5 and restarts at 0.
            // An ordinary step is at most about 0.029, which puts the seam far above the factor of
            // 3 asked for below.
            naive[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440.25f * i / Rate);
        }
        AudioSource clicking = Source(new AudioClip("naive", naive, 1, Rate));
        clicking.Play();
        float naiveTypical = MaxStep(Left(Mix(engine, 9600)));
        clicking.TimeSamples = Rate - 400;
        Assert.True(MaxStep(Left(Mix(engine, 800))) > naiveTypical * 3f);
    }

    [Fact]
    public void StereoClipKeepsItsChannels()
    {
        using GameEngine engine = EngineWithListener(out _);
        var samples = new float[2000];
        for (int i = 0; i < 1000; i++)
        {
            // A different constant on each channel makes a swap or a blend of the two show up in
            // any sample.
            samples[2 * i] = 0.25f;
            samples[(2 * i) + 1] = -0.5f;
        }
        AudioSource source = Source(new AudioClip("stereo", samples, 2, Rate));
        source.Play();
        float[] output = Mix(engine, 500);
        Assert.All(Left(output), s => Assert.Equal(0.25f, s));
        Assert.All(output.Where((_, i) => i % 2 == 1), s => Assert.Equal(-0.5f, s));
    }
}
