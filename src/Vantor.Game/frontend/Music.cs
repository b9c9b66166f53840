using Vantor.Core;
using Vantor.Engine.Audio;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;

namespace Vantor.Frontend;

/// <summary>
/// The background music: one object for the whole run that survives scene loads, plays the last clip in the
/// main menu and a random one elsewhere, fades between them and follows the music volume.
/// </summary>
public sealed class Music : Behaviour
{
    /// <summary>The music; the last clip is the main menu's.</summary>
    public List<AudioClip> audioClips = new();
    private FadingAudioSource? fadingAudioSource;
    private AudioSource? audioSource;
    private bool paused;

    /// <summary>The surviving music object, or null before the first one exists.</summary>
    public static Music? Instance => EngineSlot<Music>.Value;

    public bool IsPaused => paused;

    public void Pause()
    {
        paused = true;
        fadingAudioSource?.Pause();
    }

    public void UnPause()
    {
        paused = false;
        fadingAudioSource?.UnPause();
    }

    /// <summary>Picks the clip for a scene (the last one for the main menu, a random one elsewhere) and fades to it.</summary>
    public void ChangeRandomAudioClip(object? sceneName)
    {
        if (audioClips.Count == 0)
        {
            return;
        }
        AudioClip clip = sceneName is not null && sceneName.ToString() == Settings.MainMenuSceneName
            ? audioClips[^1]
            : audioClips[Rng.Range(0, audioClips.Count)];
        fadingAudioSource?.Fade(clip, Settings.Instance.MusicVolume, true);
    }

    private void UpdateMusicVolume()
    {
        if (audioSource is not null)
        {
            audioSource.Volume = Settings.Instance.MusicVolume;
        }
    }

    private void OnSceneChanged(string sceneName) => ChangeRandomAudioClip(sceneName);

    protected override void OnCreated()
    {
        if (Instance is { IsDestroyed: false } && Instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        EngineSlot<Music>.Value = this;
        SceneObject.KeepAcrossLoads();
        fadingAudioSource = GetComponent<FadingAudioSource>();
    }

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioClips.Count > 0)
        {
            fadingAudioSource?.Fade(audioClips[^1], Settings.Instance.MusicVolume, true);
            fadingAudioSource?.Play();
        }
        Settings.Instance.MusicVolumeChanged += UpdateMusicVolume;
        GameState.Instance.OnSceneChanged += OnSceneChanged;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Settings.Instance.MusicVolumeChanged -= UpdateMusicVolume;
            GameState.Instance.OnSceneChanged -= OnSceneChanged;
        }
    }
}
