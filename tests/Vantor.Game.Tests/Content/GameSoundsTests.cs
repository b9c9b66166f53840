/*
 * Checks the clips that GameSounds generates by measuring their samples. The tests compare clips
 * for repeatability, measure single frequencies with Magnitude, and split the music into bands
 * with BandRms, which copies samples into arrays and hands them to the in-place Fft. The last test
 * compares each loop's jump from last sample to first with the steps inside it. No state is
 * shared: each test makes its own GameSounds.
 */
using Vantor.Content;
using Vantor.Engine.Audio;
using static Vantor.Testing.Signal;

namespace Vantor.Game.Tests.Content;

public class GameSoundsTests
{
    [Fact]
    public void SameArgumentsGiveTheSameSamples()
    {
        var synth = new GameSounds();
        // The names differ while the samples must match, so a clip's name must not influence its
        // sound.
        Assert.Equal(synth.EngineLoop("a", 55f, seed: 4).Samples.ToArray(), synth.EngineLoop("b", 55f, seed: 4).Samples.ToArray());
        Assert.Equal(synth.MusicTrack("a", 9, bars: 4).Samples.ToArray(), synth.MusicTrack("b", 9, bars: 4).Samples.ToArray());
        Assert.NotEqual(synth.MusicTrack("a", 9, bars: 4).Samples.ToArray(), synth.MusicTrack("b", 10, bars: 4).Samples.ToArray());
    }

    [Theory]
    [InlineData(55f, 0f)]
    [InlineData(220f, 1f)]
    public void EngineLoopIsRichInHarmonicsOfItsBaseFrequency(float requested, float brightness)
    {
        AudioClip clip = new GameSounds().EngineLoop("engine", requested, brightness);
        Assert.Equal(requested, clip.BaseFrequency, 1.0);
        ReadOnlySpan<float> samples = clip.Samples;

        // Measured at the clip's own BaseFrequency, which may be up to 1 Hz off the requested one;
        // by the twentieth harmonic that error would have grown to 20 Hz.
        double fundamental = Magnitude(samples, clip.BaseFrequency, clip.SampleRate);
        int strongHarmonics = 0;
        // Near 55 Hz this checks harmonics 2 to 24; near 220 Hz it stops at 13, because 14 * 220 =
        // 3080 is over the limit.
        for (int h = 2; h <= 24 && clip.BaseFrequency * h < 3000f; h++)
        {
            double harmonic = Magnitude(samples, clip.BaseFrequency * h, clip.SampleRate);
            double between = Magnitude(samples, clip.BaseFrequency * (h + 0.25), clip.SampleRate);
            Assert.True(harmonic > between * 5, $"harmonic {h}: {harmonic} vs {between} beside it");
            if (harmonic > fundamental * 0.05)
            {
                strongHarmonics++;
            }
        }
        Assert.True(strongHarmonics >= 6, $"only {strongHarmonics} strong harmonics");
        Assert.InRange(Peak(samples), 0.79f, 0.81f);
    }

    [Fact]
    public void MusicTrackHasBassDrumsAndMelodyForItsLength()
    {
        AudioClip track = new GameSounds().MusicTrack("music", seed: 3, tempo: 120f, bars: 8);
        // 120 beats a minute is 0.5 s a beat, so 8 bars of four beats last 8 * 4 * 0.5 = 16 s.
        Assert.Equal(16f, track.Length, 2);
        ReadOnlySpan<float> samples = track.Samples;
        Assert.InRange(Peak(samples), 0.84f, 0.86f);

        // Energy below 150 Hz (kick, bass), in the melody's range and above 6 kHz (hats, snare).
        double low = BandRms(samples, track.SampleRate, 0, 150);
        double mid = BandRms(samples, track.SampleRate, 300, 2000);
        double high = BandRms(samples, track.SampleRate, 6000, 20000);
        double all = Rms(samples);
        Assert.True(low > all * 0.2, $"low {low} of {all}");
        Assert.True(mid > all * 0.1, $"mid {mid} of {all}");
        Assert.True(high > all * 0.01, $"high {high} of {all}");
    }

    [Fact]
    public void EveryLoopRunsOnAcrossItsSeamAndBadArgumentsAreRefused()
    {
        var sounds = new GameSounds();
        AudioClip[] loops =
        {
            sounds.EngineLoop("engine", 55f),
            sounds.EngineLoop("engine high", 220f, brightness: 1f),
            sounds.AfterburnerLoop("afterburner"),
            sounds.SkidLoop("skid"),
            sounds.MusicTrack("music", seed: 7, tempo: 140f, bars: 2),
        };
        foreach (AudioClip clip in loops)
        {
            ReadOnlySpan<float> s = clip.Samples;
            float typical = 0f;
            for (int i = 1; i < s.Length; i++)
            {
                // Despite its name, this ends up as the largest step between neighbouring samples,
                // the yardstick for the seam.
                typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
            }
            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam <= typical * 1.1f, $"{clip.Name}: step {seam} across the seam, {typical} elsewhere");
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => sounds.EngineLoop("x", 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => sounds.MusicTrack("x", 1, tempo: 0f));
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        return peak;
    }

    /// <summary>RMS of the part of a signal between two frequencies, from the spectrum of its first 2^16 samples.</summary>
    private static double BandRms(ReadOnlySpan<float> samples, int rate, double from, double to)
    {
        // Fft needs a power of two. A shorter clip leaves the rest of the arrays at zero.
        const int size = 1 << 16;
        var re = new double[size];
        var im = new double[size];
        for (int i = 0; i < size && i < samples.Length; i++)
        {
            re[i] = samples[i];
        }
        Fft(re, im);
        double power = 0;
        // Bin 0, the constant offset, is left out. The bins above size / 2 mirror those below for
        // a real signal, hence the factor 2 on the power.
        for (int k = 1; k < size / 2; k++)
        {
            double f = k * (double)rate / size;
            if (f >= from && f < to)
            {
                power += 2 * ((re[k] * re[k]) + (im[k] * im[k]));
            }
        }
        // By Parseval the mean square is the summed bin power over size squared, so its root is
        // divided by size once.
        return Math.Sqrt(power) / size;
    }

    /// <summary>
    /// Radix-2 transform that overwrites both arrays. They must have the same length, a power of
    /// two.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Steps j through the bit-reversed values of i: for n = 8, i = 1 to 7 gives j = 4, 2, 6,
        // 1, 5, 3, 7.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }
            j ^= bit;
            // Swaps each pair once; without the test the second visit would undo the first.
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int length = 2; length <= n; length <<= 1)
        {
            double angle = -2 * Math.PI / length;
            for (int i = 0; i < n; i += length)
            {
                for (int k = 0; k < length / 2; k++)
                {
                    double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                    int a = i + k, b = i + k + (length / 2);
                    // Held in temporaries because both outputs need the old values of a and b.
                    double tr = (re[b] * wr) - (im[b] * wi), ti = (re[b] * wi) + (im[b] * wr);
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }
}
