using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Services;

namespace Vantor.Content;

/// <summary>
/// The game's sounds, synthesised so no recorded assets are needed: engine loops rich in harmonics at a known
/// base frequency, the afterburner's roar, tyre-skid noise and short music tracks, all loopable. The same
/// arguments always give the same samples. Each clip is described at once and its samples made on first use
/// (see <see cref="AudioClip"/>).
/// </summary>
public sealed partial class GameSounds
{
    private readonly Synthesiser synth;

    public GameSounds(int sampleRate = Synthesiser.DefaultSampleRate)
    {
        synth = new Synthesiser(sampleRate);
    }

    public int SampleRate => synth.SampleRate;

    /// <summary>
    /// An engine loop whose fundamental (the firing frequency) is <paramref name="baseFrequency"/>, rounded to fit
    /// the loop: dozens of harmonics, half-order components of the crank, cycle-to-cycle unevenness and a little
    /// mechanical noise. <paramref name="brightness"/> 0..1 shifts energy to the upper harmonics (an engine under load).
    /// </summary>
    public AudioClip EngineLoop(string name, float baseFrequency, float brightness = 0.5f, float seconds = 1f, int seed = 1)
    {
        if (!(baseFrequency > 0f) || !float.IsFinite(baseFrequency))
        {
            throw new ArgumentOutOfRangeException(nameof(baseFrequency), baseFrequency, "Base frequency must be positive.");
        }
        brightness = Mathx.Clamp01(brightness);
        int n = synth.Frames(seconds);
        // Whole, even cycle count: the half-order components then fit the loop too.
        int cycles = Math.Max(2, (int)Math.Round(baseFrequency * (double)n / synth.SampleRate / 2) * 2);
        double f0 = cycles * (double)synth.SampleRate / n;
        return synth.Deferred(name, n, 0.8, (float)f0, () => EngineSignal(n, cycles, f0, brightness, seed));
    }

    private double[] EngineSignal(int n, int cycles, double f0, float brightness, int seed)
    {
        var random = new RandomSource(seed);
        var signal = new double[n];

        int harmonics = Math.Clamp((int)(3500 / f0), 4, 48);
        double slope = 1.3 - (0.8 * brightness);
        for (int h = 1; h <= harmonics; h++)
        {
            double amplitude = Math.Pow(h, -slope) * (h % 2 == 0 ? 1.3 : 1.0);
            Synthesiser.AddPartial(signal, cycles * h, amplitude, random.Range(0f, 6.2831855f));
            // Half orders (the crank turns at half the firing rate): the roughness of a real engine.
            Synthesiser.AddPartial(signal, (cycles * h) - (cycles / 2), amplitude * 0.18, random.Range(0f, 6.2831855f));
        }

        // Uneven firing: each cycle a little louder or softer, eased between cycles, wrapping with the loop.
        var unevenness = new double[cycles];
        for (int c = 0; c < cycles; c++)
        {
            unevenness[c] = 1 + (random.Range(-1f, 1f) * 0.15);
        }
        for (int i = 0; i < n; i++)
        {
            double cyclePosition = (double)i * cycles / n;
            int c = (int)cyclePosition;
            double t = cyclePosition - c;
            t = t * t * (3 - (2 * t));
            signal[i] *= unevenness[c % cycles] + ((unevenness[(c + 1) % cycles] - unevenness[c % cycles]) * t);
        }

        double[] noise = synth.LoopedNoise(random, n, Math.Min(6 * f0, synth.SampleRate * 0.2), highPass: false);
        Synthesiser.Scale(noise, Synthesiser.Peak(signal) * 0.08 * (0.5 + brightness) / Math.Max(Synthesiser.Peak(noise), 1e-9));
        for (int i = 0; i < n; i++)
        {
            signal[i] += noise[i];
        }
        return signal;
    }

    /// <summary>The jets' roar: rumble, a broad mid-band roar and hiss, with a slow flicker.</summary>
    public AudioClip AfterburnerLoop(string name, float seconds = 2f, int seed = 2)
    {
        int n = synth.Frames(seconds);
        return synth.Deferred(name, n, 0.8, 0f, () => AfterburnerSignal(n, seconds, seed));
    }

    private double[] AfterburnerSignal(int n, float seconds, int seed)
    {
        var random = new RandomSource(seed);
        double[] rumble = synth.LoopedNoise(random, n, 120, highPass: false);
        double[] roar = synth.LoopedNoise(random, n, 700, highPass: false);
        double[] hiss = synth.LoopedNoise(random, n, 3000, highPass: true);
        Synthesiser.Scale(rumble, 1 / Math.Max(Synthesiser.Peak(rumble), 1e-9));
        Synthesiser.Scale(roar, 0.6 / Math.Max(Synthesiser.Peak(roar), 1e-9));
        Synthesiser.Scale(hiss, 0.15 / Math.Max(Synthesiser.Peak(hiss), 1e-9));
        int flickerCycles = Math.Max(1, (int)Math.Round(6 * seconds));
        var signal = new double[n];
        for (int i = 0; i < n; i++)
        {
            double flicker = 1 + (0.15 * Math.Sin(2 * Math.PI * flickerCycles * i / n));
            signal[i] = (rumble[i] + roar[i] + hiss[i]) * flicker;
        }
        return signal;
    }

    /// <summary>Tyres sliding: a wavering squeal over band-limited scrubbing noise, with a fast chatter.</summary>
    public AudioClip SkidLoop(string name, float seconds = 1f, int seed = 3)
    {
        int n = synth.Frames(seconds);
        return synth.Deferred(name, n, 0.8, 0f, () => SkidSignal(n, seconds, seed));
    }

    private double[] SkidSignal(int n, float seconds, int seed)
    {
        var random = new RandomSource(seed);
        int toneCycles = Math.Max(1, (int)Math.Round(1150 * (double)n / synth.SampleRate));
        int vibratoCycles = Math.Max(1, (int)Math.Round(7 * seconds));
        int chatterCycles = Math.Max(1, (int)Math.Round(23 * seconds));
        var signal = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            double phase = (2 * Math.PI * toneCycles * t) + (6 * Math.Sin(2 * Math.PI * vibratoCycles * t));
            double chatter = 1 - (0.3 * (0.5 + (0.5 * Math.Sin(2 * Math.PI * chatterCycles * t))));
            signal[i] = (Math.Sin(phase) + (0.3 * Math.Sin(2 * phase)) + (0.12 * Math.Sin(3 * phase))) * chatter * 0.5;
        }
        double[] low = synth.LoopedNoise(random, n, 3500, highPass: false);
        double[] lower = synth.LoopedNoise(random, n, 1200, highPass: false);
        var scrub = new double[n];
        for (int i = 0; i < n; i++)
        {
            scrub[i] = low[i] - lower[i];
        }
        Synthesiser.Scale(scrub, 0.7 * Synthesiser.Peak(signal) / Math.Max(Synthesiser.Peak(scrub), 1e-9));
        for (int i = 0; i < n; i++)
        {
            signal[i] += scrub[i];
        }
        return signal;
    }
}
