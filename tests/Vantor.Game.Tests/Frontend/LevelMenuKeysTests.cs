/*
 * Walks the pause menu of a loaded level by keyboard alone, from pausing to the options, back and
 * on into play. Each tap steps the engine, and the navigator's current screen and focus are then
 * compared with the pause flag.
 */
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Frontend;

namespace Vantor.Game.Tests.Frontend;

public class LevelMenuKeysTests
{
    /// <summary>
    /// One frame with the key down and one with it up, so that a second tap of the same key counts
    /// as a new press and not as a held key.
    /// </summary>
    private static void Tap(GameEngine engine, Key key)
    {
        engine.RawInput.SetKey(key, true);
        engine.Step();
        engine.RawInput.SetKey(key, false);
        engine.Step();
    }

    [Fact]
    public void InALevelTheKeysPauseMoveThroughThePauseMenuAndEscapeFromTheOptionsGoesBackToIt()
    {
        using GameEngine engine = TestGame.Create();
        GameContent.Register(engine, GameSetup.CreateOptions(bot: false));
        engine.Scenes.LoadNow("City_1");
        engine.StepFrames(2);
        MenuNavigator navigator = SceneObject.Find("MenuInput")!.GetComponent<MenuNavigator>()!;

        Tap(engine, Key.Escape);
        Assert.True(GameState.Instance.IsPaused);
        Assert.Equal("PauseMenuCanvas", navigator.CurrentScreen!.SceneObject.Name);
        Assert.Equal("Continue", navigator.Focused!.SceneObject.Name);
        // Focus starts on Continue, so two steps down reach the entry that opens the options.
        Tap(engine, Key.Down);
        Tap(engine, Key.Down);
        Tap(engine, Key.Enter);
        Assert.Equal(OptionsScreen.CanvasName, navigator.CurrentScreen!.SceneObject.Name);

        // Back to the pause menu, still paused: the same Escape does not also continue the game.
        Tap(engine, Key.Escape);
        Assert.Equal("PauseMenuCanvas", navigator.CurrentScreen!.SceneObject.Name);
        Assert.True(GameState.Instance.IsPaused);
        Tap(engine, Key.Escape);
        Assert.False(GameState.Instance.IsPaused);
        // With the game running again no screen may hold the keys, or driving input would still
        // move a menu focus.
        Assert.Null(navigator.CurrentScreen);
    }
}
