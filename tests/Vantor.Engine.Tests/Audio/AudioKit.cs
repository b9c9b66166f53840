using System.Numerics;
using Vantor.Engine.Audio;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests.Audio;

/// <summary>Helpers for audio tests: a scene with a listener, sources and capture (measurements: <see cref="Signal"/>).</summary>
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
