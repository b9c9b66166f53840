using System.Numerics;
using Vantor.Engine.Audio;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests.Audio;

/// <summary>Helpers for audio tests: a scene with a listener, sources, capture and signal measurements.</summary>
internal static class AudioKit
{
    public const int Rate = AudioSystem.DefaultSampleRate;

    /// <summary>An engine whose mixer is stepped by the test, with a main camera and listener at the origin looking along +Z.</summary>
    public static GameEngine EngineWithListener(out SceneObject listener)
    {
        SceneObject? camera = null;
        GameEngine engine = TestEngine.WithScene(_ =>
        {
            camera = new SceneObject("MainCamera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            camera.AddComponent<AudioListener>();
        });
        engine.Audio.AutoRender = false;
        listener = camera!;
        return engine;
    }

    public static AudioSource Source(AudioClip clip, Vector3 position = default, bool loop = true, bool spatial = false)
    {
        var obj = new SceneObject("Source");
        obj.Transform.Position = position;
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.SpatialBlend = spatial ? 1f : 0f;
        return source;
    }

    /// <summary>A mono clip at the mixer's rate whose samples are all different, so positions can be read back from output.</summary>
    public static AudioClip Marked(int frames, string name = "marked")
    {
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            samples[i] = 0.4f * MathF.Sin(i * 0.013f) + (0.2f * MathF.Sin(i * 0.0011f));
        }
        return new AudioClip(name, samples, 1, Rate);
    }

    public static float[] Mix(GameEngine engine, int frames)
    {
        var buffer = new float[frames * 2];
        engine.Audio.Mix(buffer);
        return buffer;
    }

    public static float[] Left(float[] interleaved)
    {
        var left = new float[interleaved.Length / 2];
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = interleaved[2 * i];
        }
        return left;
    }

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

/// <summary>Keeps everything the mixer writes.</summary>
internal sealed class CaptureSink : IAudioSink
{
    public List<float> Samples { get; } = new();

    public int SampleRate { get; private set; }

    public void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate)
    {
        SampleRate = sampleRate;
        foreach (float s in interleavedStereo)
        {
            Samples.Add(s);
        }
    }
}
