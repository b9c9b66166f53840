/*
 * Builds the in-level interface under one tagged root: the HUD, the level-complete, pause and
 * options screens, and any on-screen control layouts. BuildUi creates the screens in an order set
 * by their links, since a button can be wired only once its target exists. Each menu component is
 * added to its canvas first, then the panel and buttons are made and their clicks bound to it. The
 * small helpers below hold the shared layout, in units of the reference size and measured
 * downwards from a panel's top edge.
 */
using System.Numerics;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Frontend;
using Vantor.Multiplayer;

namespace Vantor.Content;

public static partial class LevelSceneBuilder
{
    /// <summary>
    /// Marks the root that holds the HUD and menu canvases, so code outside the builder can refer
    /// to it by this constant.
    /// </summary>
    public const string UiParentTag = "UiParent";
    /// <summary>
    /// CanvasUnder hands this size to each canvas, so positions and sizes in this code are meant
    /// for a 1280 x 720 layout.
    /// </summary>
    private static readonly Vector2 Reference = new(1280f, 720f);
    private static readonly Vector4 HudText = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 HudShade = new(0.05f, 0.07f, 0.1f, 0.55f);
    private static readonly Vector4 MenuShade = new(0.03f, 0.05f, 0.09f, 0.78f);
    private static readonly Vector4 MenuPanel = new(0.12f, 0.16f, 0.24f, 0.96f);
    private static readonly Vector4 ButtonFace = new(0.95f, 0.62f, 0.12f, 1f);

    private static void BuildUi(LevelSceneOptions options)
    {
        var uiParent = new SceneObject("UiParent") { Tag = UiParentTag };

        Canvas hud = CanvasUnder(uiParent, "UiCanvas", 0);
        // Kept in a variable because its uiLayouts list is filled at the very end, once the
        // control layouts exist.
        UiCanvas uiCanvas = hud.SceneObject.AddComponent<UiCanvas>();
        Text time = HudLabel(hud.Transform, "TimeText", "time: 0", new Vector2(0.5f, 1f), new Vector2(0f, -18f), 34);
        time.SceneObject.AddComponent<DisplayTime>();
        // Starts empty, with DisplayScore on the same object to supply the text.
        Text score = HudLabel(hud.Transform, "ScoreText", string.Empty, new Vector2(0f, 1f), new Vector2(24f, -18f), 26);
        score.Alignment = TextAnchor.UpperLeft;
        score.RectTransform.Pivot = new Vector2(0f, 1f);
        score.SceneObject.AddComponent<DisplayScore>();

        Canvas complete = CanvasUnder(uiParent, "LevelCompleteCanvas", 10);
        LevelCompleteCanvas completeMenu = complete.SceneObject.AddComponent<LevelCompleteCanvas>();
        Transform completePanel = MenuPanelUnder(complete, "Level complete!");
        MenuButton(completePanel, "Next", "Next level", 0).OnClick.AddListener(completeMenu.OnNextLevel);
        MenuButton(completePanel, "Restart", "Restart", 1).OnClick.AddListener(completeMenu.OnRestart);
        MenuButton(completePanel, "Menu", "Menu", 2).OnClick.AddListener(completeMenu.OnExit);
        // Hidden only after its contents are built; the screen stays out of sight until something
        // activates it.
        complete.SceneObject.SetActive(false);

        Canvas pause = CanvasUnder(uiParent, "PauseMenuCanvas", 10);
        PauseCanvas pauseMenu = pause.SceneObject.AddComponent<PauseCanvas>();
        Transform pausePanel = MenuPanelUnder(pause, "Paused");
        MenuButton(pausePanel, "Continue", "Continue", 0).OnClick.AddListener(pauseMenu.OnContinue);
        MenuButton(pausePanel, "Restart", "Restart", 1).OnClick.AddListener(pauseMenu.OnRestart);
        // Held back without a listener, because the options menu it opens is built further down.
        Button optionsButton = MenuButton(pausePanel, "Options", "Options", 2);
        MenuButton(pausePanel, "Menu", "Menu", 3).OnClick.AddListener(pauseMenu.OnExit);

        Canvas optionsScreen = CanvasUnder(uiParent, "OptionsCanvas", 20);
        OptionsCanvas optionsMenu = BuildOptions(optionsScreen);
        // Binds the options menu as the argument of the click, so OnOptions receives it as a
        // BehaviourCaller, the type whose Activate swaps a menu in for its opener and whose OnBack
        // returns to it.
        optionsButton.OnClick.AddListener<BehaviourCaller>(pauseMenu.OnOptions, optionsMenu);
        optionsScreen.SceneObject.SetActive(false);
        pause.SceneObject.SetActive(false);

        // The control layouts come last: their pause buttons open the pause menu built above.
        if (options.BuildControls is not null)
        {
            // The time and score shades are already children of the HUD. Counting first means that
            // only what BuildControls adds is listed as a layout.
            int before = hud.Transform.ChildCount;
            options.BuildControls(hud.Transform, Settings.Instance.SelectedUi);
            // Picks up direct children only: a layout nested under one of them is reached through
            // that parent, and a callback that adds nothing leaves the list as it was.
            for (int i = before; i < hud.Transform.ChildCount; i++)
            {
                uiCanvas.uiLayouts.Add(hud.Transform.GetChild(i).SceneObject);
            }
        }
    }

    private static OptionsCanvas BuildOptions(Canvas canvas)
    {
        OptionsCanvas options = canvas.SceneObject.AddComponent<OptionsCanvas>();
        // The taller panel makes room for a fifth row: the Back button in row 4 runs from 380 to
        // 434 below the top, which the default 420 would not hold.
        Transform panel = MenuPanelUnder(canvas, "Options", height: 470f);
        // OptionRow creates the slider at its starting value before the listener is attached, so
        // building the row does not call the handler.
        OptionRow(panel, "Sound", 0, out Slider volume, "VolumeSlider");
        volume.OnValueChanged.AddListener(options.OnVolumeSliderChanged);
        OptionRow(panel, "Music", 1, out Slider music, "MusicSlider");
        music.OnValueChanged.AddListener(options.OnMusicSliderChanged);
        OptionRow(panel, "UI scale", 2, out Slider scale, "UiScaleSlider");
        scale.OnValueChanged.AddListener(options.OnUiScaleSliderChanged);

        Text label = UiFactory.Text(panel, "ControlsLabel", "Controls", 22, TextAnchor.MiddleLeft, new Vector2(150f, 40f));
        label.Color = HudText;
        // -300 is where OptionRow would put row 3 (-90 - 3 * 70), which keeps the dropdown in step
        // with the sliders. Change both together.
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-150f, -300f), new Vector2(150f, 40f));
        Dropdown layouts = UiFactory.Dropdown(panel, "ControlsDropdown", Vantor.Content.ControlLayoutNames.All, new Vector2(300f, 44f), 20);
        layouts.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(80f, -300f), new Vector2(300f, 44f));
        layouts.OnValueChanged.AddListener(options.OnControlUiChanged);

        Button back = MenuButton(panel, "Back", "Back", 4);
        back.OnClick.AddListener(options.OnBack);
        // An uncaptioned 40 x 40 button in the panel's lower right corner. Zero alpha on its face
        // makes it invisible, while its listener is attached like that of the other buttons.
        Button hidden = UiFactory.Button(panel, "AdTest", string.Empty, new Vector2(40f, 40f));
        hidden.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(40f, 40f));
        if (hidden.TargetGraphic is { } face)
        {
            face.Color = new Vector4(1f, 1f, 1f, 0f);
        }
        hidden.OnClick.AddListener(options.OnDebugAdsPressed);
        return options;
    }

    /// <summary>
    /// Places the caption left of the slider: the caption spans x -225 to -75 from the panel's
    /// centre line and the slider -70 to 230. The slider comes back through the out parameter so
    /// the caller can bind its own handler.
    /// </summary>
    private static void OptionRow(Transform panel, string caption, int row, out Slider slider, string name)
    {
        float y = -90f - (row * 70f);
        Text label = UiFactory.Text(panel, name + "Label", caption, 22, TextAnchor.MiddleLeft, new Vector2(150f, 40f));
        label.Color = HudText;
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-150f, y), new Vector2(150f, 40f));
        slider = UiFactory.Slider(panel, name, 0f, 1f, 0.7f, new Vector2(300f, 28f));
        slider.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(80f, y), new Vector2(300f, 28f));
    }

    /// <summary>
    /// A higher order ranks a canvas above the others: the HUD uses 0, the two menus 10 and options
    /// 20, as it is opened from the pause menu.
    /// </summary>
    private static Canvas CanvasUnder(SceneObject parent, string name, int order)
    {
        Canvas canvas = UiFactory.Canvas(name, Reference, 0.5f, order);
        canvas.Transform.SetParent(parent.Transform, false);
        return canvas;
    }

    private static Text HudLabel(Transform parent, string name, string content, Vector2 anchor, Vector2 position, int size)
    {
        Image shade = UiFactory.Image(parent, name + "Shade", HudShade, new Vector2(260f, size + 20f));
        // The pivot's X follows the anchor's, so a label at the left edge grows rightwards and a
        // centred one stays centred. The score's shade starts 24 in from the left; the time's is
        // 220 wide around the middle. The exact comparison works because callers pass the literal
        // 0.5.
        shade.RectTransform.Place(anchor, new Vector2(anchor.X, 1f), position, new Vector2(anchor.X == 0.5f ? 220f : 260f, size + 20f));
        // Keeps the backdrop from catching pointer input.
        shade.RaycastTarget = false;
        Text text = UiFactory.Text(shade.Transform, name, content, size, TextAnchor.MiddleCenter, null);
        text.RectTransform.Stretch();
        text.Color = HudText;
        // The components that fill the text sit on the text itself; the shade is only its backdrop.
        return text;
    }

    /// <summary>
    /// The full-canvas shade is created before the panel, which places it earlier among the
    /// canvas's children and so behind the panel. The panel's transform is returned because rows
    /// are laid out relative to it.
    /// </summary>
    private static Transform MenuPanelUnder(Canvas canvas, string title, float height = 420f)
    {
        UiFactory.Panel(canvas.Transform, "Shade", MenuShade);
        Image panel = UiFactory.Image(canvas.Transform, "Panel", MenuPanel, new Vector2(520f, height));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, height));
        Text heading = UiFactory.Text(panel.Transform, "Title", title, 38, TextAnchor.MiddleCenter, new Vector2(480f, 60f));
        heading.Color = HudText;
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(480f, 60f));
        return panel.Transform;
    }

    /// <summary>
    /// Rows are 70 apart and buttons 54 high, leaving a gap of 16. Row 0 starts 100 below the
    /// panel's top, clear of the title, which ends at 76; row 3 ends at 364.
    /// </summary>
    private static Button MenuButton(Transform panel, string name, string label, int row)
    {
        Button button = UiFactory.Button(panel, name, label, new Vector2(300f, 54f), 26);
        button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -100f - (row * 70f)), new Vector2(300f, 54f));
        // A button may have no target graphic; it then keeps the look the factory gave it.
        if (button.TargetGraphic is { } face)
        {
            face.Color = ButtonFace;
        }
        return button;
    }
}
