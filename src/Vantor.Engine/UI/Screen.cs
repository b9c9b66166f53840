using Vantor.Engine.Timing;

namespace Vantor.Engine.UI;

/// <summary>The size of the running engine's screen in pixels, as the host reports it (1280x720 headless).</summary>
public static class Screen
{
    public static int Width => GameEngine.Current.Ui.ScreenWidth;

    public static int Height => GameEngine.Current.Ui.ScreenHeight;
}
