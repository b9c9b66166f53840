/*
 * Logs one of each game event through LogAnalytics and checks the result twice: in the engine's
 * in-memory event list and in the file it writes. The scene is loaded first because the level
 * events carry its name.
 */
using Vantor.Engine;
using Vantor.Core;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Game.Tests;

public class AnalyticsTests
{
    [Fact]
    public void EventsCarryTheirNamesAndParametersInOrder()
    {
        using GameEngine engine = TestGame.Create();
        engine.AddEmptyScenes("City_3");
        engine.Scenes.LoadNow("City_3");
        LogAnalytics analytics = LogAnalytics.Instance;

        analytics.LogGameAndPlatform();
        analytics.LogLevelStarted();
        // A slightly negative time left must be recorded as it is, not clamped to zero.
        analytics.LogGameOver(-0.0100002f);
        analytics.LogLevelComplete(12.5f);
        analytics.LogLevelRestarted(3f);

        IReadOnlyList<AnalyticsEvent> events = engine.Analytics.Events;
        Assert.Equal(new[] { "GameAndPlatform", "LevelStarted", "GameOver", "LevelCompleted", "LevelRestarted" }, events.Select(e => e.Name));
        Assert.Equal(new Dictionary<string, object?> { ["Game"] = "Cindral", ["Platform"] = "Android" }, events[0].Parameters);
        Assert.Equal(new Dictionary<string, object?> { ["currentScene"] = "City_3" }, events[1].Parameters);
        // Compares the keys in sequence, so their order counts too.
        Assert.Equal(new[] { "currentScene", "timeLeft" }, events[3].Parameters.Keys);
        Assert.Equal("City_3", events[3].Parameters["currentScene"]);
        Assert.Equal(12.5f, events[3].Parameters["timeLeft"]);
        Assert.Equal(-0.0100002f, events[2].Parameters["timeLeft"]);

        // The file holds one JSON object per line in logging order, so index 3 is the fourth
        // event. It is read while the engine is alive, so events must be written out before
        // disposal.
        string[] lines = File.ReadAllLines(engine.Analytics.FilePath!);
        Assert.Equal("{\"event\":\"LevelCompleted\",\"parameters\":{\"currentScene\":\"City_3\",\"timeLeft\":12.5}}", lines[3]);
    }
}
