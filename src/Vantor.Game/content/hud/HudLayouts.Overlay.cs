/*
 * Gives a control layout its row of corner buttons and the help overlay that the info button
 * opens. Each layout builder calls TopButtons as its last step, passing its own title and touch
 * rows. TopButtons places the buttons, then InfoOverlay builds a shade with a card on it and runs
 * Column twice: once for the touch rows, once for the keyboard and gamepad rows. Apart from pause,
 * which goes through PauseButton, clicks call the shared GenericInput directly, and opening and
 * closing both go through its ToggleInfo with the same overlay object.
 */
using System.Numerics;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Vehicle;

namespace Vantor.Content;

public static partial class HudLayouts
{
    /// <summary>
    /// The keyboard rows of the info overlay: the keys the player has now (the options can change them), written as
    /// short as the defaults allow (the README lists the defaults).
    /// </summary>
    private static (string Keys, string Effect)[] KeyboardRows()
    {
        // Read once while the HUD is built: the rows become plain strings, so a key rebound later
        // does not change an overlay already made here.
        KeyBindings keys = KeyBindings.Current;
        // True only if every action given still has its default keys in the default order; the
        // same keys in another order count as changed.
        bool Default(params ControlAction[] actions) => actions.All(a => keys.KeysOf(a).SequenceEqual(BindingTable.Row(a).DefaultKeys));
        // An action with no key shows as "-"; several keys are joined with "/".
        string Of(ControlAction action) => keys.KeysOf(action).Count == 0 ? "-" : string.Join("/", keys.KeysOf(action).Select(KeyBindings.KeyName));

        var rows = new List<(string, string)>();
        // The short row speaks for four actions, so one rebound key among them switches to two
        // rows spelled out from the bindings: seven rows in all instead of six.
        if (Default(ControlAction.SteerLeft, ControlAction.SteerRight, ControlAction.Throttle, ControlAction.Brake))
        {
            rows.Add(("Arrows / WASD", "steer, gas, brake"));
        }
        else
        {
            rows.Add((Of(ControlAction.SteerLeft) + ", " + Of(ControlAction.SteerRight), "steer left, right"));
            rows.Add((Of(ControlAction.Throttle) + ", " + Of(ControlAction.Brake), "gas, brake"));
        }
        rows.Add((Of(ControlAction.Jets), "jets"));
        rows.Add((Default(ControlAction.Handbrake) ? "Shift" : Of(ControlAction.Handbrake), "handbrake"));
        rows.Add((Of(ControlAction.JetHandbrake), "air brake fast, reverse slow"));
        // Esc is written out as fixed text; only the second key comes from the bindings.
        rows.Add(("Esc / " + Of(ControlAction.Pause), "pause, continue"));
        rows.Add((Of(ControlAction.Info) + " / " + Of(ControlAction.ResetCar), "this help / car back on road"));
        return rows.ToArray();
    }

    /// <summary>
    /// Fixed text, unlike the keyboard rows: nothing here follows the bindings.
    /// </summary>
    private static readonly (string Keys, string Effect)[] GamepadRows =
    {
        ("Stick / d-pad", "steer"),
        ("RT or A", "gas"),
        ("LT or X", "brake, reverse"),
        ("RB or Y", "jets"),
        ("B / LB", "handbrake / air brake"),
        ("Start/Back/Up", "pause / help / car back"),
    };

    /// <summary>
    /// Pause, info, reset and (optionally) video buttons along the top right, and the info overlay, built last so that it
    /// covers the whole layout; a tap anywhere on it closes it again.
    /// </summary>
    private static void TopButtons(Transform layout, GenericInput input, BehaviourCaller? pauseMenu, float size, bool video, string title,
        (string Control, string Effect)[] touchRows)
    {
        // Button width plus a gap of 12. With size 76 the step is 88, so the buttons sit at x =
        // -24, -112, -200 and -288.
        float step = size + 12f;
        Button pause = HudKit.RoundButton(layout, "Pause", HudIcon.Pause, null, HudKit.TopRight, TopButtonsStart, size);
        PauseButton link = pause.SceneObject.AddComponent<PauseButton>();
        // May be null here; the link then looks the menu up when pressed.
        link.pauseMenu = pauseMenu;
        link.controls = input;
        pause.OnClick.AddListener(link.Press);

        Button info = HudKit.RoundButton(layout, "Info", null, "i", HudKit.TopRight, TopButtonsStart - new Vector2(step, 0f), size);
        // Puts a car stuck without lying flipped (a wheel off a road edge) back on its last level pose.
        Button reset = HudKit.RoundButton(layout, DesktopControls.HudResetButton, null, "R", HudKit.TopRight, TopButtonsStart - new Vector2(2f * step, 0f), size);
        // The handler expects pointer event data, which a click does not supply, hence the fixed
        // null.
        reset.OnClick.AddListener<BaseEventData?>(input.OnResetCarPress, null);
        // Video takes the outermost slot, so leaving it out opens no gap in the row.
        if (video)
        {
            Button play = HudKit.RoundButton(layout, "Video", HudIcon.Play, null, HudKit.TopRight, TopButtonsStart - new Vector2(3f * step, 0f), size);
            play.SceneObject.AddComponent<VideoButton>();
            play.OnClick.AddListener(input.YoutubeLink);
        }

        SceneObject overlay = InfoOverlay(layout, input, title, touchRows);
        // Attached only now because the listener needs the finished overlay as its argument.
        info.OnClick.AddListener<SceneObject>(input.ToggleInfo, overlay);
    }

    private static SceneObject InfoOverlay(Transform layout, GenericInput input, string title, (string Control, string Effect)[] touchRows)
    {
        Image shade = UiFactory.Panel(layout, "InfoOverlay", HudPalette.Overlay);
        Button close = shade.SceneObject.AddComponent<Button>();
        close.OnClick.AddListener<SceneObject>(input.ToggleInfo, shade.SceneObject);

        var cardSize = new Vector2(1040f, 560f);
        Image card = UiFactory.Image(shade.Transform, "Card", HudPalette.Card, cardSize);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize);
        card.Texture = HudTextures.Shared.Plate((int)cardSize.X, (int)cardSize.Y, 28);
        // Lets a tap on the card through to the shade behind it, which carries the close button.
        card.RaycastTarget = false;

        Text heading = HudKit.Label(card.Transform, "Title", "CONTROLS  -  " + title.ToUpperInvariant(), 32, TextAnchor.MiddleCenter, HudPalette.Cream);
        heading.RectTransform.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(30f, -76f), new Vector2(-30f, -24f));

        // Columns are 460 wide: this one spans 40 to 500 and the next 540 to 1000, leaving margins
        // of 40 on the 1040 card.
        Column(card.Transform, "Touch", "ON SCREEN", 40f, touchRows);
        // Plain copies: LINQ over these tuples is generic code no image holds, compiled at every start.
        (string Keys, string Effect)[] keyboard = KeyboardRows();
        // The extra entry is a blank row between keyboard and gamepad: 6 + 1 + 6 = 13 rows with
        // default steering keys.
        var desktop = new (string Keys, string Effect)[keyboard.Length + 1 + GamepadRows.Length];
        keyboard.CopyTo(desktop, 0);
        desktop[keyboard.Length] = (string.Empty, string.Empty);
        GamepadRows.CopyTo(desktop, keyboard.Length + 1);
        Column(card.Transform, "Desktop", "KEYBOARD  /  GAMEPAD", 540f, desktop);

        Text footer = HudKit.Label(card.Transform, "Close", "Tap anywhere to close", 18, TextAnchor.MiddleCenter, HudPalette.Cream with { W = 0.6f });
        footer.RectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(30f, 16f), new Vector2(-30f, 46f));

        // Starts hidden, so the first toggle from the info button shows it.
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }

    /// <summary>A heading and two aligned texts: what to touch or press (brass, right-aligned) and what it does.</summary>
    private static void Column(Transform card, string name, string caption, float left, (string Keys, string Effect)[] rows)
    {
        Text heading = HudKit.Label(card, name + "Heading", caption, 20, TextAnchor.MiddleLeft, HudPalette.Jets with { W = 1f });
        heading.RectTransform.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(left, -122f), new Vector2(left + 460f, -94f));

        // Row i must land on line i of both texts, so an entry must not contain a line break; both
        // labels also share font size and vertical extent to stay level.
        var keyLines = new string[rows.Length];
        var effectLines = new string[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            (keyLines[i], effectLines[i]) = rows[i];
        }
        string keys = string.Join("\n", keyLines);
        string effects = string.Join("\n", effectLines);
        Text keyText = HudKit.Label(card, name + "Keys", keys, 19, TextAnchor.UpperRight, HudPalette.Jets with { W = 1f });
        // Keys get 150 units, then a gap of 18, and effects the remaining 292.
        keyText.RectTransform.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(left, -480f), new Vector2(left + 150f, -136f));
        Text effectText = HudKit.Label(card, name + "Effects", effects, 19, TextAnchor.UpperLeft, HudPalette.Cream);
        effectText.RectTransform.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(left + 168f, -480f), new Vector2(left + 460f, -136f));
    }
}
