using Vantor.Engine.Services;

namespace Vantor.Engine.Audio;

/// <summary>
/// Makes the game's sounds at start-up, so no recorded assets are needed: engine loops rich in harmonics at a
/// known base frequency, the afterburner's roar, tyre-skid noise and short music tracks. Every loop ends where
/// it begins (tones hold whole cycles, noise is cross-faded into its own start), so it repeats without a click.
/// The same arguments always give the same samples.
/// </summary>
public sealed partial class Synthesiser
{
    public const int DefaultSampleRate = 44100;

    public Synthesiser(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate is < 8000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be 8000..192000.");
        }
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>A sine loop; the frequency is rounded so the clip holds whole cycles (see <see cref="AudioClip.BaseFrequency"/>).</summary>
    public AudioClip Tone(string name, float frequency, float seconds = 1f, float amplitude = 0.5f)
    {
        int n = Frames(seconds);
        int cycles = Math.Max(1, (int)Math.Round(frequency * (double)n / SampleRate));
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            samples[i] = amplitude * (float)Math.Sin(2 * Math.PI * cycles * i / n);
        }
        return new AudioClip(name, samples, 1, SampleRate, (float)(cycles * (double)SampleRate / n));
    }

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
        int n = Frames(seconds);
        // Whole, even cycle count: the half-order components then fit the loop too.
        int cycles = Math.Max(2, (int)Math.Round(baseFrequency * (double)n / SampleRate / 2) * 2);
        double f0 = cycles * (double)SampleRate / n;
        var random = new RandomSource(seed);
        var signal = new double[n];

        int harmonics = Math.Clamp((int)(3500 / f0), 4, 48);
        double slope = 1.3 - (0.8 * brightness);
        for (int h = 1; h <= harmonics; h++)
        {
            double amplitude = Math.Pow(h, -slope) * (h % 2 == 0 ? 1.3 : 1.0);
            AddPartial(signal, cycles * h, amplitude, random.Range(0f, 6.2831855f));
            // Half orders (the crank turns at half the firing rate): the roughness of a real engine.
            AddPartial(signal, (cycles * h) - (cycles / 2), amplitude * 0.18, random.Range(0f, 6.2831855f));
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

        double[] noise = LoopedNoise(random, n, Math.Min(6 * f0, SampleRate * 0.2), highPass: false);
        Scale(noise, Peak(signal) * 0.08 * (0.5 + brightness) / Math.Max(Peak(noise), 1e-9));
        for (int i = 0; i < n; i++)
        {
            signal[i] += noise[i];
        }
        return Finish(name, signal, 0.8, (float)f0);
    }

    /// <summary>The jets' roar: rumble, a broad mid-band roar and hiss, with a slow flicker.</summary>
    public AudioClip AfterburnerLoop(string name, float seconds = 2f, int seed = 2)
    {
        int n = Frames(seconds);
        var random = new RandomSource(seed);
        double[] rumble = LoopedNoise(random, n, 120, highPass: false);
        double[] roar = LoopedNoise(random, n, 700, highPass: false);
        double[] hiss = LoopedNoise(random, n, 3000, highPass: true);
        Scale(rumble, 1 / Math.Max(Peak(rumble), 1e-9));
        Scale(roar, 0.6 / Math.Max(Peak(roar), 1e-9));
        Scale(hiss, 0.15 / Math.Max(Peak(hiss), 1e-9));
        int flickerCycles = Math.Max(1, (int)Math.Round(6 * seconds));
        var signal = new double[n];
        for (int i = 0; i < n; i++)
        {
            double flicker = 1 + (0.15 * Math.Sin(2 * Math.PI * flickerCycles * i / n));
            signal[i] = (rumble[i] + roar[i] + hiss[i]) * flicker;
        }
        return Finish(name, signal, 0.8, 0f);
    }

    /// <summary>Tyres sliding: a wavering squeal over band-limited scrubbing noise, with a fast chatter.</summary>
    public AudioClip SkidLoop(string name, float seconds = 1f, int seed = 3)
    {
        int n = Frames(seconds);
        var random = new RandomSource(seed);
        int toneCycles = Math.Max(1, (int)Math.Round(1150 * (double)n / SampleRate));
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
        double[] low = LoopedNoise(random, n, 3500, highPass: false);
        double[] lower = LoopedNoise(random, n, 1200, highPass: false);
        var scrub = new double[n];
        for (int i = 0; i < n; i++)
        {
            scrub[i] = low[i] - lower[i];
        }
        Scale(scrub, 0.7 * Peak(signal) / Math.Max(Peak(scrub), 1e-9));
        for (int i = 0; i < n; i++)
        {
            signal[i] += scrub[i];
        }
        return Finish(name, signal, 0.8, 0f);
    }

    private int Frames(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds) || seconds > 600f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Clip length must be above 0 and at most 600 s.");
        }
        return Math.Max(16, (int)Math.Round(seconds * (double)SampleRate));
    }

    /// <summary>Adds a sine of exactly <paramref name="cycles"/> cycles over the buffer (by a rotating phasor, cheap and exact enough).</summary>
    private static void AddPartial(double[] signal, int cycles, double amplitude, double phase)
    {
        int n = signal.Length;
        if (cycles <= 0 || cycles * 2 >= n)
        {
            return;
        }
        double w = 2 * Math.PI * cycles / n;
        double stepCos = Math.Cos(w), stepSin = Math.Sin(w);
        double c = Math.Cos(phase), s = Math.Sin(phase);
        for (int i = 0; i < n; i++)
        {
            signal[i] += amplitude * s;
            double next = (c * stepCos) - (s * stepSin);
            s = (s * stepCos) + (c * stepSin);
            c = next;
            if ((i & 4095) == 4095)
            {
                // Re-anchor so rounding never drifts the loop's end away from its start.
                double exact = (w * (i + 1)) + phase;
                c = Math.Cos(exact);
                s = Math.Sin(exact);
            }
        }
    }

    /// <summary>
    /// White noise through a one-pole filter, <paramref name="n"/> samples long and loopable: a quarter more is
    /// made and its tail cross-faded (equal power) into the head, so the last sample runs on into the first.
    /// </summary>
    private double[] LoopedNoise(RandomSource random, int n, double cutoff, bool highPass)
    {
        int fade = Math.Max(1, n / 4);
        var raw = new double[n + fade];
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);
        double state = 0;
        // Run the filter in before recording, so the start carries no settling transient.
        for (int i = -2048; i < raw.Length; i++)
        {
            double white = random.Range(-1f, 1f);
            state += a * (white - state);
            if (i >= 0)
            {
                raw[i] = highPass ? white - state : state;
            }
        }
        var looped = new double[n];
        Array.Copy(raw, looped, n);
        for (int i = 0; i < fade; i++)
        {
            double x = (double)i / fade * Math.PI / 2;
            looped[i] = (raw[i] * Math.Sin(x)) + (raw[n + i] * Math.Cos(x));
        }
        double mean = 0;
        foreach (double v in looped)
        {
            mean += v;
        }
        mean /= n;
        for (int i = 0; i < n; i++)
        {
            looped[i] -= mean;
        }
        return looped;
    }

    private AudioClip Finish(string name, double[] signal, double peak, float baseFrequency)
    {
        Scale(signal, peak / Math.Max(Peak(signal), 1e-9));
        var samples = new float[signal.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)signal[i];
        }
        return new AudioClip(name, samples, 1, SampleRate, baseFrequency);
    }

    private static double Peak(double[] signal)
    {
        double peak = 0;
        foreach (double v in signal)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }
        return peak;
    }

    private static void Scale(double[] signal, double factor)
    {
        for (int i = 0; i < signal.Length; i++)
        {
            signal[i] *= factor;
        }
    }
}
