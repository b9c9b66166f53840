/*
 * Tests pausing, resuming and moving between scenes through the shared GameState, along with their
 * effect on the time scale, the music and the scene-change event. Most tests start from Level,
 * which loads a boot scene to create the music object and then the scene under test. A navigation
 * call only asks for the scene, and the next engine step makes it active. What comes before that
 * step is therefore checked first, and the active scene after it.
 */
using Vantor.Engine;
using Vantor.Ads;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Frontend;

namespace Vantor.Game.Tests;

public class GameStateTests
{
    /// <summary>A build list of empty scenes with a music object kept from the first one, loaded on <paramref name="start"/>.</summary>
    private static GameEngine Level(string start)
    {
        GameEngine engine = TestGame.Create();
        engine.AddScene("Boot", _ => new SceneObject("Music").AddComponent<Music>());
        engine.AddEmptyScenes("MainMenu", "Lobby", "GameComplete", "City_9", "City_10", "FreeJump_1", "Island_10");
        // Boot must be loaded first: its Music outlives the second load, and tests reach it
        // through Music.Instance.
        engine.Scenes.LoadNow("Boot");
        engine.Scenes.LoadNow(start);
        return engine;
    }

    /// <summary>
    /// The returned list fills as events arrive, so it has to be asked for before the navigation
    /// under test.
    /// </summary>
    private static List<string> RecordSceneChanges()
    {
        var changes = new List<string>();
        GameState.Instance.OnSceneChanged += changes.Add;
        return changes;
    }

    [Fact]
    public void PauseAndResumeOnAndroidLeaveTheMusicAlone()
    {
        using GameEngine engine = Level("City_9");
        GameState state = GameState.Instance;
        // The music is paused beforehand so that a resume which touched it would show.
        Music.Instance!.Pause();

        state.Pause();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(state.IsPaused);
        state.Resume();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(state.IsPaused);
        Assert.True(Music.Instance.IsPaused);
    }

    /// <summary>
    /// The music is unpaused only when the platform is iOS, the application is mobile and it is not
    /// the editor; each false row breaks one of the last two conditions. The time scale returns to
    /// 1 in all three rows.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void ResumeOnAnIosDeviceAlsoUnpausesTheMusic(bool mobile, bool editor, bool unpaused)
    {
        using GameEngine engine = Level("City_9");
        Settings.CurrentPlatform = Platform.iOS;
        engine.Application.IsMobilePlatform = mobile;
        engine.Application.IsEditor = editor;
        Music.Instance!.Pause();
        GameState.Instance.Pause();
        GameState.Instance.Resume();
        Assert.Equal(unpaused, !Music.Instance.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void LoadLevelRaisesTheChangeBeforeTheSceneRunsAndKeepsThePauseState()
    {
        using GameEngine engine = Level("MainMenu");
        List<string> changes = RecordSceneChanges();
        Music.Instance!.Pause();
        GameState.Instance.Pause();

        string? activeWhenRaised = null;
        // This handler notes the active scene at the moment of the event, which is still the old
        // one because the load waits for the next step.
        GameState.Instance.OnSceneChanged += _ => activeWhenRaised = SceneManager.ActiveSceneName;
        GameState.Instance.LoadLevel("City_10");

        Assert.Equal(new[] { "City_10" }, changes);
        Assert.Equal("MainMenu", activeWhenRaised);
        Assert.False(Music.Instance.IsPaused);
        // LoadLevel unpauses the music but not the game, so the new scene comes up with the time
        // scale still 0.
        Assert.True(GameState.Instance.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        engine.Step();
        Assert.Equal("City_10", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// The targets do not follow the order of the build list: Island_10 comes after FreeJump_1
    /// there, yet FreeJump_1 leads to GameComplete. City_10 goes on to the free jump.
    /// </summary>
    [Theory]
    [InlineData("City_9", "City_10")]
    [InlineData("City_10", "FreeJump_1")]
    [InlineData("FreeJump_1", "GameComplete")]
    [InlineData("Island_10", "GameComplete")]
    public void LoadNextLevelLoadsTheFollowingSceneUnpaused(string from, string to)
    {
        using GameEngine engine = Level(from);
        List<string> changes = RecordSceneChanges();
        // Paused first, because LoadNextLevel has to clear the pause, unlike LoadLevel.
        GameState.Instance.Pause();
        GameState.Instance.LoadNextLevel();
        engine.Step();
        Assert.Equal(to, SceneManager.ActiveSceneName);
        Assert.Equal(new[] { to }, changes);
        Assert.False(GameState.Instance.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void RestartReloadsTheActiveSceneWithoutAChangeEvent()
    {
        using GameEngine engine = TestGame.Create();
        // The scene name is the same before and after a restart, so a marker object proves the
        // reload: the old one is destroyed and a new one is found.
        engine.AddScene("City_9", _ => new SceneObject("Marker"));
        engine.AddScene("Boot", _ => new SceneObject("Music").AddComponent<Music>());
        engine.Scenes.LoadNow("Boot");
        engine.Scenes.LoadNow("City_9");
        SceneObject before = SceneObject.Find("Marker")!;
        List<string> changes = RecordSceneChanges();
        Music.Instance!.Pause();
        GameState.Instance.Pause();

        GameState.Instance.RestartCurrentLevel();
        engine.Step();

        Assert.Equal("City_9", SceneManager.ActiveSceneName);
        Assert.True(before.IsDestroyed);
        Assert.NotNull(SceneObject.Find("Marker"));
        Assert.Empty(changes);
        Assert.False(GameState.Instance.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Music.Instance.IsPaused);
    }

    [Fact]
    public void MenuOperationsEndUnpausedInTheirScenes()
    {
        using GameEngine engine = Level("City_9");
        List<string> changes = RecordSceneChanges();
        var operations = new (Action Run, string Scene)[]
        {
            (GameState.Instance.LoadMenu, "MainMenu"),
            (GameState.Instance.LoadMultyplayerMenu, "MainMenu"),
            (GameState.Instance.LoadLobby, "Lobby"),
        };
        foreach ((Action run, string scene) in operations)
        {
            // Each round pauses again, since the operation before it has cleared the pause.
            GameState.Instance.Pause();
            run();
            engine.Step();
            Assert.Equal(scene, SceneManager.ActiveSceneName);
            Assert.False(GameState.Instance.IsPaused);
            Assert.Equal(1f, Time.TimeScale);
        }
        // Both menu calls end in "MainMenu", so the active scene alone could not show that the
        // second one ran; its own entry in this list does.
        Assert.Equal(new[] { "MainMenu", "MainMenu", "Lobby" }, changes);
    }

    [Fact]
    public void CreatingTheGameStateStartsTheAdNetworkOnceAndCountsOccasions()
    {
        using GameEngine engine = TestGame.Create();
        // The count is 0 until GameState.Instance is first read. That read creates the state and
        // starts the ads, and a second read returns the same object without another start.
        Assert.Equal(0, AdManager.InitialisationCount);
        GameState state = GameState.Instance;
        Assert.Same(state, GameState.Instance);
        Assert.Equal(1, AdManager.InitialisationCount);
        state.ShowAddsByCount();
        Assert.Equal(1, AdManager.OccasionCount);
    }

    /// <summary>
    /// No boot scene is loaded here, so navigation has to cope without a Music object.
    /// </summary>
    [Fact]
    public void NavigationWithoutAMusicObjectStillWorks()
    {
        using GameEngine engine = TestGame.Create();
        engine.AddEmptyScenes("City_9", "City_10");
        engine.Scenes.LoadNow("City_9");
        GameState.Instance.LoadNextLevel();
        engine.Step();
        Assert.Equal("City_10", SceneManager.ActiveSceneName);
    }
}
