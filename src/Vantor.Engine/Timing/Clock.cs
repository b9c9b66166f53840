namespace Vantor.Engine.Timing;

/// <summary>The engine's clock: scaled and unscaled frame time, the physics step and frame counters.</summary>
public sealed class Clock
{
    private float timeScale = 1f;

    /// <summary>Multiplier of game time; 0 pauses physics steps and scaled waits. Read afresh before each physics step.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || !float.IsFinite(value)
            ? throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and not negative.")
            : value;
    }

    /// <summary>Scaled duration of the current frame; inside a physics step, the physics step length.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled duration of the current frame, whatever phase is running.</summary>
    public float FrameDeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps one frame may run; the rest of a long frame's time is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Scaled time since start-up, in seconds.</summary>
    public double Time { get; internal set; }

    /// <summary>Scaled time at the start of the current (or last) physics step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Sum of all unscaled frame times since start-up.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    public int FrameCount { get; internal set; }

    /// <summary>Physics steps run since start-up.</summary>
    public long PhysicsStepCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Frames per second the host aims for; -1 means the host's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 = vertical sync off, 1 = every refresh.</summary>
    public int VSyncCount { get; set; } = 1;

    internal double accumulator;
}
