using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Audio;

/// <summary>
/// The engine's audio: live sources, the listener, the global volume and the software mixer. Mixing is pulled:
/// <see cref="Mix"/> fills a buffer (tests, the host's own stream), <see cref="Render"/> mixes into the
/// <see cref="Sink"/>. With <see cref="AutoRender"/> on (the default, for headless runs) the end of every frame
/// renders as many frames as the frame's unscaled time holds; a host that feeds a device turns it off and asks
/// for what the device needs. Either way playback advances only by what was rendered.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const int DefaultSampleRate = 48000;

    /// <summary>Metres per second, for the Doppler shift.</summary>
    public const float SpeedOfSound = 343f;

    private const int ChunkFrames = 4096;
    private const float PanStrength = 0.6f;
    private const float VelocitySmoothingSeconds = 0.1f;

    private readonly GameEngine engine;
    private readonly LiveSet<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private float[] chunk = new float[ChunkFrames * 2];
    private IAudioSink sink = new NullAudioSink();
    private int sampleRate = DefaultSampleRate;
    private float listenerVolume = 1f;
    private double owedFrames;
    private Transform? trackedListener;
    private Vector3 listenerLastPosition;
    private Vector3 listenerVelocity;

    internal AudioSystem(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>Output frames per second (the device's rate, 48 kHz by default).</summary>
    public int SampleRate
    {
        get => sampleRate;
        set => sampleRate = value is >= 8000 and <= 192000
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Sample rate must be 8000..192000.");
    }

    /// <summary>Global level 0..1 over every source.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsFinite(value) ? Mathx.Clamp01(value) : listenerVolume;
    }

    /// <summary>Where <see cref="Render"/> writes; the system disposes the sink it holds when the engine is disposed.</summary>
    public IAudioSink Sink
    {
        get => sink;
        set => sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Render the frame's worth of audio into the sink at the end of every frame.</summary>
    public bool AutoRender { get; set; } = true;

    /// <summary>
    /// When a lazily made clip is first mixed before its samples exist: false (the default) makes them there and
    /// then, so a rendered file is the same on every run; true (a window, where a frame must never wait) starts
    /// making them on a worker thread and keeps its sources silent at their positions until they are ready.
    /// Discarded audio never needs samples, so headless runs make none either way.
    /// </summary>
    public bool LoadClipsInBackground { get; set; }

    /// <summary>Frames mixed (or advanced) since start-up.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Sources that are enabled and active (playing or not).</summary>
    public IReadOnlyList<AudioSource> Sources => sources.Items;

    /// <summary>The listener in use, if any.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    /// <summary>Where sounds are heard from: the listener, else the main camera, else nowhere (3D acts as 2D).</summary>
    public Transform? ListenerTransform => Listener?.Transform ?? engine.Rendering.MainCamera?.Transform;

    /// <summary>Mixes every playing source into <paramref name="interleavedStereo"/> (overwritten) and advances playback.</summary>
    /// <returns>The frames mixed (half the span's length).</returns>
    public int Mix(Span<float> interleavedStereo)
    {
        int frames = interleavedStereo.Length / 2;
        Span<float> target = interleavedStereo[..(frames * 2)];
        target.Clear();
        if (frames == 0)
        {
            return 0;
        }
        MixInto(target, frames, advanceOnly: false);
        for (int i = 0; i < target.Length; i++)
        {
            target[i] = Math.Clamp(target[i], -1f, 1f);
        }
        return frames;
    }

    /// <summary>Renders <paramref name="frames"/> frames into the sink, in chunks (a discarding sink only advances playback).</summary>
    public void Render(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        bool discard = sink.DiscardsAudio;
        while (frames > 0)
        {
            int n = Math.Min(frames, ChunkFrames);
            Span<float> block = chunk.AsSpan(0, n * 2);
            if (discard)
            {
                block.Clear();
                MixInto(block, n, advanceOnly: true);
            }
            else
            {
                Mix(block);
            }
            sink.Write(block, sampleRate);
            frames -= n;
        }
    }

    public void Dispose()
    {
        (sink as IDisposable)?.Dispose();
        sink = new NullAudioSink();
    }

    internal void Add(AudioSource source) => sources.Add(source);

    internal void Remove(AudioSource source) => sources.Remove(source);

    internal void Add(AudioListener listener)
    {
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    internal void Remove(AudioListener listener) => listeners.Remove(listener);

    internal void EndFrame(float unscaledSeconds)
    {
        TrackVelocities(unscaledSeconds);
        if (!AutoRender || unscaledSeconds <= 0f)
        {
            return;
        }
        owedFrames += unscaledSeconds * (double)sampleRate;
        int due = (int)owedFrames;
        owedFrames -= due;
        Render(due);
    }

    private void MixInto(Span<float> target, int frames, bool advanceOnly)
    {
        Transform? listener = ListenerTransform;
        IReadOnlyList<AudioSource> live = sources.Items;
        for (int i = 0; i < live.Count; i++)
        {
            AudioSource source = live[i];
            if (!source.IsPlaying || source.Clip is not { } clip)
            {
                continue;
            }
            if (!advanceOnly && !clip.IsLoaded && LoadClipsInBackground)
            {
                // The source waits at its position, silent, until the clip's samples exist.
                clip.LoadInBackground();
                continue;
            }
            Spatialise(source, listener, out float left, out float right, out float doppler);
            double step = (double)clip.SampleRate / sampleRate * source.Pitch * doppler;
            AudioMixer.MixSource(source, clip, target, frames, step, left, right, advanceOnly);
        }
        FramesRendered += frames;
    }

    private void Spatialise(AudioSource source, Transform? listener, out float left, out float right, out float doppler)
    {
        float gain = source.Mute ? 0f : MathF.Min(source.Volume, 1f) * listenerVolume;
        float pan = source.PanStereo;
        doppler = 1f;
        float blend = source.SpatialBlend;
        if (blend > 0f && listener is not null)
        {
            Vector3 offset = source.Transform.Position - listener.Position;
            float distance = offset.Length();
            gain *= Mathx.LerpUnclamped(1f, Rolloff(source, distance), blend);
            if (distance > 1e-4f)
            {
                Vector3 direction = offset / distance;
                pan += Vector3.Dot(direction, listener.Right) * PanStrength * blend;
                float level = source.DopplerLevel * blend;
                if (level > 0f)
                {
                    float towardsSource = Vector3.Dot(listenerVelocity, direction);
                    float awayFromListener = Vector3.Dot(source.state.velocity, direction);
                    float shift = (SpeedOfSound + towardsSource) / (SpeedOfSound + awayFromListener);
                    doppler = Mathx.Clamp(1f + ((shift - 1f) * level), 0.5f, 2f);
                }
            }
        }
        pan = Mathx.Clamp(pan, -1f, 1f);
        left = gain * MathF.Min(1f, 1f - pan);
        right = gain * MathF.Min(1f, 1f + pan);
    }

    /// <summary>Level factor at a distance: 1 within the minimum distance, 0 at and beyond the maximum.</summary>
    internal static float Rolloff(AudioSource source, float distance)
    {
        float min = source.MinDistance;
        float max = source.MaxDistance;
        if (distance <= min)
        {
            return max > min ? 1f : 0f;
        }
        if (distance >= max)
        {
            return 0f;
        }
        float span = (distance - min) / (max - min);
        return source.RolloffMode == AudioRolloffMode.Linear
            ? 1f - span
            : MathF.Max(0f, (min / distance) - (min / max * span));
    }

    private void TrackVelocities(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        float blend = Mathx.Clamp01(dt / VelocitySmoothingSeconds);
        IReadOnlyList<AudioSource> live = sources.Items;
        for (int i = 0; i < live.Count; i++)
        {
            AudioSource source = live[i];
            Vector3 position = source.Transform.Position;
            if (source.state.hasLastPosition)
            {
                source.state.velocity = Vector3.Lerp(source.state.velocity, LimitSpeed((position - source.state.lastPosition) / dt), blend);
            }
            source.state.lastPosition = position;
            source.state.hasLastPosition = true;
        }
        Transform? listener = ListenerTransform;
        if (!ReferenceEquals(listener, trackedListener))
        {
            trackedListener = listener;
            listenerVelocity = Vector3.Zero;
            listenerLastPosition = listener?.Position ?? Vector3.Zero;
            return;
        }
        if (listener is not null)
        {
            Vector3 position = listener.Position;
            listenerVelocity = Vector3.Lerp(listenerVelocity, LimitSpeed((position - listenerLastPosition) / dt), blend);
            listenerLastPosition = position;
        }
    }

    // A teleport (a car put back on the track) would otherwise read as a supersonic jump.
    private static Vector3 LimitSpeed(Vector3 velocity)
    {
        float limit = SpeedOfSound * 0.5f;
        float speed = velocity.Length();
        return speed > limit ? velocity * (limit / speed) : velocity;
    }
}
