using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Engine;

public sealed partial class GameEngine
{
    /// <summary>Runs one frame of the default headless length (1/60 s unless the options say otherwise).</summary>
    public void Step() => RunFrame(Options.DefaultFrameSeconds);

    /// <summary>Runs one frame of <paramref name="seconds"/> unscaled time.</summary>
    public void Step(float seconds) => RunFrame(seconds);

    /// <summary>Runs <paramref name="frames"/> frames of the default length.</summary>
    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Steps default-length frames until the condition holds (checked before each frame) or the bound is reached.</summary>
    /// <returns>True when the condition held within <paramref name="maxFrames"/> frames.</returns>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    /// <summary>Runs one frame in the engine's order; <paramref name="render"/> is the host's drawing (step 8).</summary>
    public void RunFrame(float unscaledSeconds, Action? render = null)
    {
        AdvanceClock(unscaledSeconds);
        // 1. Device input latched, the GUI event queue prepared, message pumps deliver.
        RawInput.BeginFrame();
        Ui.BeginFrame();
        PumpMessages();
        // 2. Start steps.
        Objects.RunStartPhase();
        // 3. Physics steps: behaviour callbacks, one world step, trigger callbacks.
        RunPhysicsSteps();
        // 4. UI pointer events.
        Ui.ProcessPointerEvents();
        // 5. Frame updates, then routines waiting for the next frame.
        Objects.RunUpdates();
        Routines.RunFrame();
        // 6. Late updates.
        Objects.RunLateUpdates();
        // 7. The GUI pass.
        Ui.RunGuiPass();
        // 8. The host draws.
        render?.Invoke();
        // 9. End of frame: routines, deferred destroys, a requested scene load, then the frame's bookkeeping.
        Routines.RunEndOfFrame();
        Objects.ProcessDestroys();
        Scenes.ProcessPendingLoad();
        Input.EndFrame();
        // Particles and trails advance on scaled time (a paused game freezes them); audio follows unscaled time,
        // as the game mutes its own sounds when it pauses.
        Rendering.EndFrame(Clock.FrameDeltaTime);
        Audio.EndFrame(Clock.UnscaledDeltaTime);
    }

    private void AdvanceClock(float unscaledSeconds)
    {
        if (unscaledSeconds < 0f || !float.IsFinite(unscaledSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(unscaledSeconds), unscaledSeconds, "Frame time must be finite and not negative.");
        }
        current = this;
        Clock clock = Clock;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = unscaledSeconds;
        clock.RealtimeSinceStartup += unscaledSeconds;
        clock.FrameDeltaTime = unscaledSeconds * clock.TimeScale;
        clock.Time += clock.FrameDeltaTime;
    }

    private void RunPhysicsSteps()
    {
        Clock clock = Clock;
        clock.accumulator += clock.FrameDeltaTime;
        double step = clock.FixedDeltaTime;
        int steps = 0;
        while (clock.accumulator >= step - 1e-9)
        {
            if (clock.TimeScale <= 0f)
            {
                // A step that paused the game ends the loop; what was left is not replayed on resume.
                clock.accumulator = 0;
                break;
            }
            if (steps == clock.MaxPhysicsStepsPerFrame)
            {
                clock.accumulator %= step;
                break;
            }
            clock.accumulator -= step;
            steps++;
            clock.FixedTime += step;
            clock.InPhysicsStep = true;
            try
            {
                Objects.RunPhysicsCallbacks();
                PhysicsWorld.Step(clock.FixedDeltaTime);
            }
            finally
            {
                clock.InPhysicsStep = false;
            }
            clock.PhysicsStepCount++;
        }
    }

    private void PumpMessages()
    {
        if (MessagePumps.Count == 0)
        {
            return;
        }
        foreach (IMessagePump pump in MessagePumps.ToArray())
        {
            try
            {
                pump.Pump();
            }
            catch (Exception e) when (!Options.RethrowCallbackExceptions)
            {
                Logger.Error($"Message pump {pump.GetType().Name} failed: {e}");
            }
        }
    }

    internal void ReleaseHeldPumps()
    {
        foreach (IMessagePump pump in MessagePumps.ToArray())
        {
            pump.SceneLoadCompleted();
        }
    }
}
