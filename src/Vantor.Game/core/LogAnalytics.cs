using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Core;

/// <summary>Builds the game's analytics events and hands them to the engine's analytics layer at once.</summary>
public sealed class LogAnalytics
{
    private LogAnalytics()
    {
    }

    /// <summary>The single instance (one per engine, which is one per process in the game).</summary>
    public static LogAnalytics Instance => GameEngine.Current.Singleton(() => new LogAnalytics());

    public void LogGameAndPlatform() => App.RecordEvent("GameAndPlatform", new Dictionary<string, object?>
    {
        ["Game"] = Settings.CurrentGame.ToString(),
        ["Platform"] = Settings.CurrentPlatform.ToString(),
    });

    public void LogLevelStarted() => App.RecordEvent("LevelStarted", new Dictionary<string, object?>
    {
        ["currentScene"] = SceneManager.ActiveSceneName,
    });

    public void LogGameOver(float levelTime) => SendWithTime("GameOver", levelTime);

    public void LogLevelComplete(float levelTime) => SendWithTime("LevelCompleted", levelTime);

    /// <summary>Defined for a restart report; nothing sends it, since restarting a level reports nothing.</summary>
    public void LogLevelRestarted(float levelTime) => SendWithTime("LevelRestarted", levelTime);

    private static void SendWithTime(string name, float levelTime) => App.RecordEvent(name, new Dictionary<string, object?>
    {
        ["currentScene"] = SceneManager.ActiveSceneName,
        ["timeLeft"] = levelTime,
    });
}
