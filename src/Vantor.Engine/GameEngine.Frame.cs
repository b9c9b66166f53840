using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Engine;

public sealed partial class GameEngine
{
    private static readonly Action<Behaviour> PhysicsCallback = static b => b.InvokePhysicsStep();
    private static readonly Action<Behaviour> UpdateCallback = static b => b.InvokeUpdate();
    private static readonly Action<Behaviour> LateCallback = static b => b.InvokeLateUpdate();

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

        // 1. Input and message pumps.
        RawInput.BeginFrame();
        PrepareInputFrame();
        PumpMessages();

        // 2. Start phase.
        RunStartPhase();

        // 3. Physics steps.
        RunPhysicsSteps();

        // 4. UI pointer events.
        ProcessUiEvents();

        // 5. Frame updates, then routines.
        updateList.ForEach(this, UpdateCallback, "update");
        Routines.RunFrame();

        // 6. Late updates.
        lateList.ForEach(this, LateCallback, "late update");

        // 7. GUI pass.
        RunGuiPass();

        // 8. The host draws.
        render?.Invoke();

        // 9. End of frame.
        Routines.RunEndOfFrame();
        ProcessDestroys();
        Scenes.ProcessPendingLoad();
        Input.EndFrame();
        FinishFrame();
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
                physicsList.ForEach(this, PhysicsCallback, "physics step");
                StepPhysicsWorld(clock.FixedDeltaTime);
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

    internal void RunGuiCallbacks() => guiList.ForEach(this, static b => b.InvokeGui(), "gui");

    /// <summary>Filled in by the physics layer: one world step, then trigger callbacks.</summary>
    partial void StepPhysicsWorld(float dt);

    /// <summary>Filled in by the UI layer: routes queued pointer samples to UI elements.</summary>
    partial void ProcessUiEvents();

    /// <summary>Filled in by the UI layer: the immediate-mode GUI pass over queued GUI events.</summary>
    partial void RunGuiPass();

    /// <summary>Filled in by the UI layer: prepares the frame's GUI event queue.</summary>
    partial void PrepareInputFrame();

    /// <summary>Filled in by layers that need an end-of-frame hook (audio bookkeeping).</summary>
    partial void FinishFrame();
}
