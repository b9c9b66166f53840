/*
 * Runs a level in LevelFixture and checks its rules: countdown, canisters, finish line, water, the
 * restoring of a flipped car and the time display. A typical test creates the fixture, takes one
 * step so that the level starts, moves the car or sets the clock, steps again, and then reads the
 * level state, menus, analytics events and ad count. One fixture step is 0.02 seconds, and the
 * expected times are worked out from that. The last two tests cover the time display without the
 * fixture.
 */
using System.Numerics;
using Vantor.Ads;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;
using Vantor.Multiplayer;

namespace Vantor.Game.Tests;

public class LevelStateTests
{
    /// <summary>
    /// Returns a snapshot of the events so far, so it has to be called again after further steps.
    /// </summary>
    private static AnalyticsEvent[] Events(LevelFixture level, string name) =>
        level.Engine.Analytics.Events.Where(e => e.Name == name).ToArray();

    [Fact]
    public void StartCountsTheCanistersTakesTheTimeAndHooksTheFinishLine()
    {
        using LevelFixture level = LevelFixture.Create(canisters: 3);
        LevelState state = level.State;
        Assert.Equal(3, state.CompletionScore);
        Assert.Equal(80f, state.LevelTime);
        Assert.Equal(0, state.CurrentScore);
        // The score and time are already set when the fixture returns, but the start event is not
        // sent until the first step.
        Assert.Empty(Events(level, "LevelStarted"));

        level.Steps(1);
        Assert.True(state.LevelIsTimed);
        Assert.Equal("City_3", Assert.Single(Events(level, "LevelStarted")).Parameters["currentScene"]);
        Assert.NotNull(level.Finish.GetComponent<FinishLineController>()!.OnEnterAction);
        // One step takes 0.02 from 80, leaving 79.98, which the display below still rounds to 80.
        Assert.Equal(80f - 0.02f, state.LevelTime, 4);
        Assert.Equal("time: 80", level.TimeText.Content);
    }

    [Fact]
    public void AGivenCompletionScoreIsKept()
    {
        using LevelFixture level = LevelFixture.Create(canisters: 3, completionScore: 1);
        // Three canisters exist, yet the given 1 stays: the count is not used when a completion
        // score has been supplied.
        Assert.Equal(1, level.State.CompletionScore);
    }

    [Fact]
    public void CountdownEndsOnlyBelowZeroAndOnlyOnce()
    {
        using LevelFixture level = LevelFixture.Create();
        level.Steps(1);
        // 0.04f is exactly twice 0.02f, so two steps land on exactly zero. Zero does not yet end
        // the game; the third step reaches -0.02 and does.
        level.State.LevelTime = 0.04f;
        level.Steps(2);
        Assert.Equal(0f, level.State.LevelTime);
        Assert.False(level.PauseMenu.ActiveSelf);
        Assert.NotNull(level.Car);

        level.Steps(1);
        Assert.True(level.State.LevelTime < 0f);
        // Both outcomes count as gone, because the fixture's Car may be null or may still refer to
        // the destroyed object.
        Assert.True(level.Car is null || level.Car.IsDestroyed);
        Assert.False(level.UiCanvas.ActiveSelf);
        Assert.True(level.PauseMenu.ActiveSelf);
        Assert.False(level.Button("Continue").Interactable);
        var label = level.Button("Continue").GetComponentInChildren<Vantor.Engine.UI.Text>()!;
        Assert.Equal("Time Over", label.Content);
        Assert.Equal(Vector4.One, label.Color);
        Assert.True(level.Button("Restart").SceneObject.ActiveSelf);
        AnalyticsEvent over = Assert.Single(Events(level, "GameOver"));
        Assert.Equal(-0.02f, (float)over.Parameters["timeLeft"]!, 4);
        Assert.Equal(1, AdManager.OccasionCount);
        Assert.Equal(1f, Time.TimeScale); // game over does not pause

        level.Steps(50);
        // The clock runs on after the game is over: -0.02 less 50 steps of 0.02 is -1.02. The
        // event and the ad occasion must still not repeat, although the time is below zero in each
        // of those steps.
        Assert.Equal(-1.02f, level.State.LevelTime, 3);
        Assert.Single(Events(level, "GameOver"));
        Assert.Equal(1, AdManager.OccasionCount);
    }

    [Fact]
    public void ALevelWithoutATimeDisplayIsNotTimed()
    {
        using LevelFixture level = LevelFixture.Create(timed: false);
        // Six seconds of steps would take a timed level to 74; here the clock must stay at 80.
        level.Steps(300);
        Assert.False(level.State.LevelIsTimed);
        Assert.Equal(80f, level.State.LevelTime);
        Assert.Empty(Events(level, "GameOver"));
    }

    [Fact]
    public void EachCanisterAddsTwentySecondsAndAPointOnce()
    {
        using LevelFixture level = LevelFixture.Create(canisters: 3, difficulty: "Hard");
        level.Steps(1);
        level.MoveCarTo(level.Canisters[0].Transform.Position);
        level.Steps(2);
        Assert.Equal(1, level.State.CurrentScore);
        Assert.False(level.Canisters[0].ActiveSelf);

        // Out and back in: the taken canister does not count again.
        level.MoveCarTo(LevelFixture.CarStart);
        level.Steps(2);
        level.MoveCarTo(level.Canisters[0].Transform.Position);
        level.Steps(2);
        Assert.Equal(1, level.State.CurrentScore);

        level.MoveCarTo(level.Canisters[1].Transform.Position);
        level.Steps(2);
        Assert.Equal(2, level.State.CurrentScore);
        // Hard starts at 60 seconds. Two canisters add 40, and the nine steps taken so far (1 + 2
        // + 2 + 2 + 2) cost 0.18, which gives 99.82. A second award for the first canister would
        // show up here as 20 seconds too many.
        Assert.Equal(60f + 40f - (9 * 0.02f), level.State.LevelTime, 3);
        // The third canister is still there, so the level is incomplete and time keeps running.
        Assert.True(level.Canisters[2].ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ARemoteCarDoesNotCollect()
    {
        using LevelFixture level = LevelFixture.Create(remoteCar: true);
        level.Steps(1);
        level.MoveCarTo(level.Canisters[0].Transform.Position);
        // The car stays on the canister for three steps, so a pickup by a remote car would have
        // time to register.
        level.Steps(3);
        Assert.Equal(0, level.State.CurrentScore);
        Assert.True(level.Canisters[0].ActiveSelf);
    }

    [Fact]
    public void TheLastCanisterCompletesTheLevelWithOneAdOccasionInASlowFrame()
    {
        using LevelFixture level = LevelFixture.Create(canisters: 1);
        level.Steps(1);
        // Held in a local because the car is checked after completion has deactivated it.
        SceneObject car = level.Car!;
        level.MoveCarTo(level.Canisters[0].Transform.Position);
        level.Engine.Step(0.2f); // ten physics steps' worth in one frame

        Assert.False(car.ActiveSelf);
        Assert.False(level.UiCanvas.ActiveSelf);
        Assert.True(level.LevelCompleteMenu.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(GameState.Instance.IsPaused);
        Assert.Equal("Completed", Preferences.GetString("City_3"));
        AnalyticsEvent done = Assert.Single(Events(level, "LevelCompleted"));
        Assert.Equal("City_3", done.Parameters["currentScene"]);
        // Exact equality shows that the clock did not move between the event and the end of the
        // long frame.
        Assert.Equal(level.State.LevelTime, (float)done.Parameters["timeLeft"]!);
        Assert.Equal(1, AdManager.OccasionCount);
        string shown = level.TimeText.Content;

        level.Engine.StepFrames(30);
        Assert.Equal(1, AdManager.OccasionCount);
        Assert.Single(Events(level, "LevelCompleted"));
        Assert.Equal(shown, level.TimeText.Content); // the display stands still while paused

        // Leaving through the menu must also lift the pause, which is why the time scale is
        // checked again after the next scene has loaded.
        level.LevelCompleteMenu.GetComponent<LevelCompleteCanvas>()!.OnNextLevel();
        level.Engine.Step();
        Assert.Equal("City_4", SceneManager.ActiveSceneName);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void CrossingTheFinishLineCompletesTheLevel()
    {
        using LevelFixture level = LevelFixture.Create(canisters: 2);
        level.Steps(1);
        // Neither canister has been taken, so the finish line alone has to complete the level.
        level.MoveCarTo(level.Finish.Transform.Position);
        level.Steps(2);
        Assert.True(level.LevelCompleteMenu.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("Completed", Preferences.GetString("City_3"));
        Assert.Equal(1, AdManager.OccasionCount);
    }

    [Fact]
    public void FallingIntoWaterShowsTheDisabledGameOverButton()
    {
        using LevelFixture level = LevelFixture.Create();
        level.Steps(1);
        level.MoveCarTo(level.Water.Transform.Position);
        level.Steps(2);
        Assert.True(level.Car is null || level.Car.IsDestroyed);
        Assert.True(level.PauseMenu.ActiveSelf);
        Assert.False(level.Button("Continue").Interactable);
        // The label tells the two endings apart: water gives "Game Over", a run-out clock gives
        // "Time Over".
        Assert.Equal("Game Over", level.Button("Continue").GetComponentInChildren<Vantor.Engine.UI.Text>()!.Content);
        Assert.Single(Events(level, "GameOver"));
        Assert.Equal(1, AdManager.OccasionCount);
        Assert.Equal(1f, Time.TimeScale);

        level.PauseMenu.GetComponent<PauseCanvas>()!.OnRestart();
        level.Engine.Step();
        Assert.Equal("City_3", SceneManager.ActiveSceneName);
        // The scene name is the same before and after a restart, so finding a player again, after
        // the first car was destroyed, is what shows that the level was rebuilt.
        Assert.NotNull(SceneObject.FindWithTag("Player"));
        Assert.False(SceneObject.Find("LevelState")!.GetComponent<LevelState>()!.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The yaw of 90 degrees differs from the identity rotation at the spawn, so a restored level
    /// pose cannot be mistaken for the spawn pose. The roof pose keeps that yaw and adds a half
    /// turn about z.
    /// </summary>
    private static readonly Quaternion Upright = Mathx.Euler(0f, 90f, 0f);
    private static readonly Quaternion OnItsRoof = Mathx.Euler(0f, 90f, 180f);

    /// <summary>
    /// The first row meets both conditions and the others break one each. Speed 4 passes and 5
    /// fails, so the limit is above 4 and no higher than 5; with the wheels on the ground even a
    /// standing car is left alone.
    /// </summary>
    [Theory]
    [InlineData(4f, false, true)]
    [InlineData(5f, false, false)] // not slow enough
    [InlineData(0f, true, false)] // all four wheels report ground contact
    public void AFlippedCarIsPutBackOnItsLastLevelPoseAfterFiveSeconds(float speed, bool wheels, bool restored)
    {
        using LevelFixture level = LevelFixture.Create(canisters: 0, timed: false, finishLine: false);
        level.Steps(2);
        SceneObject car = level.Car!;
        var safe = new Vector3(5f, 1f, 5f);
        car.Transform.SetPositionAndRotation(safe, Upright);
        // These steps let the level record the upright pose at the safe position, which is what
        // the restore must bring back.
        level.Steps(2);

        var roof = new Vector3(5f, 3f, 40f);
        car.Transform.SetPositionAndRotation(roof, OnItsRoof);
        level.Controller.wheelsOnGround = wheels;
        level.Controller.speed = speed;
        level.Steps(245); // 4.9 s
        // 245 and then 255 steps bracket the five-second wait, so a restore that came too early
        // would fail here and one that came too late would fail below.
        Assert.Equal(roof, car.Transform.Position);

        level.Steps(10); // 5.1 s
        Assert.Equal(restored ? safe : roof, car.Transform.Position);
        if (restored)
        {
            // A dot product near 1 means the same rotation; 0.9999 allows about 1.6 degrees of
            // difference.
            Assert.True(Quaternion.Dot(Upright, car.Transform.Rotation) > 0.9999f);
        }
    }

    [Fact]
    public void ARestoreBeforeTheCarEverStoodLevelUsesTheSpawnPose()
    {
        using LevelFixture level = LevelFixture.Create(canisters: 0, timed: false, finishLine: false);
        // Cleared before the first step, so that no level pose is recorded and the restore has to
        // fall back on the spawn position with identity rotation.
        level.Controller.wheelsOnGround = false; // in the air from the first step
        level.Steps(2);
        level.Car!.Transform.SetPositionAndRotation(new Vector3(0f, 3f, 30f), OnItsRoof);
        level.Steps(260);
        Assert.Equal(LevelFixture.CarStart, level.Car.Transform.Position);
        Assert.True(Quaternion.Dot(Quaternion.Identity, level.Car.Transform.Rotation) > 0.9999f);
    }

    /// <summary>
    /// Halves round away from zero: 0.5 gives 1, where rounding to even would give 0. Small
    /// negative values such as -0.4 must show 0 without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(79.5f, "time: 80")]
    [InlineData(80f, "time: 80")]
    [InlineData(0.5f, "time: 1")]
    [InlineData(0.4f, "time: 0")]
    [InlineData(-0.4f, "time: 0")]
    [InlineData(-0.6f, "time: -1")]
    [InlineData(-1.5f, "time: -2")]
    public void TheTimeDisplayRoundsToWholeSeconds(float seconds, string shown)
    {
        Assert.Equal(shown, DisplayTime.Format(seconds));
    }

    [Fact]
    public void ATimeDisplayWithoutALevelStateShowsZero()
    {
        using GameEngine engine = TestGame.Create();
        Vantor.Engine.UI.Text? text = null;
        engine.AddScene("City_1", _ =>
        {
            // The scene has no LevelState, so the display must cope with finding none and show
            // zero.
            var obj = new SceneObject("Time");
            text = obj.AddComponent<Vantor.Engine.UI.Text>();
            obj.AddComponent<DisplayTime>();
        });
        engine.Scenes.LoadNow("City_1");
        engine.Step(0.02f);
        Assert.Equal("time: 0", text!.Content);
    }
}
