namespace Vantor.Engine.Scenes;

/// <summary>Resumes the routine after this many seconds of scaled time (never while the time scale is 0).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
