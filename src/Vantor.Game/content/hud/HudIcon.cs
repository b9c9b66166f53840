namespace Vantor.Content;

/// <summary>The pictograms of the on-screen controls.</summary>
public enum HudIcon
{
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    Pause,
    Play,
}
