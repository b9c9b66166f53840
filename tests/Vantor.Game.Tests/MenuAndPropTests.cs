/*
 * Tests the menus' way of opening and going back, the level-complete choices, quitting by key, and
 * two moving props, the canisters and the ocean. Scene builders assign the objects under test to
 * local variables while LoadNow runs, so these are null before it. The level-complete tests share
 * CompletedLevel, which hands over a paused game with paused music, so that each choice shows what
 * it resumes. The prop tests count frames or physics steps exactly, as the props move by a fixed
 * amount or one step late.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Frontend;

namespace Vantor.Game.Tests;

public class MenuAndPropTests
{
    [Fact]
    public void AMenuOpensInPlaceOfItsCallerAndGoesBackToIt()
    {
        using GameEngine engine = TestGame.Create();
        SceneObject? controls = null;
        BehaviourCaller? pause = null;
        BehaviourCaller? options = null;
        engine.AddScene("City_1", _ =>
        {
            controls = new SceneObject("UiCanvas");
            var pauseObject = new SceneObject("PauseMenuCanvas");
            // Both menus start inactive, as a menu does before something opens it.
            pauseObject.SetActive(false);
            pause = pauseObject.AddComponent<BehaviourCaller>();
            var optionsObject = new SceneObject("OptionsCanvas");
            optionsObject.SetActive(false);
            options = optionsObject.AddComponent<BehaviourCaller>();
        });
        engine.Scenes.LoadNow("City_1");

        pause!.Activate(controls!);
        Assert.False(controls!.ActiveSelf);
        Assert.True(pause.SceneObject.ActiveSelf);
        // The pause menu is now itself a caller. Each menu remembers its own, so going back
        // unwinds one level at a time: options to pause, then pause to the controls.
        options!.Activate(pause.SceneObject);
        Assert.False(pause.SceneObject.ActiveSelf);

        options.OnBack();
        Assert.False(options.SceneObject.ActiveSelf);
        Assert.True(pause.SceneObject.ActiveSelf);
        pause.OnBack();
        Assert.True(controls.ActiveSelf);
        Assert.False(pause.SceneObject.ActiveSelf);

        // Shown without a caller: back only hides it.
        var lone = new SceneObject("Lone").AddComponent<BehaviourCaller>();
        lone.OnBack();
        Assert.False(lone.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Returns the engine undisposed along with the menu; the caller has to dispose it.
    /// </summary>
    private static (GameEngine Engine, LevelCompleteCanvas Menu) CompletedLevel(string scene = "City_3")
    {
        GameEngine engine = TestGame.Create();
        engine.AddScene("Boot", _ => new SceneObject("Music").AddComponent<Music>());
        // "City_4" is registered because it follows the default "City_3", and the other two are
        // where the exit and lobby choices lead.
        engine.AddEmptyScenes("MainMenu", "Lobby", "City_4");
        LevelCompleteCanvas? menu = null;
        engine.AddScene(scene, _ =>
        {
            var obj = new SceneObject("LevelCompleteCanvas");
            menu = obj.AddComponent<LevelCompleteCanvas>();
        });
        engine.Scenes.LoadNow("Boot");
        engine.Scenes.LoadNow(scene);
        // Paused after the load, so the level stands as it does when it has just been completed.
        GameState.Instance.Pause();
        Music.Instance!.Pause();
        return (engine, menu!);
    }

    /// <summary>
    /// All four choices clear the pause and restart the music. For "restart" the scene name is the
    /// same before and after, so that row mainly checks the pause and the music.
    /// </summary>
    [Theory]
    [InlineData("next", "City_4")]
    [InlineData("exit", "MainMenu")]
    [InlineData("lobby", "Lobby")]
    [InlineData("restart", "City_3")]
    public void LevelCompleteButtonsLeaveUnpausedWithMusic(string button, string scene)
    {
        (GameEngine engine, LevelCompleteCanvas menu) = CompletedLevel();
        using (engine)
        {
            // The default arm is the restart row.
            Action press = button switch
            {
                "next" => menu.OnNextLevel,
                "exit" => menu.OnExit,
                "lobby" => menu.OnLobby,
                _ => menu.OnRestart,
            };
            press();
            engine.Step();
            Assert.Equal(scene, SceneManager.ActiveSceneName);
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(GameState.Instance.IsPaused);
            Assert.False(Music.Instance!.IsPaused);
        }
    }

    [Fact]
    public void LevelCompleteContinueResumesAndHidesTheMenu()
    {
        (GameEngine engine, LevelCompleteCanvas menu) = CompletedLevel();
        using (engine)
        {
            // Checked without a step, as continuing loads nothing and takes effect at once.
            menu.OnContinue();
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(menu.SceneObject.ActiveSelf);
            Assert.Equal("City_3", SceneManager.ActiveSceneName);
        }
    }

    /// <summary>
    /// Unlike OnExit, which reaches the same scene, this button raises no change event and leaves
    /// the time scale at 0 and the music paused. The load still goes through, since a step
    /// completes it even when game time stands still.
    /// </summary>
    [Fact]
    public void BackButtonGoesToTheMenuWithoutResumingOrAnnouncing()
    {
        (GameEngine engine, LevelCompleteCanvas menu) = CompletedLevel();
        using (engine)
        {
            var changes = new List<string>();
            GameState.Instance.OnSceneChanged += changes.Add;
            menu.SceneObject.AddComponent<BackButton>().OnBackClick();
            engine.Step();
            Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
            Assert.Empty(changes);
            Assert.Equal(0f, Time.TimeScale);
            Assert.True(Music.Instance!.IsPaused);
        }
    }

    [Fact]
    public void EscapeOrBackQuitsWhereTheComponentIsAndKeptObjectsSurviveLoads()
    {
        using GameEngine engine = TestGame.Create();
        engine.AddScene("MainMenu", _ =>
        {
            new SceneObject("Quit").AddComponent<QuitOnEscapeOrBack>();
            new SceneObject("Kept").AddComponent<DDOL>();
        });
        engine.AddEmptyScenes("City_1");
        engine.Scenes.LoadNow("MainMenu");
        engine.Step();
        // A frame without a key must not quit; otherwise the check after the key press would prove
        // nothing.
        Assert.False(engine.Application.QuitRequested);

        engine.RawInput.SetKey(Key.Back, true);
        engine.Step();
        Assert.True(engine.Application.QuitRequested);

        engine.Scenes.LoadNow("City_1");
        // DDOL keeps its object through the load, while the quit component goes with its scene, so
        // the keys quit only where it was placed.
        Assert.NotNull(SceneObject.Find("Kept"));
        Assert.Null(SceneObject.Find("Quit"));
    }

    [Fact]
    public void EscapeQuitsToo()
    {
        using GameEngine engine = TestGame.Create();
        engine.AddScene("MainMenu", _ => new SceneObject("Quit").AddComponent<QuitOnEscapeOrBack>());
        engine.Scenes.LoadNow("MainMenu");
        engine.RawInput.SetKey(Key.Escape, true);
        engine.Step();
        Assert.True(engine.Application.QuitRequested);
    }

    [Fact]
    public void CanistersSpinAFixedAnglePerFrameEvenWhilePaused()
    {
        using GameEngine engine = TestGame.Create();
        var rotators = new List<FuelRotator>();
        engine.AddScene("City_1", _ =>
        {
            // Each canister gets its own direction, and the checks below need at least one of each
            // sign, so sixteen are made.
            for (int i = 0; i < 16; i++)
            {
                rotators.Add(new SceneObject("Fuel" + i) { Tag = "Fuel" }.AddComponent<FuelRotator>());
            }
        });
        engine.Scenes.LoadNow("City_1");
        // With the time scale at 0, a spin based on game time would stand still; this one turns by
        // a fixed angle each frame.
        GameState.Instance.Pause();
        engine.StepFrames(100);

        Assert.All(rotators, r => Assert.Equal(0.3f, MathF.Abs(r.rotationSpeed)));
        Assert.Contains(rotators, r => r.rotationSpeed > 0f);
        Assert.Contains(rotators, r => r.rotationSpeed < 0f);
        foreach (FuelRotator r in rotators)
        {
            // 100 frames of 0.3 degrees about the canister's up axis (the first frame starts it, then turns it).
            float expected = 100 * r.rotationSpeed;
            // Turns the yaw into a signed difference from 0: 100 frames at -0.3 may read as 330
            // degrees, which has to compare as -30.
            float yaw = Vantor.Engine.Mathx.DeltaAngle(0f, r.Transform.EulerAngles.Y);
            Assert.Equal(expected, yaw, 2);
            // The up axis must stay put, which shows that the canister turns without tilting.
            Assert.Equal(Vector3.UnitY, r.Transform.Up, new Vector3Comparer(1e-4f));
        }
    }

    [Fact]
    public void TheOceanFollowsTheCarAtItsOwnHeightFromTheStepAfterItFindsIt()
    {
        using GameEngine engine = TestGame.Create();
        SceneObject? ocean = null;
        SceneObject? car = null;
        engine.AddScene("City_1", _ =>
        {
            ocean = new SceneObject("Ocean");
            ocean.Transform.Position = new Vector3(0f, -3f, 0f);
            ocean.AddComponent<OceanMover>();
            car = new SceneObject("Car") { Tag = "Player" };
            car.Transform.Position = new Vector3(40f, 12f, -15f);
        });
        engine.Scenes.LoadNow("City_1");
        engine.Step(0.02f); // first physics step only finds the car
        Assert.Equal(new Vector3(0f, -3f, 0f), ocean!.Transform.Position);
        engine.Step(0.02f);
        // Takes x and z from the car and keeps its own height: with the car at y 12, the ocean
        // stays at -3.
        Assert.Equal(new Vector3(40f, -3f, -15f), ocean.Transform.Position);
        car!.Transform.Position = new Vector3(-5f, 30f, 8f);
        // Once the car is known, one physics step is enough to catch up with a jump.
        engine.Step(0.02f);
        Assert.Equal(new Vector3(-5f, -3f, 8f), ocean.Transform.Position);
    }

    /// <summary>
    /// Treats two vectors as equal when the distance between them is within the tolerance, which
    /// absorbs rounding from a hundred small turns.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Nearly equal vectors could hash differently, so all share one hash and the comparison is
        /// left to Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
