using Raylib_cs;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Window;

/// <summary>Fullscreen on and off: a borderless window over the whole monitor, so the desktop's video mode is never changed.</summary>
internal static class WindowModes
{
    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches mode; the new size shows once the window system has answered (report it then).</summary>
    public static void Toggle() => Raylib.ToggleBorderlessWindowed();

    public static void Report(Logger log) => log.Info(IsFullscreen
        ? $"Fullscreen {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}."
        : $"Windowed {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}.");

    /// <summary>True on the frame F11 or Alt+Enter went down.</summary>
    public static bool ToggleRequested()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            return true;
        }
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        return alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter));
    }
}
