namespace Vantor.Desktop;

/// <summary>How the desktop host opens its window and when it stops.</summary>
public sealed class DesktopSettings
{
    public string Title { get; set; } = "Vantor";

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Fullscreen { get; set; }

    /// <summary>No frame-rate cap and no vertical sync, whatever the game asks (for measurements).</summary>
    public bool Uncapped { get; set; }

    /// <summary>Write a PNG of the last frame here, then exit.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Also write what the mixer plays to this WAV file.</summary>
    public string? AudioOutPath { get; set; }

    /// <summary>Frames to run before the screenshot or exit; null runs until the window closes.</summary>
    public int? Frames { get; set; }

    /// <summary>Frames left out of the closing frame-time figures (start-up is not typical).</summary>
    public int WarmUpFrames { get; set; } = 30;
}
