/*
 * Builds the options screen and the key-binding screen as two sibling canvases under one parent
 * and wires their controls to the handler component on each canvas. Build adds the OptionsCanvas
 * component first, because the listeners attached afterwards are its methods, then calls BuildKeys
 * and hands the result to the Keyboard button. Rows are placed by offsets from a panel's top
 * centre, with y negative downwards, so changing one height or step means checking the
 * neighbouring rows. Each canvas is deactivated once it is complete and stays hidden until
 * something activates it.
 */
using System.Numerics;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Frontend;

namespace Vantor.Content;

/// <summary>
/// Builds the options screen (volumes, UI scale, control layout, a hidden ad-test button) and the key-binding
/// screen it opens, both hidden, below a parent. Any menu opens it with <see cref="BehaviourCaller.Activate"/>; its
/// Back button returns there.
/// </summary>
public static class OptionsScreen
{
    /// <summary>
    /// MenuKeys finds the canvas by this name to give it a MenuScreen, so the name is a link
    /// between the two classes as well as a label.
    /// </summary>
    public const string CanvasName = "OptionsCanvas";
    public const string KeysCanvasName = "KeyBindingsCanvas";

    /// <summary>Builds both screens below <paramref name="parent"/>, drawn above canvases of a lower order.</summary>
    public static OptionsCanvas Build(SceneObject parent, int order = 20)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Canvas canvas = MenuKit.CanvasUnder(parent, CanvasName, order);
        OptionsCanvas options = canvas.SceneObject.AddComponent<OptionsCanvas>();
        Transform panel = MenuKit.PanelUnder(canvas, "Options", height: 540f);
        // Rows 0 to 2 lie at y -90, -160 and -230, and the Controls row at -300 continues that
        // step of 70. Listeners are attached after the slider has received its starting value, so
        // that first value does not reach the handlers.
        SliderRow(panel, "Sound", 0, "VolumeSlider").OnValueChanged.AddListener(options.OnVolumeSliderChanged);
        SliderRow(panel, "Music", 1, "MusicSlider").OnValueChanged.AddListener(options.OnMusicSliderChanged);
        SliderRow(panel, "UI scale", 2, "UiScaleSlider").OnValueChanged.AddListener(options.OnUiScaleSliderChanged);

        MenuKit.Label(panel, "ControlsLabel", "Controls", new Vector2(-150f, -300f), new Vector2(150f, 40f));
        Dropdown layouts = UiFactory.Dropdown(panel, "ControlsDropdown", ControlLayoutNames.All, new Vector2(300f, 44f), 20);
        layouts.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(80f, -300f), new Vector2(300f, 44f));
        layouts.OnValueChanged.AddListener(options.OnControlUiChanged);

        // The toggle fits a narrow gap: the dropdown ends at -322, the toggle spans -336 to -364
        // and the Keyboard button starts at -380.
        Toggle fullscreen = UiFactory.Toggle(panel, "FullscreenToggle", "Fullscreen", false, new Vector2(300f, 28f));
        fullscreen.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(80f, -350f), new Vector2(300f, 28f));
        // The caption is looked up by name to restyle it; if no such text is found, the toggle
        // keeps the factory's look.
        if (fullscreen.SceneObject.FindDescendant("Label")?.GetComponent<Text>() is { } caption)
        {
            caption.Color = MenuKit.TextColour;
            caption.FontSize = 20;
        }
        fullscreen.OnValueChanged.AddListener(options.OnWindowModeChanged);
        options.fullscreenToggle = fullscreen;
        MenuKit.Label(panel, "WindowLabel", "Window", new Vector2(-150f, -350f), new Vector2(150f, 40f));

        // One order higher than the options, 21 by default, so the key screen is drawn above the
        // screen that opens it.
        KeyBindingsCanvas keys = BuildKeys(parent, order + 1);
        // Button rows 4 and 5 start at -380 and -450; the second is 54 high and ends at -504,
        // inside the 540 panel.
        MenuKit.Button(panel, "Keys", "Keyboard", 4).OnClick.AddListener<BehaviourCaller>(options.OnOpen, keys);
        MenuKit.Button(panel, "Back", "Back", 5).OnClick.AddListener(options.OnBack);

        // Fully transparent and without a caption, in the panel's bottom right corner. MenuKeys
        // looks for the name AdTest and puts the button on its screen's skipped list.
        Button hidden = UiFactory.Button(panel, "AdTest", string.Empty, new Vector2(40f, 40f));
        hidden.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(40f, 40f));
        if (hidden.TargetGraphic is { } face)
        {
            face.Color = new Vector4(1f, 1f, 1f, 0f);
        }
        hidden.OnClick.AddListener(options.OnDebugAdsPressed);

        // Below the panel: why the last level could not be loaded, if one could not.
        Text error = UiFactory.Text(canvas.Transform, "LevelError", string.Empty, 18, TextAnchor.MiddleCenter, new Vector2(1100f, 60f));
        error.Color = new Vector4(1f, 0.6f, 0.55f, 1f);
        error.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(1100f, 60f));
        options.levelErrorText = error;
        // A delegate, so the error is read whenever the screen asks for it and not fixed at build
        // time.
        options.levelError = () => GameContent.LastLevelError;
        canvas.SceneObject.SetActive(false);
        return options;
    }

    private static KeyBindingsCanvas BuildKeys(SceneObject parent, int order)
    {
        Canvas canvas = MenuKit.CanvasUnder(parent, KeysCanvasName, order);
        KeyBindingsCanvas keys = canvas.SceneObject.AddComponent<KeyBindingsCanvas>();
        // Menu keys drive it where a scene has a menu navigator; it stands them down while it waits for a key.
        MenuScreen screen = canvas.SceneObject.AddComponent<MenuScreen>();
        screen.back = keys.OnBack;
        screen.order = order;
        keys.menuScreen = screen;
        const float RowHeight = 46f;
        int rows = Vantor.Vehicle.BindingTable.Rows.Count;
        // 100 above the first row's centre and 100 below the last row's step: 8 rows give 200 +
        // 368 = 568.
        float height = 200f + (rows * RowHeight);
        Transform panel = MenuKit.PanelUnder(canvas, "Keyboard", height, width: 760f);
        for (int row = 0; row < rows; row++)
        {
            float y = -100f - (row * RowHeight);
            Text label = MenuKit.Label(panel, $"Action{row}", Vantor.Vehicle.BindingTable.Rows[row].Label, new Vector2(-200f, y), new Vector2(280f, 40f));
            var slots = new Button[Vantor.Vehicle.BindingTable.KeysPerAction];
            for (int slot = 0; slot < slots.Length; slot++)
            {
                // Buttons are placed by their top edge and labels by their centre, so a 40 high
                // button needs y + 20 to line up with its label. Slots 0 and 1 are centred at x 70
                // and 270; the second ends at 360, just inside the panel's half width of 380.
                Button button = MenuKit.Button(panel, $"Key{row}_{slot}", string.Empty, new Vector2(70f + (slot * 200f), y + 20f), new Vector2(180f, 40f), 20);
                // Row and slot travel as one number: with two keys per action, row 3 slot 1 is 7.
                // Rows are added to keys.rows in table order, so the row part is also an index
                // there.
                button.OnClick.AddListener(keys.OnSlotClicked, (row * slots.Length) + slot);
                slots[slot] = button;
            }
            keys.rows.Add(new KeyBindingsCanvas.Row(Vantor.Vehicle.BindingTable.Rows[row].Action, label, slots));
        }
        // Where the next row's centre would be. The hint ends at bottom - 22, the buttons run from
        // bottom - 30 to bottom - 84, and the panel's edge is at bottom - 100.
        float bottom = -100f - (rows * RowHeight);
        Text hint = MenuKit.Label(panel, "Hint", string.Empty, new Vector2(0f, bottom - 4f), new Vector2(700f, 36f), 18);
        hint.Alignment = TextAnchor.MiddleCenter;
        keys.hint = hint;
        MenuKit.Button(panel, "Defaults", "Defaults", new Vector2(-160f, bottom - 30f), new Vector2(260f, 54f), 26).OnClick.AddListener(keys.OnDefaults);
        MenuKit.Button(panel, "Back", "Back", new Vector2(160f, bottom - 30f), new Vector2(260f, 54f), 26).OnClick.AddListener(keys.OnBack);
        canvas.SceneObject.SetActive(false);
        return keys;
    }

    /// <summary>
    /// Caption and slider are both placed by their centres, so the same y aligns them despite
    /// different heights.
    /// </summary>
    private static Slider SliderRow(Transform panel, string caption, int row, string name)
    {
        float y = -90f - (row * 70f);
        MenuKit.Label(panel, name + "Label", caption, new Vector2(-150f, y), new Vector2(150f, 40f));
        Slider slider = UiFactory.Slider(panel, name, 0f, 1f, 0.7f, new Vector2(300f, 28f));
        slider.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(80f, y), new Vector2(300f, 28f));
        return slider;
    }
}
