using Vantor.Content;
using Vantor.Core;
using Xunit.Abstractions;

namespace Vantor.Game.Tests.Catalogue;

public class CatalogueBotTests(ITestOutputHelper output)
{
    [Fact]
    public void TheBotFinishesEveryLevelOnMediumWithTimeLeft()
    {
        string[] levels;
        using (Engine.GameEngine engine = TestGame.Create())
        {
            levels = Settings.Instance.GetSceneNames();
        }
        Assert.Equal(11, levels.Length);
        // Each level on its own thread and engine: the slowest level sets the test's time, not their sum.
        BotTrialResult[] results = levels.AsParallel().AsOrdered().WithDegreeOfParallelism(Math.Min(levels.Length, 4))
            .Select(level => BotTrial.Run(level, "Medium")).ToArray();
        foreach (BotTrialResult result in results)
        {
            output.WriteLine(result.ToString());
        }
        string[] failed = results.Where(r => r.Outcome != LevelOutcome.LevelComplete || r.TimeLeft <= 0f || r.LevelError is not null)
            .Select(r => r.ToString()).ToArray();
        Assert.True(failed.Length == 0, "the bot did not finish: " + string.Join("; ", failed));
        // The free-jump playground alone runs no countdown.
        Assert.Equal(levels.Select(l => l != Settings.FreeJumpSceneName), results.Select(r => r.Timed));
    }
}
