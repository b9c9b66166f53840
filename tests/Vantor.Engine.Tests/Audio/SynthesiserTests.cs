/*
 * Checks that the synthesiser's noise depends on nothing but its arguments and the seed, and that
 * impossible durations and sample arrays are refused.
 */
using Vantor.Engine.Audio;
using Vantor.Engine.Services;

namespace Vantor.Engine.Tests.Audio;

public class SynthesiserTests
{
    [Fact]
    public void SameArgumentsGiveTheSameSamples()
    {
        var synth = new Synthesiser();
        // Each call gets a new RandomSource, since drawing from a shared one would give the second
        // call other numbers.
        Assert.Equal(synth.LoopedNoise(new RandomSource(4), 5000, 700, false), synth.LoopedNoise(new RandomSource(4), 5000, 700, false));
        Assert.NotEqual(synth.LoopedNoise(new RandomSource(4), 5000, 700, false), synth.LoopedNoise(new RandomSource(5), 5000, 700, false));
    }

    [Fact]
    public void BadArgumentsAreRefused()
    {
        var synth = new Synthesiser();
        Assert.Throws<ArgumentOutOfRangeException>(() => synth.Tone("x", 440f, seconds: -1f));
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new[] { 0f, float.NaN }, 1, 44100));
        // Three samples cannot be divided into stereo frames of two.
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new float[3], 2, 44100));
    }
}
