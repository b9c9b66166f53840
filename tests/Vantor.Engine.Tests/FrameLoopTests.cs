/*
 * Pins how the frame loop divides time between fixed physics steps, per-frame updates, routines
 * and repeating calls. Each test builds an engine with TestEngine.WithScene, advances it by hand
 * with Step or StepFrames, and then checks counters or logs. The expected numbers rest on default
 * frames of 1/60 s and physics steps of 1/50 s, so six frames hold five steps. Pausing is done by
 * setting Time.TimeScale to zero.
 */
using System.Collections;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests;

public class FrameLoopTests
{
    [Fact]
    public void PhysicsStepsFollowScaledTimeAndStopAtTimeScaleZero()
    {
        Probe? probe = null;
        using GameEngine engine = TestEngine.WithScene(_ => probe = new SceneObject("A").AddComponent<Probe>());
        engine.StepFrames(60);
        // 60 frames of 1/60 s make one second, which holds 50 steps of 0.02 s.
        Assert.Equal(50, engine.Clock.PhysicsStepCount);

        Time.TimeScale = 0f;
        int updatesBefore = probe!.journal.Count(e => e == "probe:update");
        engine.StepFrames(30);
        Assert.Equal(50, engine.Clock.PhysicsStepCount);
        Assert.Equal(updatesBefore + 30, probe.journal.Count(e => e == "probe:update"));
        Assert.Equal(0f, engine.Clock.FrameDeltaTime);
        // Real time ignores the time scale: 60 running and 30 paused frames give 90 / 60 = 1.5 s.
        Assert.Equal(1.5, engine.Clock.RealtimeSinceStartup, 6);
    }

    [Fact]
    public void StepThatPausesEndsThePhysicsLoopOfThatFrame()
    {
        Probe? probe = null;
        int steps = 0;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            probe = new SceneObject("A").AddComponent<Probe>();
            probe.onPhysics = _ =>
            {
                if (++steps == 2)
                {
                    Time.TimeScale = 0f;
                }
            };
        });
        engine.Step();
        engine.Step(0.2f); // a slow frame that would hold several steps
        // The 0.2 s frame has time for about ten steps, but the second one sets the scale to zero
        // and the loop must notice that before a third.
        Assert.Equal(2, steps);
        Time.TimeScale = 1f;
        engine.Step(1f / 60f);
        // At most one more step may run, so the rest of the slow frame is not caught up after
        // resuming.
        Assert.True(steps <= 3);
    }

    [Fact]
    public void LongFrameIsCappedAtMaxPhysicsSteps()
    {
        using GameEngine engine = TestEngine.WithScene(_ => new SceneObject("A").AddComponent<Probe>());
        engine.Step(5f);
        // Five seconds would need 250 steps of 0.02 s without the cap.
        Assert.Equal(engine.Clock.MaxPhysicsStepsPerFrame, engine.Clock.PhysicsStepCount);
    }

    [Fact]
    public void RoutinesWaitForFramesScaledTimeConditionsAndEndOfFrame()
    {
        var log = new List<string>();
        Probe? host = null;
        bool flag = false;
        using GameEngine engine = TestEngine.WithScene(_ => host = new SceneObject("Host").AddComponent<Probe>());

        IEnumerator Body()
        {
            log.Add("begin " + Time.FrameCount);
            yield return null;
            log.Add("next " + Time.FrameCount);
            yield return new WaitSeconds(0.5f);
            log.Add("half second " + Time.FrameCount);
            yield return new WaitUntil(() => flag);
            log.Add("flag " + Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            log.Add("end of frame " + Time.FrameCount);
        }

        host!.StartRoutine(Body());
        // StartRoutine runs the body up to its first yield at once, before any frame.
        Assert.Equal(new[] { "begin 0" }, log);
        engine.Step();
        Assert.Equal("next 1", log[^1]);
        Time.TimeScale = 0f;
        engine.StepFrames(100);
        Assert.Equal("next 1", log[^1]); // scaled waits do not progress while paused
        Time.TimeScale = 1f;
        engine.StepFrames(31);
        // The pause ends at frame 101, and 0.5 s takes 30 more frames, giving 131. The 31st frame
        // already polls the flag and finds it false.
        Assert.Equal("half second 131", log[^1]);
        flag = true;
        engine.Step();
        // Both entries carry frame 133, because the end-of-frame wait resumes within the frame
        // that began it.
        Assert.Equal(new[] { "flag 133", "end of frame 133" }, log.TakeLast(2));
    }

    [Fact]
    public void DeactivationStopsRoutinesButDisablingTheBehaviourDoesNot()
    {
        int ticks = 0;
        Probe? host = null;
        using GameEngine engine = TestEngine.WithScene(_ => host = new SceneObject("Host").AddComponent<Probe>());

        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        host!.StartRoutine(Tick());
        host.Enabled = false;
        engine.StepFrames(3);
        // One tick from StartRoutine itself and one for each of the three frames.
        Assert.Equal(4, ticks);
        host.SceneObject.SetActive(false);
        engine.StepFrames(3);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void InvokeRepeatingUsesScaledTime()
    {
        int calls = 0;
        Probe? host = null;
        using GameEngine engine = TestEngine.WithScene(_ => host = new SceneObject("Host").AddComponent<Probe>());
        host!.InvokeRepeating(() => calls++, 1f, 0.5f);
        engine.StepFrames(59);
        Assert.Equal(0, calls);
        engine.StepFrames(2);
        // 61 frames pass the first call at 1 s; the extra frame leaves room for rounding.
        Assert.Equal(1, calls);
        engine.StepFrames(60);
        // After 121 frames, calls at 1, 1.5 and 2 s have run.
        Assert.Equal(3, calls);
    }

    [Fact]
    public void StepUntilIsBoundedByFrames()
    {
        using GameEngine engine = TestEngine.WithScene(_ => { });
        Assert.True(engine.StepUntil(() => Time.FrameCount == 10, 100));
        Assert.False(engine.StepUntil(() => false, 5));
        // Ten frames until the condition held, then the full limit of five.
        Assert.Equal(15, Time.FrameCount);
    }
}
