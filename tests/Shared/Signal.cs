namespace Vantor.Testing;

/// <summary>Measurements of rendered or synthesised sound, shared by the engine's mixer tests and the game's sound tests.</summary>
internal static class Signal
{
    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * (double)s;
        }
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Frequency of a tone from its rising zero crossings (interpolated), in hertz.</summary>
    public static double ZeroCrossingFrequency(ReadOnlySpan<float> samples, int rate)
    {
        double first = -1, last = -1;
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                double at = i - 1 + (samples[i - 1] / (double)(samples[i - 1] - samples[i]));
                if (first < 0)
                {
                    first = at;
                }
                else
                {
                    crossings++;
                }
                last = at;
            }
        }
        return crossings == 0 ? 0 : crossings / ((last - first) / rate);
    }

    /// <summary>Amplitude of one frequency in a signal (Goertzel), normalised so a sine of amplitude A gives about A.</summary>
    public static double Magnitude(ReadOnlySpan<float> samples, double frequency, int rate)
    {
        double w = 2 * Math.PI * frequency / rate;
        double coefficient = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (float x in samples)
        {
            double s0 = x + (coefficient * s1) - s2;
            s2 = s1;
            s1 = s0;
        }
        double power = (s1 * s1) + (s2 * s2) - (coefficient * s1 * s2);
        return 2 * Math.Sqrt(Math.Max(0, power)) / samples.Length;
    }

    /// <summary>Largest step between neighbouring samples.</summary>
    public static float MaxStep(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        for (int i = 1; i < samples.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(samples[i] - samples[i - 1]));
        }
        return max;
    }
}
