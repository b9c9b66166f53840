/*
 * Plays through the level catalogue by completing each level and pressing its Next button until
 * the game-complete scene, then returns to the main menu. The walk runs once over tiny generated
 * levels and once over the shipped ones, which differ in the LevelFolder handed to
 * GameContent.Register. A second test opens the game-complete scene directly and uses its Menu
 * button. Button presses and key input need engine steps afterwards before the new scene can be
 * checked.
 */
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Game.Tests.Catalogue;

public class CatalogueWalkTests
{
    /// <summary>The game's scenes over a folder holding a one-canister level under every catalogue name.</summary>
    private static GameEngine WithSmallLevels()
    {
        string folder = TemporaryFolders.New("vantor-walk-");
        GameEngine engine = TestGame.Create();
        foreach (string name in Settings.Instance.GetSceneNames())
        {
            // In this raw string doubled braces insert the name, while single braces are plain
            // JSON.
            File.WriteAllText(Path.Combine(folder, name + ".json"), $$"""
                { "name": "{{name}}", "spawn": { "position": [0, 1, 0] },
                  "pieces": [ { "type": "slab", "position": [0, -0.5, 0], "size": [10, 1, 10] },
                              { "type": "fuel", "position": [0, 1, 4] } ] }
                """);
        }
        GameContent.Register(engine, new LevelSceneOptions { LevelFolder = folder });
        return engine;
    }

    /// <summary>The game's scenes over the level files it ships.</summary>
    private static GameEngine WithShippedLevels()
    {
        GameEngine engine = TestGame.Create();
        GameContent.Register(engine, new LevelSceneOptions());
        return engine;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NextLevelWalksTheWholeCatalogueIntoGameCompleteAndEscapeLeadsToTheMenu(bool shipped)
    {
        using GameEngine engine = shipped ? WithShippedLevels() : WithSmallLevels();
        engine.Scenes.LoadNow("City_1");
        var walked = new List<string>();
        // The walk ends at the first scene without a LevelState object, which must turn out to be
        // the game-complete scene.
        while (SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>() is { } state)
        {
            walked.Add(SceneManager.ActiveSceneName);
            state.LevelComplete();
            // One step between completing the level and looking for the canvas that holds the Next
            // button.
            engine.Step();
            SceneObject.FindWithTag("UiParent")!.FindChild("LevelCompleteCanvas")!.FindDescendant("Next")!.GetComponent<Button>()!.Press();
            engine.StepFrames(2);
            // Checked after each change of scene, so a time scale altered by one level cannot slip
            // into the next unnoticed.
            Assert.Equal(1f, Time.TimeScale);
            // Stops the test if Next ever leads back to an earlier level, which would otherwise
            // loop without end.
            Assert.True(walked.Count <= 11, "the walk does not end");
        }
        Assert.Equal(["City_1", "City_2", "City_3", "City_4", "City_5", "City_6", "City_7", "City_8", "City_9", "City_10", "FreeJump_1"], walked);
        Assert.Equal(Settings.GameCompleteSceneName, SceneManager.ActiveSceneName);
        Assert.Null(GameContent.LastLevelError);

        SceneObject canvas = SceneObject.Find(GameCompleteSceneBuilder.CanvasName)!;
        Text[] texts = canvas.GetComponentsInChildren<Text>();
        Assert.Contains(texts, t => t.Content == GameCompleteSceneBuilder.Title);
        Assert.Contains(texts, t => t.Content.Contains("11 of 11 levels completed", StringComparison.Ordinal));

        // The key is down for a single step and released before the menu is up. The same press
        // must lead to the menu without also asking the application to quit.
        engine.RawInput.SetKey(Key.Escape, true);
        engine.Step();
        engine.RawInput.SetKey(Key.Escape, false);
        engine.StepFrames(2);
        Assert.Equal(Settings.MainMenuSceneName, SceneManager.ActiveSceneName);
        Assert.False(engine.Application.QuitRequested);
    }

    [Fact]
    public void TheGameCompleteButtonLeadsToTheMenu()
    {
        using GameEngine engine = WithSmallLevels();
        // Loaded without playing anything, so the message has to count 0 completed levels.
        engine.Scenes.LoadNow(Settings.GameCompleteSceneName);
        engine.Step();
        Assert.Contains("0 of 11 levels completed", SceneObject.Find(GameCompleteSceneBuilder.CanvasName)!.FindDescendant("Message")!.GetComponent<Text>()!.Content);
        SceneObject.Find(GameCompleteSceneBuilder.CanvasName)!.FindDescendant("Menu")!.GetComponent<Button>()!.Press();
        engine.StepFrames(2);
        Assert.Equal(Settings.MainMenuSceneName, SceneManager.ActiveSceneName);
    }
}
