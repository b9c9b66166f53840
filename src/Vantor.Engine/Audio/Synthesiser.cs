using Vantor.Engine.Services;

namespace Vantor.Engine.Audio;

/// <summary>
/// Building blocks for clips made in code rather than recorded: whole-cycle partials, loopable filtered noise and
/// the step that turns a signal into a clip. Every loop ends where it begins (tones hold whole cycles, noise is
/// cross-faded into its own start), so it repeats without a click. The same arguments always give the same samples.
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

    /// <summary>Sample frames in <paramref name="seconds"/> at this rate; refuses lengths outside 0..600 s.</summary>
    public int Frames(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds) || seconds > 600f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Clip length must be above 0 and at most 600 s.");
        }
        return Math.Max(16, (int)Math.Round(seconds * (double)SampleRate));
    }

    /// <summary>Adds a sine of exactly <paramref name="cycles"/> cycles over the buffer (by a rotating phasor, cheap and exact enough).</summary>
    public static void AddPartial(double[] signal, int cycles, double amplitude, double phase)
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
    public double[] LoopedNoise(RandomSource random, int n, double cutoff, bool highPass)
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

    /// <summary>Scales <paramref name="signal"/> to <paramref name="peak"/> and makes it a mono clip.</summary>
    public AudioClip Finish(string name, double[] signal, double peak, float baseFrequency) =>
        new(name, ToSamples(signal, peak), 1, SampleRate, baseFrequency);

    /// <summary>
    /// A mono clip of <paramref name="frames"/> frames whose signal <paramref name="make"/> computes on first use
    /// (see <see cref="AudioClip"/>), scaled to <paramref name="peak"/>. Making a clip costs far more than
    /// describing it, and most clips of a run are never heard.
    /// </summary>
    public AudioClip Deferred(string name, int frames, double peak, float baseFrequency, Func<double[]> make) =>
        new(name, 1, SampleRate, frames, baseFrequency, () => ToSamples(make(), peak));

    private static float[] ToSamples(double[] signal, double peak)
    {
        Scale(signal, peak / Math.Max(Peak(signal), 1e-9));
        var samples = new float[signal.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)signal[i];
        }
        return samples;
    }

    /// <summary>Largest absolute sample.</summary>
    public static double Peak(double[] signal)
    {
        double peak = 0;
        foreach (double v in signal)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }
        return peak;
    }

    public static void Scale(double[] signal, double factor)
    {
        for (int i = 0; i < signal.Length; i++)
        {
            signal[i] *= factor;
        }
    }
}
