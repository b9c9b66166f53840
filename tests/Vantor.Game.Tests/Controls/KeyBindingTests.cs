/*
 * Checks key bindings from storage to effect: a stored preference is parsed, decides which keys
 * move an axis, and appears in the help overlay and on the key screen. Preferences are written
 * before the scene loads, so the level starts with them. The key screen tests then go the other
 * way, changing boxes and reading the texts, the stored strings and KeyBindings.Current. Tap and
 * TapKey work the screen inside a level, while MenuTap spreads a key over two frames for the main
 * menu.
 */
using Vantor.App;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Frontend;
using Vantor.Vehicle;
using static Vantor.Game.Tests.Controls.ControlsFixture;

namespace Vantor.Game.Tests.Controls;

/// <summary>The binding table's keys as stored with the preferences, and rebinding them on the options' key screen.</summary>
public class KeyBindingTests
{
    /// <summary>
    /// Null means no preference exists and gives the defaults, while an empty string is a valid
    /// choice of no keys. One bad, reserved or repeated name, or a third key, rejects the whole
    /// value: "K,Bogus" does not keep K.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { Key.Up, Key.W })]
    [InlineData("K", new[] { Key.K })]
    [InlineData("K,Up", new[] { Key.K, Key.Up })]
    [InlineData("", new Key[0])] // the player left it without a key
    [InlineData("Nonsense", new[] { Key.Up, Key.W })] // damaged values give the defaults, never half a binding
    [InlineData("K,Bogus", new[] { Key.Up, Key.W })]
    [InlineData("7", new[] { Key.Up, Key.W })] // a number is not a key name
    [InlineData("Escape", new[] { Key.Up, Key.W })] // reserved for the game
    [InlineData("K,K", new[] { Key.Up, Key.W })]
    [InlineData("K,L,M", new[] { Key.Up, Key.W })]
    public void StoredKeysDriveTheActionAndDamagedValuesGiveTheDefaults(string? stored, Key[] expected)
    {
        using ControlsFixture level = Create(beforeLoad: engine =>
        {
            // Skipping the write for null keeps the preference absent, which is a different case
            // from storing an empty string.
            if (stored is not null)
            {
                engine.Preferences.SetString("KeyBinding:Throttle", stored);
            }
        });
        level.Steps(1);
        Assert.Equal(expected, KeyBindings.Current.KeysOf(ControlAction.Throttle));

        RawInput raw = level.Engine.RawInput;
        // Up and W are the defaults, K and L come from the stored values. For "K" only K may move
        // the axis and the defaults must give 0; for the rejected "K,L,M" it is the reverse.
        foreach (Key key in new[] { Key.Up, Key.W, Key.K, Key.L })
        {
            raw.SetKey(key, true);
            level.Engine.Step(Frame);
            Assert.Equal(expected.Contains(key) ? 1f : 0f, Axis(DrivingAxes.Throttle));
            // The key is let go and a frame run before the next one, otherwise its value would
            // carry over into the next check.
            raw.SetKey(key, false);
            level.Engine.Step(Frame);
        }
    }

    [Fact]
    public void TheHelpOverlayListsTheKeysAsBound()
    {
        // Each call builds and disposes its own engine, so the binding stored for one listing
        // cannot reach the other.
        string Listed(string? steerLeft)
        {
            using GameEngine engine = TestGame.Create();
            if (steerLeft is not null)
            {
                engine.Preferences.SetString("KeyBinding:SteerLeft", steerLeft);
            }
            GameContent.Register(engine, GameSetup.CreateOptions(bot: false));
            engine.Scenes.LoadNow("City_1");
            SceneObject layout = SceneObject.FindWithTag("UiParent")!.FindDescendant(Settings.DefaultSelectedUi)!;
            return layout.FindDescendant("DesktopKeys")!.GetComponent<Text>()!.Content;
        }
        Assert.StartsWith("Arrows / WASD\nSpace\nShift\nE\nEsc / P\nI / R\n", Listed(null));
        // With J as the only key for steering left, the short form "Arrows / WASD" no longer
        // holds. Steering and driving get a line each, and Space moves from the second line to the
        // third.
        Assert.StartsWith("J, Right/D\nUp/W, Down/S\nSpace\n", Listed("J"));
    }

    [Fact]
    public void TheKeyScreenRebindsStoresAndTakesTheKeyFromTheActionThatHadIt()
    {
        using GameEngine engine = TestGame.Create();
        GameContent.Register(engine, GameSetup.CreateOptions(bot: false));
        engine.Scenes.LoadNow("City_1");
        engine.Step();
        SceneObject ui = SceneObject.FindWithTag("UiParent")!;
        OptionsCanvas options = ui.FindChild(OptionsScreen.CanvasName)!.GetComponent<OptionsCanvas>()!;
        options.Activate(ui.FindChild("PauseMenuCanvas")!);
        Press(options.SceneObject, "Keys");
        KeyBindingsCanvas keys = ui.FindChild(OptionsScreen.KeysCanvasName)!.GetComponent<KeyBindingsCanvas>()!;
        Assert.True(keys.SceneObject.ActiveSelf);
        Assert.False(options.SceneObject.ActiveSelf);
        // The rows must follow the order of BindingTable.Rows, label for label.
        Assert.Equal(BindingTable.Rows.Select(r => r.Label), keys.rows.Select(r => r.label.Content));
        Assert.Equal(new[] { "Up", "W" }, Boxes(keys, ControlAction.Throttle));

        // Only the chosen slot changes: K replaces Up in box 0 and W stays in box 1. The
        // preference lists the keys in box order, separated by a comma.
        Tap(engine, keys, ControlAction.Throttle, 0, Key.K);
        Assert.Equal(new[] { "K", "W" }, Boxes(keys, ControlAction.Throttle));
        Assert.Equal("K,W", engine.Preferences.GetString("KeyBinding:Throttle"));

        // A key another action has moves: steer left keeps only its arrow.
        Tap(engine, keys, ControlAction.Throttle, 1, Key.A);
        Assert.Equal(new[] { "K", "A" }, Boxes(keys, ControlAction.Throttle));
        Assert.Equal(new[] { "Left", "-" }, Boxes(keys, ControlAction.SteerLeft));
        Assert.Equal("Left", engine.Preferences.GetString("KeyBinding:SteerLeft"));

        // Reserved keys are refused and the box keeps waiting; Escape cancels; Delete empties the box.
        Tap(engine, keys, ControlAction.Jets, 0, Key.F11);
        Assert.Equal(KeyBindingsCanvas.ReservedHint, keys.hint!.Content);
        // WaitingSlot is -1 when no box waits for a key, so any other value shows that the refused
        // key did not end the wait.
        Assert.NotEqual(-1, keys.WaitingSlot);
        TapKey(engine, Key.Escape);
        Assert.Equal(-1, keys.WaitingSlot);
        Assert.Equal(new[] { "Space", "-" }, Boxes(keys, ControlAction.Jets));
        // Emptying the first box moves the remaining key up, so the gap ends in the second box,
        // shown as a dash.
        Tap(engine, keys, ControlAction.Handbrake, 0, Key.Delete);
        Assert.Equal(new[] { "Right Shift", "-" }, Boxes(keys, ControlAction.Handbrake));

        // The boxes show only texts; this confirms that the bindings in force changed with them.
        Assert.Equal(new[] { Key.K, Key.A }, KeyBindings.Current.KeysOf(ControlAction.Throttle));

        Press(keys.SceneObject, "Defaults");
        Assert.Equal(new[] { "Up", "W" }, Boxes(keys, ControlAction.Throttle));
        // Defaults removes the stored value instead of writing the default keys, so a later load
        // takes the "nothing stored" path.
        Assert.False(engine.Preferences.HasKey("KeyBinding:SteerLeft"));
        Press(keys.SceneObject, "Back");
        Assert.True(options.SceneObject.ActiveSelf);
    }

    [Fact]
    public void InTheMainMenuTheMenuKeysChooseABoxAndTheNextKeyIsTheBindingNotAMenuMove()
    {
        using GameEngine engine = TestGame.Create();
        LoadingAds.Use(new Frontend.ScriptedAds { documentAt = 0 });
        GameSetup.Register(engine, bot: false);
        engine.Scenes.LoadNow(Settings.MainMenuSceneName);
        // The main menu is not there at once after loading, so up to ten frames are allowed for
        // its canvas to appear.
        Assert.True(engine.StepUntil(() => SceneObject.Find("MainCanvas") is not null, 10));
        SceneObject.Find("MainCanvas")!.FindDescendant("Options")!.GetComponent<Button>()!.Press();
        engine.Step();
        SceneObject.Find(OptionsScreen.CanvasName)!.FindDescendant("Keys")!.GetComponent<Button>()!.Press();
        engine.Step();
        MenuNavigator navigator = SceneObject.Find("MenuInput")!.GetComponent<MenuNavigator>()!;
        KeyBindingsCanvas keys = SceneObject.Find(OptionsScreen.KeysCanvasName)!.GetComponent<KeyBindingsCanvas>()!;
        // Opening the screen puts the focus on the first box of the first row, which is steer
        // left. The checks below rely on that starting point.
        Assert.Same(keys.rows[0].slots[0], navigator.Focused);

        MenuTap(engine, Key.Enter);
        Assert.Equal(0, keys.WaitingSlot);
        // Down is also a menu key. While a box waits it must become the binding, replacing the
        // first key and leaving A in the second box.
        MenuTap(engine, Key.Down); // taken from the brake
        Assert.Equal(new[] { "Down", "A" }, Boxes(keys, ControlAction.SteerLeft));
        engine.Step();
        Assert.Same(keys.rows[0].slots[0], navigator.Focused); // the key did not move the focus
        // With no box waiting the same key is a menu move again, here from the first box of the
        // row to the second.
        MenuTap(engine, Key.Down);
        Assert.Same(keys.rows[0].slots[1], navigator.Focused);

        MenuTap(engine, Key.Enter);
        MenuTap(engine, Key.Escape); // cancels the box, stays on the screen
        Assert.True(keys.SceneObject.ActiveSelf);
        // No box is waiting now, so this Escape closes the key screen and returns to the options.
        MenuTap(engine, Key.Escape);
        Assert.False(keys.SceneObject.ActiveSelf);
        Assert.True(SceneObject.Find(OptionsScreen.CanvasName) is not null);
    }

    /// <summary>
    /// Press and release fall in separate frames, so both the menu and the waiting box see the key
    /// held for one frame and released in the next.
    /// </summary>
    private static void MenuTap(GameEngine engine, Key key)
    {
        engine.RawInput.SetKey(key, true);
        engine.Step();
        engine.RawInput.SetKey(key, false);
        engine.Step();
    }

    /// <summary>
    /// Single throws unless exactly one row has the action, so a missing or doubled row fails here
    /// and not in a later comparison.
    /// </summary>
    private static string[] Boxes(KeyBindingsCanvas keys, ControlAction action) =>
        keys.rows.Single(r => r.action == action).slots.Select(b => b.GetComponentInChildren<Text>()!.Content).ToArray();

    private static void Press(SceneObject screen, string button) => screen.FindDescendant(button)!.GetComponent<Button>()!.Press();

    /// <summary>Clicks the action's box, then taps the key a frame later.</summary>
    private static void Tap(GameEngine engine, KeyBindingsCanvas keys, ControlAction action, int slot, Key key)
    {
        keys.rows.Single(r => r.action == action).slots[slot].Press();
        engine.Step(Frame);
        TapKey(engine, key);
    }

    /// <summary>
    /// The key goes down and up before a single step, so the test relies on the input keeping a
    /// press that has already ended when the frame runs.
    /// </summary>
    private static void TapKey(GameEngine engine, Key key)
    {
        engine.RawInput.SetKey(key, true);
        engine.RawInput.SetKey(key, false);
        engine.Step(Frame);
    }
}
