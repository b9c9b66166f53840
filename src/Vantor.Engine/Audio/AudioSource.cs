using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Audio;

/// <summary>
/// Plays a clip at its object's position. Playback advances with what the mixer renders, never with wall time.
/// <see cref="Play"/> starts from the current position (0, where a pause left off, or what <see cref="Time"/> was
/// set to) and restarts from 0 when already playing. A source that is disabled, deactivated or destroyed stops.
/// A 3D source (<see cref="SpatialBlend"/> 1, the default) is heard from the listener on the main camera with
/// distance roll-off, panning and an approximate Doppler shift; a 2D source (0, for music) ignores distance.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Run-time state: instantiation never copies it; a copy starts with a fresh one.</summary>
    internal sealed class State : RuntimeState
    {
        internal double position;
        internal bool playing;
        internal bool paused;
        internal bool gainsPrimed;
        internal float appliedLeft;
        internal float appliedRight;
        internal Vector3 lastPosition;
        internal bool hasLastPosition;
        internal Vector3 velocity;
    }

    internal readonly State state = new();

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend = 1f;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private float dopplerLevel = 1f;
    private float panStereo;

    /// <summary>The clip; assigning another one stops playback and rewinds.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }
            clip = value;
            state.playing = false;
            state.paused = false;
            state.position = 0;
        }
    }

    /// <summary>Level factor (not negative). Values above 1 are kept as given but mix at full level.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? MathF.Max(0f, value) : volume;
    }

    /// <summary>Playback speed and pitch factor, 0..16 (2 plays twice as fast, an octave up).</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Mathx.Clamp(value, 0f, 16f) : pitch;
    }

    public bool Loop { get; set; }

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute { get; set; }

    /// <summary>Starts playing when it goes live with a clip.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 = 2D (no distance, no panning), 1 = fully 3D.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Mathx.Clamp01(value) : spatialBlend;
    }

    /// <summary>Within this distance the source is at full level.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) ? MathF.Max(0.01f, value) : minDistance;
    }

    /// <summary>Beyond this distance the source is silent.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) ? MathF.Max(0f, value) : maxDistance;
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Strength of the Doppler shift, 0 (none) .. 5.</summary>
    public float DopplerLevel
    {
        get => dopplerLevel;
        set => dopplerLevel = float.IsFinite(value) ? Mathx.Clamp(value, 0f, 5f) : dopplerLevel;
    }

    /// <summary>Left (−1) to right (+1) balance added to the 3D panning.</summary>
    public float PanStereo
    {
        get => panStereo;
        set => panStereo = float.IsFinite(value) ? Mathx.Clamp(value, -1f, 1f) : panStereo;
    }

    /// <summary>Playing and not paused (false while disabled).</summary>
    public bool IsPlaying => state.playing && !state.paused && IsLive;

    public bool IsPaused => state.playing && state.paused;

    /// <summary>Playback position in seconds, 0..clip length; settable before or during play.</summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(state.position / clip.SampleRate);
        set
        {
            if (clip is null || !float.IsFinite(value))
            {
                return;
            }
            state.position = Math.Clamp((double)value * clip.SampleRate, 0d, Math.Max(0, clip.FrameCount - 1));
        }
    }

    /// <summary>Playback position in frames of the clip.</summary>
    public int TimeSamples
    {
        get => (int)state.position;
        set
        {
            if (clip is not null)
            {
                state.position = Math.Clamp(value, 0, Math.Max(0, clip.FrameCount - 1));
            }
        }
    }

    /// <summary>Starts (or restarts) playback; does nothing without a clip or while not enabled and active.</summary>
    public void Play()
    {
        if (clip is null || !IsLive)
        {
            return;
        }
        if (state.playing && !state.paused)
        {
            state.position = 0;
        }
        state.playing = true;
        state.paused = false;
        state.gainsPrimed = false;
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        state.playing = false;
        state.paused = false;
        state.position = 0;
    }

    /// <summary>Holds playback where it is; <see cref="UnPause"/> or <see cref="Play"/> continues from there.</summary>
    public void Pause()
    {
        if (state.playing)
        {
            state.paused = true;
        }
    }

    public void UnPause()
    {
        if (state.playing && state.paused && IsLive)
        {
            state.paused = false;
        }
    }

    internal override void OnLive()
    {
        AudioSystem? system = SceneObject.Engine?.Audio;
        system?.Add(this);
        state.hasLastPosition = false;
        state.velocity = Vector3.Zero;
        if (PlayOnAwake)
        {
            Play();
        }
    }

    internal override void OnNotLive()
    {
        Stop();
        SceneObject.Engine?.Audio.Remove(this);
    }

    /// <summary>Called by the mixer when a clip that does not loop has played to its end.</summary>
    internal void Finished()
    {
        state.playing = false;
        state.paused = false;
        state.position = 0;
    }
}
