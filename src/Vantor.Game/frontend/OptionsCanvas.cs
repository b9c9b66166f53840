using Vantor.Engine;
using Vantor.Ads;
using Vantor.Core;
using Vantor.Engine.UI;

namespace Vantor.Frontend;

/// <summary>The options screen: game and music volume, UI scale and the control layout, stored at once.</summary>
public sealed class OptionsCanvas : BehaviourCaller
{
    /// <summary>Presses of the hidden button before it starts opening the ad test suite.</summary>
    public const int DebugAdsThreshold = 5;

    public Slider? volumeSlider;
    public Slider? musicSlider;
    public Slider? uiScaleSlider;
    public Dropdown? dropdown;
    public List<string>? dropdownItems;

    /// <summary>The window mode (a desktop habit): on for fullscreen.</summary>
    public Toggle? fullscreenToggle;

    /// <summary>Shows the last level-load error, if any; <see cref="levelError"/> supplies it.</summary>
    public Text? levelErrorText;
    public Func<string?>? levelError;
    private Settings? settings;

    /// <summary>Presses of the hidden ad-test button in this run, shared by every options screen.</summary>
    internal static int DebugAdsCounter => DebugCounter.Instance.presses;

    public void OnVolumeSliderChanged(float volume) => Current.GameVolume = volume;

    public void OnMusicSliderChanged(float volume) => Current.MusicVolume = volume;

    public void OnUiScaleSliderChanged(float scale) => Current.UiScale = scale;

    public void OnControlUiChanged(int index)
    {
        // The drop-down reports -1 when nothing is selected; there is no layout to store then.
        if (dropdownItems is not null && index >= 0 && index < dropdownItems.Count)
        {
            Current.SelectedUi = dropdownItems[index];
        }
    }

    /// <summary>Stores the window mode and asks the window to follow.</summary>
    public void OnWindowModeChanged(bool fullscreen)
    {
        Current.Fullscreen = fullscreen;
        GameEngine.Current.Application.Fullscreen = fullscreen;
    }

    /// <summary>Opens a screen of the options (the key bindings) in place of this one.</summary>
    public void OnOpen(BehaviourCaller screen) => screen.Activate(SceneObject);

    public void OnDebugAdsPressed()
    {
        DebugCounter counter = DebugCounter.Instance;
        counter.presses++;
        if (counter.presses >= DebugAdsThreshold)
        {
            AdManager.TestAds();
        }
    }

    private Settings Current => settings ??= Settings.Instance;

    protected override void OnCreated() => settings = Settings.Instance;

    protected override void OnEnabled()
    {
        if (dropdownItems is null)
        {
            dropdown = GetComponentInChildren<Dropdown>();
            dropdownItems = dropdown?.Options.Select(o => o.Text).ToList() ?? new List<string>();
        }
        if (volumeSlider is null || musicSlider is null)
        {
            Slider[] sliders = GetComponentsInChildren<Slider>();
            volumeSlider = Array.Find(sliders, s => s.SceneObject.Name == "VolumeSlider");
            musicSlider = Array.Find(sliders, s => s.SceneObject.Name == "MusicSlider");
            uiScaleSlider = Array.Find(sliders, s => s.SceneObject.Name == "UiScaleSlider");
        }
        if (dropdown is not null)
        {
            dropdown.Value = dropdownItems.IndexOf(Current.SelectedUi);
        }
        if (volumeSlider is not null)
        {
            volumeSlider.Value = Current.GameVolume;
        }
        if (musicSlider is not null)
        {
            musicSlider.Value = Current.MusicVolume;
        }
        if (uiScaleSlider is not null)
        {
            uiScaleSlider.Value = Current.UiScale;
        }
        // The mode the window is in now, which a command-line choice for this run may have set.
        fullscreenToggle?.SetIsOnWithoutNotify(GameEngine.Current.Application.Fullscreen);
        if (levelErrorText is not null)
        {
            string? error = levelError?.Invoke();
            levelErrorText.Content = error is null ? string.Empty : "Last level not loaded: " + error;
        }
    }

    /// <summary>The run's count of hidden-button presses (one per engine, which is one per process in the game).</summary>
    internal sealed class DebugCounter
    {
        public int presses;

        public static DebugCounter Instance => Vantor.Engine.GameEngine.Current.Singleton(() => new DebugCounter());
    }
}
