using Vantor.Engine.Scenes;
namespace Vantor.Engine.Audio;

/// <summary>
/// PCM sound: 32-bit float samples in −1..1, interleaved when stereo. Clips are shared by every source that
/// plays them (instantiated copies included) and never change after creation.
/// </summary>
[SharedByCopies]
public sealed class AudioClip
{
    private readonly float[] samples;

    public AudioClip(string name, float[] samples, int channels, int sampleRate, float baseFrequency = 0f)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}': only mono and stereo clips are supported.");
        }
        if (sampleRate is < 1000 or > 384000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}': sample rate out of range.");
        }
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        }
        foreach (float sample in samples)
        {
            if (!float.IsFinite(sample))
            {
                throw new ArgumentException($"Clip '{name}': samples must be finite.", nameof(samples));
            }
        }
        Name = name;
        this.samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        BaseFrequency = baseFrequency;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Frames per second of the clip's own data.</summary>
    public int SampleRate { get; }

    /// <summary>Frames (samples per channel).</summary>
    public int FrameCount => samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Fundamental frequency in hertz of a synthesised tone or engine loop at pitch 1; 0 when not known.</summary>
    public float BaseFrequency { get; }

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
