/*
 * Tests the level-select screen: which buttons it makes, which of them can be pressed, and what a
 * press loads. Menu registers a button template and a main menu scene whose screen starts hidden,
 * and OpenLevelSelect then opens the screen through a probe and returns its buttons in grid order.
 * That order matches Levels, so tests compare whole sequences and pick buttons by index. Progress
 * is kept in Settings and shows when the menu is loaded and opened again.
 */
using Vantor.Engine;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;
using Vantor.Frontend;

namespace Vantor.Game.Tests;

public class LevelSelectTests
{
    /// <summary>
    /// The expected order of the buttons as well as the scenes to register: index 1 is City_2 and
    /// index 10 is FreeJump_1.
    /// </summary>
    private static readonly string[] Levels = { "City_1", "City_2", "City_3", "City_4", "City_5", "City_6", "City_7", "City_8", "City_9", "City_10", "FreeJump_1" };

    /// <summary>A main menu whose level-select screen opens in place of the menu, as the play button does.</summary>
    private static GameEngine Menu(bool allUnlocked = false)
    {
        GameEngine engine = TestGame.Create();
        // Registered before the menu scene is loaded, because that scene's builder asks for this
        // template by name.
        engine.Templates.Register("Prefabs/LevelButton", () =>
        {
            var obj = new SceneObject("LevelButton");
            Button button = obj.AddComponent<Button>();
            LevelButton level = obj.AddComponent<LevelButton>();
            level.buttonText = new SceneObject("Text", obj.Transform).AddComponent<Text>();
            // Links the press to the level: Button raises the click, and LevelButton.OnClick acts
            // on it.
            button.OnClick.AddListener(level.OnClick);
            return obj;
        });
        engine.AddScene("Boot", _ => new SceneObject("Music").AddComponent<Music>());
        engine.AddScene("MainMenu", _ =>
        {
            var canvas = new SceneObject("MainCanvas");
            canvas.AddComponent<Canvas>();
            var main = new SceneObject("Main", canvas.Transform);
            var select = new SceneObject("LevelSelectCanvas", canvas.Transform);
            var grid = new SceneObject("Buttons", select.Transform);
            grid.AddComponent<GridLayoutGroup>();
            LevelSelectCanvas screen = select.AddComponent<LevelSelectCanvas>();
            screen.buttonsParent = grid.Transform;
            screen.levelButtonTemplate = engine.Templates.Load("Prefabs/LevelButton");
            screen.allLevelsUnlocked = allUnlocked;
            // Hidden only after its fields are set, so the screen has its grid, template and
            // unlock flag before it is opened.
            select.SetActive(false);
            // The probe sits on the menu object, which is active at the start and can be found by
            // name, while the hidden screen is reached through the captured variable.
            main.AddComponent<Probe>().onPlay = () => screen.Activate(main);
        });
        foreach (string level in Levels)
        {
            engine.AddEmptyScenes(level);
        }
        engine.Scenes.LoadNow("Boot");
        engine.Scenes.LoadNow("MainMenu");
        return engine;
    }

    private static Button[] OpenLevelSelect()
    {
        // Works once per menu load: opening the screen hides "Main", and Find does not return it
        // after that.
        SceneObject.Find("Main")!.GetComponent<Probe>()!.onPlay!();
        Transform grid = SceneObject.Find("Buttons")!.Transform;
        // The buttons are read without stepping a frame, so the screen must have made them by the
        // time Activate returns.
        return grid.Children.Select(c => c.SceneObject.GetComponent<Button>()!).ToArray();
    }

    [Fact]
    public void ACleanStoreEnablesTheFirstLevelAndTheFreeJump()
    {
        using GameEngine engine = Menu();
        Button[] buttons = OpenLevelSelect();
        // One scene name gives three values: "City_1" becomes the object "City_1_Button", the
        // label "City 1" and the level name "City_1".
        Assert.Equal(Levels.Select(l => l + "_Button"), buttons.Select(b => b.SceneObject.Name));
        Assert.Equal(Levels.Select(l => l.Replace('_', ' ')), buttons.Select(b => b.GetComponentInChildren<Text>()!.Content));
        Assert.Equal(Levels, buttons.Select(b => b.GetComponent<LevelButton>()!.LevelSceneName));
        // With nothing completed, only City_1 and FreeJump_1 can be pressed.
        Assert.Equal(Levels.Select(l => l is "City_1" or "FreeJump_1"), buttons.Select(b => b.Interactable));
        Assert.All(buttons, b => Assert.Equal(System.Numerics.Vector3.One, b.Transform.LocalScale));
    }

    [Fact]
    public void CompletingALevelUnlocksTheNextOnTheNextMenuLoad()
    {
        using GameEngine engine = Menu();
        OpenLevelSelect();
        Settings.Instance.SetLevelComplete("City_1");
        // Reloading builds a new menu and a new screen, which read the stored progress: completing
        // City_1 opens City_2 and leaves City_3 locked.
        engine.Scenes.LoadNow("MainMenu");
        Button[] buttons = OpenLevelSelect();
        Assert.Equal(Levels.Select(l => l is "City_1" or "City_2" or "FreeJump_1"), buttons.Select(b => b.Interactable));
    }

    [Fact]
    public void AllLevelsUnlockedEnablesEveryButton()
    {
        using GameEngine engine = Menu(allUnlocked: true);
        Button[] buttons = OpenLevelSelect();
        // Ten city levels and the free jump.
        Assert.Equal(11, buttons.Length);
        Assert.All(buttons, b => Assert.True(b.Interactable));
    }

    [Fact]
    public void PressingAnEnabledButtonLoadsItsLevelAndADisabledOneDoesNothing()
    {
        using GameEngine engine = Menu();
        Button[] buttons = OpenLevelSelect();
        Assert.NotNull(SceneObject.Find("LevelSelectCanvas"));
        Assert.Null(SceneObject.Find("Main")); // replaced by the level-select screen
        var changes = new List<string>();
        GameState.Instance.OnSceneChanged += changes.Add;
        // Paused so that the load through the enabled button can be seen to start the music again.
        Music.Instance!.Pause();

        buttons[1].Press(); // City_2, locked
        // The step gives a wrongly requested load the chance to happen before the scene is
        // checked.
        engine.Step();
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
        Assert.Empty(changes);

        buttons[10].Press();
        engine.Step();
        Assert.Equal("FreeJump_1", SceneManager.ActiveSceneName);
        Assert.Equal(new[] { "FreeJump_1" }, changes);
        Assert.False(Music.Instance.IsPaused);
    }

    [Fact]
    public void AnEditionWithoutACatalogueLeavesTheScreenEmpty()
    {
        using GameEngine engine = TestGame.Create();
        // Core.Game is written out because plain Game means the namespace Vantor.Game in here. The
        // edition is set before the scene loads, as the screen fills itself from it.
        Settings.CurrentGame = Core.Game.Rugmor;
        engine.AddScene("MainMenu", _ =>
        {
            var grid = new SceneObject("Buttons");
            // Created active, unlike in Menu, so the screen runs as part of the load and needs no
            // opening.
            LevelSelectCanvas screen = new SceneObject("LevelSelectCanvas").AddComponent<LevelSelectCanvas>();
            screen.buttonsParent = grid.Transform;
            screen.levelButtonTemplate = new SceneObject("Template");
        });
        engine.Scenes.LoadNow("MainMenu");
        Assert.Equal(0, SceneObject.Find("Buttons")!.Transform.ChildCount);
    }

    /// <summary>Stands in for the main menu's play button.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Set by the menu scene's builder and called by OpenLevelSelect.
        /// </summary>
        public Action? onPlay;
    }
}
