/*
 * Drives the pause menu on a real level fixture and checks what each of its handlers leaves
 * behind. Each test steps the level once, opens the menu through OpenPause, calls a handler and
 * then reads the result. Much of that state is shared and static (GameState.Instance,
 * Time.TimeScale, Music.Instance, SceneManager), so leaving the menu has to restore it as well as
 * switch objects.
 */
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Frontend;

namespace Vantor.Game.Tests;

public class PauseMenuTests
{
    /// <summary>The pause button in single player: pause, then open the menu in place of the controls.</summary>
    private static PauseCanvas OpenPause(LevelFixture level)
    {
        GameState.Instance.Pause();
        var menu = level.PauseMenu.GetComponent<PauseCanvas>()!;
        menu.Activate(level.UiCanvas);
        return menu;
    }

    [Fact]
    public void ContinueResumesAndBringsTheControlsBack()
    {
        using LevelFixture level = LevelFixture.Create();
        level.Steps(1);
        PauseCanvas menu = OpenPause(level);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(level.UiCanvas.ActiveSelf);
        Assert.True(level.Button("Restart").SceneObject.ActiveSelf);
        float frozen = level.State.LevelTime;
        // Ten steps at time scale 0 must leave LevelTime exactly equal, while the single step
        // after OnContinue must lower it, because the level time counts down.
        level.Steps(10);
        Assert.Equal(frozen, level.State.LevelTime);

        menu.OnContinue();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameState.Instance.IsPaused);
        Assert.True(level.UiCanvas.ActiveSelf);
        Assert.False(level.PauseMenu.ActiveSelf);
        level.Steps(1);
        Assert.True(level.State.LevelTime < frozen);
    }

    [Fact]
    public void OptionsReturnToThePauseMenu()
    {
        using LevelFixture level = LevelFixture.Create();
        level.Steps(1);
        PauseCanvas menu = OpenPause(level);
        var optionsObject = new SceneObject("OptionsCanvas");
        optionsObject.SetActive(false);
        var options = optionsObject.AddComponent<BehaviourCaller>();

        menu.OnOptions(options);
        Assert.True(optionsObject.ActiveSelf);
        Assert.False(level.PauseMenu.ActiveSelf);
        options.OnBack();
        Assert.True(level.PauseMenu.ActiveSelf);
        Assert.False(optionsObject.ActiveSelf);
        // Back from the options leads to the menu and not into the game, so the controls stay
        // hidden.
        Assert.False(level.UiCanvas.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "City_3")]
    [InlineData(false, "MainMenu")]
    public void RestartAndExitLeaveUnpaused(bool restart, string scene)
    {
        using LevelFixture level = LevelFixture.Create();
        level.Steps(1);
        PauseCanvas menu = OpenPause(level);
        // Paused by hand, so that the IsPaused check below shows that leaving the level resumes
        // the music.
        Music.Instance!.Pause();
        var changes = new List<string>();
        GameState.Instance.OnSceneChanged += changes.Add;
        if (restart)
        {
            menu.OnRestart();
        }
        else
        {
            menu.OnExit();
        }
        level.Engine.Step();
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Music.Instance.IsPaused);
        // Exit reports "MainMenu" once through OnSceneChanged; restart loads its scene without
        // raising the event.
        Assert.Equal(restart ? Array.Empty<string>() : new[] { "MainMenu" }, changes);
        if (restart)
        {
            // Looked up again because the restart builds a new LevelState. One decimal of
            // precision leaves room for a short countdown from 80.
            LevelState fresh = SceneObject.Find("LevelState")!.GetComponent<LevelState>()!;
            Assert.Equal(80f, fresh.LevelTime, 1);
            Assert.Equal(0, fresh.CurrentScore);
        }
    }
}
