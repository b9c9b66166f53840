/*
 * Changes clips by ramping one audio source's volume down, swapping the clip and ramping up again.
 * Fade records the wanted clip, volume and loop flag, and Update moves the volume a little each
 * frame according to fadeState. FadeToNextClip does the swap, either from Update once the old clip
 * is quiet or straight from Fade when nothing is playing. OnCreated has to find the source first;
 * without one, Fade returns early and no sound is touched.
 */
using Vantor.Engine.Audio;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Frontend;

/// <summary>Wraps the audio source of its object and changes clips with a slow fade-out and fade-in.</summary>
public sealed class FadingAudioSource : Behaviour
{
    public float FadeOutThreshold { get; set; } = 0.05f;
    public float FadeSpeed { get; set; } = 0.05f;
    private AudioSource? audioSource;
    private FadeState fadeState = FadeState.None;
    private AudioClip? nextClip;
    private bool nextClipLoop;
    private float nextClipVolume;

    public AudioClip? Clip => audioSource?.Clip;

    public bool IsPlaying => audioSource?.IsPlaying ?? false;

    public bool Loop => audioSource?.Loop ?? false;

    public float Volume => audioSource?.Volume ?? 0f;

    internal FadeState State => fadeState;

    /// <summary>Changes to <paramref name="clip"/>, to be faded in to <paramref name="volume"/>.</summary>
    public void Fade(AudioClip? clip, float volume, bool loop)
    {
        // Asking for the clip already set changes nothing, not even its volume or loop flag.
        if (clip is null || audioSource is null || clip == audioSource.Clip)
        {
            return;
        }
        nextClip = clip;
        nextClipVolume = volume;
        nextClipLoop = loop;
        if (audioSource.Enabled && audioSource.IsPlaying)
        {
            fadeState = FadeState.FadingOut;
        }
        else
        {
            FadeToNextClip();
        }
    }

    public void Play()
    {
        fadeState = FadeState.FadingIn;
        audioSource?.Play();
    }

    public void Stop()
    {
        audioSource?.Stop();
        fadeState = FadeState.None;
    }

    public void Pause() => audioSource?.Pause();

    public void UnPause() => audioSource?.UnPause();

    protected override void OnCreated()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource is not null)
        {
            // Starting silent lets the first fade-in rise from zero.
            audioSource.Volume = 0f;
        }
    }

    protected override void OnEnabled()
    {
        if (audioSource is not null)
        {
            audioSource.Enabled = true;
            Play();
        }
    }

    protected override void OnDisabled()
    {
        if (audioSource is not null)
        {
            audioSource.Enabled = false;
            Stop();
        }
    }

    protected override void Update()
    {
        if (audioSource is null || !audioSource.Enabled)
        {
            return;
        }
        // Scaled by frame time, so FadeSpeed is volume per second: at 0.05, falling from 0.7 to
        // the 0.05 threshold takes about 13 seconds.
        float step = FadeSpeed * Time.DeltaTime;
        switch (fadeState)
        {
            case FadeState.FadingOut:
                if (audioSource.Volume > FadeOutThreshold)
                {
                    audioSource.Volume -= step;
                }
                else
                {
                    FadeToNextClip();
                }
                break;
            case FadeState.FadingIn:
                // The last step may pass the target by less than one step. Until Fade has set a
                // target it is 0, so the fade-in ends at once.
                if (audioSource.Volume < nextClipVolume)
                {
                    audioSource.Volume += step;
                }
                else
                {
                    fadeState = FadeState.None;
                }
                break;
        }
    }

    private void FadeToNextClip()
    {
        // Both callers have already checked audioSource for null. The volume is not reset, so the
        // fade-in starts from its current level.
        audioSource!.Clip = nextClip;
        audioSource.Loop = nextClipLoop;
        fadeState = FadeState.FadingIn;
        if (audioSource.Enabled)
        {
            audioSource.Play();
        }
    }
}
