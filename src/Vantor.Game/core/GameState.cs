using Vantor.Engine;
using Vantor.Ads;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;
using Vantor.Frontend;

namespace Vantor.Core;

/// <summary>
/// Pausing (through the global time scale) and moving between scenes. Every way out of a level through a menu ends
/// unpaused; loading a scene always unpauses the music. Creating it starts the advertising network.
/// </summary>
[SharedByCopies]
public sealed class GameState
{
    private GameState()
    {
        AdManager.InitializeAdNetwork();
    }

    /// <summary>The single instance (one per engine, which is one per process in the game).</summary>
    public static GameState Instance => GameEngine.Current.Singleton(() => new GameState());

    /// <summary>True between <see cref="Pause"/> and the next <see cref="Resume"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Raised by <see cref="LoadLevel"/> with the requested scene name, before that scene runs.</summary>
    public Action<string>? OnSceneChanged { get; set; }

    public void Pause()
    {
        Time.TimeScale = 0f;
        IsPaused = true;
    }

    public void Resume()
    {
        // On iOS devices the music is paused while an interstitial plays; elsewhere resuming leaves it alone.
        if (Settings.CurrentPlatform == Platform.iOS && App.IsMobilePlatform && !App.IsEditor)
        {
            UnpauseMusic();
        }
        Time.TimeScale = 1f;
        IsPaused = false;
    }

    public void LoadLevel(string levelSceneName)
    {
        SceneManager.LoadScene(levelSceneName);
        OnSceneChanged?.Invoke(levelSceneName);
        UnpauseMusic();
    }

    public void LoadNextLevel()
    {
        string name = Settings.Instance.GetNextLevel(SceneManager.ActiveSceneName);
        LoadLevel(name);
        Resume();
    }

    public void RestartCurrentLevel()
    {
        SceneManager.LoadScene(SceneManager.ActiveSceneName);
        Resume();
        UnpauseMusic();
    }

    public void LoadMenu()
    {
        LoadLevel(Settings.MainMenuSceneName);
        Resume();
    }

    public void LoadMultyplayerMenu()
    {
        LoadLevel(Settings.MainMenuSceneName);
        Resume();
    }

    public void LoadLobby()
    {
        LoadLevel("Lobby");
        Resume();
    }

    public void ShowAddsByCount() => AdManager.ShowAdsByCount();

    private static void UnpauseMusic() => Music.Instance?.UnPause();
}
