using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Frontend;

/// <summary>The in-level HUD canvas: shows the stored control layout and applies the stored UI scale.</summary>
public sealed class UiCanvas : Behaviour
{
    public const string MinimalistMarker = "Minimalist";

    /// <summary>One object per control layout, named exactly like its entry in the options drop-down.</summary>
    public List<SceneObject> uiLayouts = new();
    private Settings? settings;
    private CanvasScaler? canvasScaler;

    /// <summary>Activates exactly the layouts named <paramref name="selectedUi"/> and deactivates the others.</summary>
    public void SetUiLayout(string selectedUi)
    {
        foreach (SceneObject layout in uiLayouts)
        {
            if (!layout.IsDestroyed)
            {
                layout.SetActive(layout.Name == selectedUi);
            }
        }
    }

    /// <summary>0 scales the HUD with the screen width, 1 with its height.</summary>
    public void SetUiScale(float scale)
    {
        if (canvasScaler is not null)
        {
            canvasScaler.MatchWidthOrHeight = scale;
        }
    }

    protected override void OnCreated()
    {
        settings = Settings.Instance;
        canvasScaler = GetComponent<CanvasScaler>();
    }

    protected override void OnEnabled()
    {
        settings ??= Settings.Instance;
        SetUiLayout(settings.SelectedUi);
        SetUiScale(ClampScaleIfMinimalist(settings.UiScale));
    }

    private float ClampScaleIfMinimalist(float scale) =>
        settings!.SelectedUi.Contains(MinimalistMarker, StringComparison.Ordinal) ? Math.Clamp(scale, 0f, 0.7f) : scale;
}
