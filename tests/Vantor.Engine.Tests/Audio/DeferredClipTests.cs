/*
 * Covers clips that declare their length up front and get their samples from a delegate when these
 * are first needed. An eager clip with the same samples supplies the expected output. The tests
 * follow the delegate through three situations: output that is discarded, a load in the background
 * that is held back, and samples that do not match the declaration.
 */
using Vantor.Engine.Audio;
using static Vantor.Engine.Tests.Audio.AudioKit;

namespace Vantor.Engine.Tests.Audio;

public class DeferredClipTests
{
    private sealed class Maker(float[] samples)
    {
        public int calls;

        public float[] Make()
        {
            // Atomic, so the count stays right even if the delegate is called from several threads
            // at once.
            Interlocked.Increment(ref calls);
            return (float[])samples.Clone();
        }
    }

    private static (AudioClip Eager, AudioClip Deferred, Maker Maker) Pair(int frames)
    {
        AudioClip eager = Marked(frames);
        var maker = new Maker(eager.Samples.ToArray());
        return (eager, new AudioClip("deferred", 1, Rate, frames, 0f, maker.Make), maker);
    }

    [Fact]
    public void DiscardedAudioAdvancesPlaybackWithoutMakingTheSamplesAndMixingMakesThemOnce()
    {
        using GameEngine engine = EngineWithListener(out _);
        (AudioClip eager, AudioClip deferred, Maker maker) = Pair(Rate);
        Assert.Equal(Rate, deferred.FrameCount);
        Assert.Equal(1f, deferred.Length);
        AudioSource source = Source(deferred, loop: true);
        source.Play();

        // A headless run: the null sink only advances playback.
        engine.Audio.Render(Rate / 4);
        Assert.Equal(0, maker.calls);
        Assert.False(deferred.IsLoaded);
        Assert.Equal(0.25f, source.Time, 4);

        // Mixed for a file or a device: made there and then, from where playback got to, and kept.
        Assert.Equal(eager.Samples[12000..12480].ToArray(), Left(Mix(engine, 480)));
        // Continues at 12480, where the previous mix ended, with the samples already made: the
        // call count below stays at 1.
        Assert.Equal(eager.Samples[12480..12960].ToArray(), Left(Mix(engine, 480)));
        Assert.Equal(1, maker.calls);
    }

    [Fact]
    public async Task InTheBackgroundASourceWaitsSilentAtItsPositionUntilTheSamplesExist()
    {
        using GameEngine engine = EngineWithListener(out _);
        engine.Audio.LoadClipsInBackground = true;
        var gate = new ManualResetEventSlim();
        AudioClip eager = Marked(Rate);
        float[] samples = eager.Samples.ToArray();
        var deferred = new AudioClip("slow", 1, Rate, Rate, 0f, () =>
        {
            // Blocks the loading until the test opens the gate. A mixer that waited for the
            // samples would hang in the first Mix below.
            gate.Wait();
            return samples;
        });
        AudioSource source = Source(deferred);
        source.Play();

        Assert.All(Mix(engine, 480), s => Assert.Equal(0f, s));
        Assert.All(Mix(engine, 480), s => Assert.Equal(0f, s));
        // The 960 silent frames did not move the position, so nothing of the clip is skipped once
        // it has loaded.
        Assert.Equal(0f, source.Time);
        Assert.True(source.IsPlaying);

        gate.Set();
        // Waiting for the load guarantees that the samples exist before the next Mix, which must
        // then start at sample 0.
        await deferred.LoadInBackground().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Same(deferred.LoadInBackground(), deferred.LoadInBackground());
        Assert.Equal(eager.Samples[..480].ToArray(), Left(Mix(engine, 480)));
    }

    [Theory]
    [InlineData("too short")]
    [InlineData("not finite")]
    public void MadeSamplesThatDoNotFitTheClipAreRefusedOnUse(string fault)
    {
        // The clip declares 100 frames. The first array is one short; the second has the right
        // length, 2 + 98, but holds an infinity.
        float[] made = fault == "too short" ? new float[99] : [0f, float.PositiveInfinity, .. new float[98]];
        var clip = new AudioClip("bad", 1, Rate, 100, 0f, () => made);
        Assert.Equal(100, clip.FrameCount);
        // The constructor cannot see the fault because the delegate has not run yet; reading
        // Samples runs it and must throw an error that names the clip.
        Exception e = Record.Exception(() => clip.Samples.Length);
        Assert.Contains("'bad'", e.Message);
    }
}
