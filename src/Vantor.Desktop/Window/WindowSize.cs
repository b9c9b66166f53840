namespace Vantor.Desktop.Window;

/// <summary>
/// Fits the requested window size to the display. A window far larger than the screen ends the process in an X
/// error inside the window library, and the monitor's size is only known once the library has started, so the
/// window opens within a size every display takes and is then fitted to the monitor.
/// </summary>
internal static class WindowSize
{
    /// <summary>Largest side the window opens with before the monitor is known (an 8K monitor's width).</summary>
    public const int MaxOpeningSide = 8192;

    /// <summary>The requested size, each side at most the bound's; a bound of 0 or less leaves that side alone.</summary>
    public static (int Width, int Height) Fit(int width, int height, int maxWidth, int maxHeight) =>
        (maxWidth > 0 ? Math.Min(width, maxWidth) : width, maxHeight > 0 ? Math.Min(height, maxHeight) : height);
}
