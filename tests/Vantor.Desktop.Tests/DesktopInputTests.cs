using System.Globalization;
using System.Text.Json;
using Vantor.Desktop.Demo;
using static Vantor.Desktop.Tests.WindowDriver;

namespace Vantor.Desktop.Tests;

/// <summary>
/// Keys and clicks typed into the real window with xdotool reach the engine, the UI and the host's own keys.
/// Typed input goes to whatever window is on top, so this runs alone, after the tests that open windows in parallel.
/// </summary>
[Collection(ExclusiveDisplay.Name)]
public class DesktopInputTests
{
    [SkippableFact]
    public void KeysAndClicksReachTheGameAndF11AndAltEnterToggleFullscreenAndBackQuits()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayReason);
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (.ci/run installs it).");
        string folder = GameProcess.TempFolder();
        // Bounded: at the 60 fps cap 3,000 frames are 50 s, far more than the test needs.
        using GameProcess.Running game = GameProcess.Start(new[] { "--scene", DesktopScenes.Demo, "--size", "640x360", "--frames", "3000", "--prefs", folder });
        string window = Xdotool(30, "search", "--sync", "--onlyvisible", "--pid", game.ProcessId.ToString(CultureInfo.InvariantCulture)).Trim().Split('\n')[0];
        Xdotool(10, "windowraise", window);
        Xdotool(10, "mousemove", "--window", window, "320", "180");
        // The audio line is the host's last word before its frame loop starts.
        WaitFor(game, "udio");
        Thread.Sleep(300);

        Hold(game, window, "Right", "DesktopDemo - key Right");

        // The "Left" button: 20, 20 from the bottom-left at 1280x720, so 10..65 x 315..350 at this size.
        Xdotool(10, "mousemove", "--window", window, "37", "332");
        // A held click; should a busy frame swallow both ends, the host still counts it as a click.
        Xdotool(10, "mousedown", "1");
        Thread.Sleep(150);
        Xdotool(10, "mouseup", "1");
        WaitFor(game, "DesktopDemo - clicked Left");
        // Instant clicks: press and release usually reach the game within one frame.
        for (int i = 2; i <= 4; i++)
        {
            Xdotool(10, "click", "1");
            WaitFor(game, "DesktopDemo - clicked Left", times: i);
        }

        Hold(game, window, "F11", "Fullscreen 1280x720.");
        Hold(game, window, "alt+Return", "Windowed 640x360.");

        Hold(game, window, "Escape", "DesktopDemo - key Escape");
        GameProcess.Result result = game.Wait(60);
        Assert.True(result.ExitCode == 0, result.Stderr);
        using JsonDocument summary = JsonDocument.Parse(result.Stdout.Trim());
        Assert.True(summary.RootElement.GetProperty("frames").GetInt32() < 3000, "the back key ended the run before the frame limit");
    }
}

/// <summary>Tests that need the display to themselves.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ExclusiveDisplay
{
    public const string Name = "Exclusive display";
}
