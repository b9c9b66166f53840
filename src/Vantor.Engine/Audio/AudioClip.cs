using Vantor.Engine.Scenes;
namespace Vantor.Engine.Audio;

/// <summary>
/// PCM sound: 32-bit float samples in −1..1, interleaved when stereo. Clips are shared by every source that
/// plays them (instantiated copies included) and never change after creation.
/// A clip can be made lazily: its shape (channels, rate, length, base frequency) is known at once and its samples
/// are made on first use, or ahead of it on a worker thread (<see cref="LoadInBackground"/>), then kept. So a
/// run that never plays a clip (headless, which only advances playback) never pays for making it.
/// </summary>
[SharedByCopies]
public sealed class AudioClip
{
    private readonly int frameCount;
    private readonly Lazy<float[]> samples;
    private Task? loading;

    public AudioClip(string name, float[] samples, int channels, int sampleRate, float baseFrequency = 0f)
        : this(name, channels, sampleRate, baseFrequency, CheckedLength(name, samples, channels))
    {
        Check(name, samples);
        this.samples = new Lazy<float[]>(samples);
    }

    /// <summary>
    /// A clip of <paramref name="frameCount"/> frames whose samples <paramref name="make"/> computes on first use
    /// (at most once, from any thread; it must depend on nothing that changes).
    /// </summary>
    public AudioClip(string name, int channels, int sampleRate, int frameCount, float baseFrequency, Func<float[]> make)
        : this(name, channels, sampleRate, baseFrequency, frameCount)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        samples = new Lazy<float[]>(() =>
        {
            float[] made = make();
            if (made.Length != frameCount * channels)
            {
                throw new InvalidOperationException($"Clip '{name}': made {made.Length} samples, expected {frameCount * channels}.");
            }
            Check(name, made);
            return made;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    private AudioClip(string name, int channels, int sampleRate, float baseFrequency, int frameCount)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}': only mono and stereo clips are supported.");
        }
        if (sampleRate is < 1000 or > 384000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}': sample rate out of range.");
        }
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        BaseFrequency = baseFrequency;
        this.frameCount = frameCount;
        samples = null!;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Frames per second of the clip's own data.</summary>
    public int SampleRate { get; }

    /// <summary>Frames (samples per channel).</summary>
    public int FrameCount => frameCount;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Fundamental frequency in hertz of a synthesised tone or engine loop at pitch 1; 0 when not known.</summary>
    public float BaseFrequency { get; }

    /// <summary>True once the samples exist (always, for a clip made from samples).</summary>
    public bool IsLoaded => samples.IsValueCreated;

    /// <summary>The interleaved samples (made now, on this thread, if they are not yet).</summary>
    public ReadOnlySpan<float> Samples => samples.Value;

    internal float[] Data => samples.Value;

    /// <summary>Starts making the samples on a worker thread, once; the task completes when they exist.</summary>
    public Task LoadInBackground()
    {
        if (IsLoaded)
        {
            return Task.CompletedTask;
        }
        Task? started = Volatile.Read(ref loading);
        if (started is not null)
        {
            return started;
        }
        var task = new Task(() => _ = samples.Value);
        if (Interlocked.CompareExchange(ref loading, task, null) is { } other)
        {
            return other;
        }
        task.Start(TaskScheduler.Default);
        return task;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";

    private static int CheckedLength(string name, float[] samples, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is (1 or 2) && samples.Length % channels != 0)
        {
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        }
        return channels is (1 or 2) ? samples.Length / channels : 0;
    }

    private static void Check(string name, float[] samples)
    {
        foreach (float sample in samples)
        {
            if (!float.IsFinite(sample))
            {
                throw new ArgumentException($"Clip '{name}': samples must be finite.", nameof(samples));
            }
        }
    }
}
