namespace Vantor.Core;

/// <summary>How a single-player attempt has ended.</summary>
public enum LevelOutcome
{
    Running,
    GameOver,
    LevelComplete,
}
