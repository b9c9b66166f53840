/*
 * Loads a real level through the game's own registration and follows one path through it: the
 * stored layout appears, a changed setting takes effect, the pause button opens the menu and
 * Escape closes it. The HUD canvas, the pause menu and GameState have to change together at each
 * turn.
 */
using Vantor.Engine;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;
using Vantor.Frontend;

namespace Vantor.Game.Tests.Controls;

/// <summary>The layouts inside a level built by the game's own setup, with the HUD canvas and the pause menu it makes.</summary>
public class LevelHudTests
{
    [Fact]
    public void TheGamesLevelsShowTheStoredLayoutAndItsPauseButtonOpensTheLevelsPauseMenu()
    {
        using GameEngine engine = TestGame.Create();
        // Stored before the content is registered and the level loaded, so the HUD canvas finds it
        // when it first picks a layout.
        engine.Preferences.SetString(Settings.SelectedUiKey, HudLayouts.Gestures);
        GameContent.Register(engine, GameSetup.CreateOptions(bot: false));
        Assert.True(engine.Scenes.LoadNow("City_1"));
        engine.Step();

        SceneObject ui = SceneObject.FindWithTag("UiParent")!;
        SceneObject hud = ui.FindChild("UiCanvas")!;
        UiCanvas canvas = hud.GetComponent<UiCanvas>()!;
        Assert.Equal(HudLayouts.Names, canvas.uiLayouts.Select(l => l.Name));
        Assert.Equal(new[] { HudLayouts.Gestures }, canvas.uiLayouts.Where(l => l.ActiveSelf).Select(l => l.Name));

        Settings.Instance.SelectedUi = HudLayouts.Minimalist;
        // The layout is chosen again when the canvas is enabled, so switching the object off and
        // on applies the new setting without reloading the level.
        hud.SetActive(false);
        hud.SetActive(true);
        Assert.Equal(new[] { HudLayouts.Minimalist }, canvas.uiLayouts.Where(l => l.ActiveSelf).Select(l => l.Name));

        SceneObject pause = hud.FindChild(HudLayouts.Minimalist)!.FindChild("Pause")!;
        // Pressing and releasing at the button's centre sends a real click through the UI, so an
        // object covering the button would make this fail.
        engine.Ui.InjectPointer(0, RectTransform.Of(pause).ScreenRect.Center, true);
        engine.Ui.InjectPointer(0, RectTransform.Of(pause).ScreenRect.Center, false);
        engine.Step();
        Assert.True(ui.FindChild("PauseMenuCanvas")!.ActiveSelf);
        Assert.False(hud.ActiveSelf);
        Assert.True(GameState.Instance.IsPaused);

        // The game is paused at this point, so Escape has to resume it: menu hidden, HUD back,
        // pause state cleared.
        engine.RawInput.SetKey(Key.Escape, true);
        engine.Step();
        Assert.False(ui.FindChild("PauseMenuCanvas")!.ActiveSelf);
        Assert.True(hud.ActiveSelf);
        Assert.False(GameState.Instance.IsPaused);
        Assert.False(engine.Application.QuitRequested); // Escape pauses in a level; it is no back key here
    }
}
