namespace Vantor.Content;

/// <summary>The level state's per-level settings.</summary>
public sealed class LevelSettings
{
    /// <summary>Canisters that complete the level; 0 counts the level's canisters.</summary>
    public int CompletionScore { get; init; }

    public float RestoreFlippedCarTime { get; init; } = 5f;

    /// <summary>In miles per hour, like the car's reported speed.</summary>
    public float MaxSpeedToRestore { get; init; } = 5f;

    /// <summary>Whether the level shows the countdown; a level without the time display is untimed (free play).</summary>
    public bool Timed { get; init; } = true;
}
