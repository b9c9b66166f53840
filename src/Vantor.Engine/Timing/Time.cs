/*
 * Forwards each property to the clock of the calling thread's current engine, looked up on every
 * access, so nothing is cached here and access throws on a thread without an engine.
 */
namespace Vantor.Engine.Timing;

/// <summary>Static access to the running engine's <see cref="Clock"/>.</summary>
public static class Time
{
    private static Clock Clock => GameEngine.Current.Clock;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <summary>
    /// Cast to float, whose neighbouring values lie about 0.002 apart beyond 16384 seconds; small
    /// differences are better taken from Clock.Time.
    /// </summary>
    public static float CurrentTime => (float)Clock.Time;

    public static float FixedTime => (float)Clock.FixedTime;

    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;

    public static int FrameCount => Clock.FrameCount;

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }

    public static int VSyncCount
    {
        get => Clock.VSyncCount;
        set => Clock.VSyncCount = value;
    }
}
