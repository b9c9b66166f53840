using Raylib_cs;
using Vantor.Engine.Timing;

namespace Vantor.Desktop.Window;

/// <summary>Applies the game's target frame rate and vertical sync to the window whenever they change.</summary>
internal sealed class FramePacing
{
    private readonly bool uncapped;
    private int appliedTarget = int.MinValue;
    private int appliedVSync = int.MinValue;

    public FramePacing(bool uncapped)
    {
        this.uncapped = uncapped;
    }

    /// <summary>Frames per second the host will cap at (0 = no cap) for a clock's settings.</summary>
    public static int CapFor(int targetFrameRate, int vsyncCount, int refreshRate, bool uncapped)
    {
        if (uncapped)
        {
            return 0;
        }
        int refresh = refreshRate > 0 ? refreshRate : 60;
        if (vsyncCount > 0)
        {
            // With sync on, the refresh rate (divided by the count) rules; the cap keeps virtual displays that
            // do not block on swaps from spinning.
            return Math.Max(1, refresh / vsyncCount);
        }
        return targetFrameRate > 0 ? targetFrameRate : refresh;
    }

    public void Apply(Clock clock)
    {
        if (clock.TargetFrameRate == appliedTarget && clock.VSyncCount == appliedVSync)
        {
            return;
        }
        appliedTarget = clock.TargetFrameRate;
        appliedVSync = clock.VSyncCount;
        bool sync = !uncapped && clock.VSyncCount > 0;
        if (sync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(CapFor(clock.TargetFrameRate, clock.VSyncCount, refresh, uncapped));
    }
}
