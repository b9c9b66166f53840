using Vantor.Engine;
using Vantor.App;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Game.Tests.Bot;

public class BotRunTests
{
    [Fact]
    public void BotFinishesCityOneOnMedium()
    {
        using GameEngine engine = TestGame.Create();
        GameSetup.Register(engine, bot: true);
        Settings.Instance.DifficultyOverride = "Medium";
        Assert.True(engine.Scenes.LoadNow("City_1"));
        LevelState state = SceneObject.Find(LevelState.ObjectName)!.GetComponent<LevelState>()!;
        Assert.True(engine.StepUntil(() => state.Outcome != LevelOutcome.Running, 60 * 80), "the bot did not finish within 80 s");
        Assert.Equal(LevelOutcome.LevelComplete, state.Outcome);
        Assert.True(SceneObject.FindWithTag("UiParent")!.FindChild("LevelCompleteCanvas")!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(state.LevelTime > 0f);
        Assert.Equal(Settings.LevelCompleteString, Engine.Services.Preferences.GetString("City_1"));
    }

    [Fact]
    public void HeadlessRunPrintsTheOutcome()
    {
        var output = new StringWriter();
        int code = HeadlessRunner.Run(CommandLine.Parse(["--headless", "--bot", "--scene", "City_1", "--difficulty", "Hard", "--seconds", "80"]), output);
        Assert.Equal(0, code);
        using var json = System.Text.Json.JsonDocument.Parse(output.ToString());
        Assert.Equal("City_1", json.RootElement.GetProperty("scene").GetString());
        Assert.Equal("LevelComplete", json.RootElement.GetProperty("result").GetString());
        Assert.True(json.RootElement.GetProperty("timeLeft").GetDouble() > 0);
    }
}
