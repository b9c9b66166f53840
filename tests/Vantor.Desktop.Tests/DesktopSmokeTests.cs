/*
 * Launches the game for a fixed number of frames per test and judges the run from outside, by its
 * exit code, its stderr lines, the JSON summary on stdout and, for two scenes, the screenshot.
 * GameProcess starts the process and loads the PNG, while Pixel and Centroid here turn the picture
 * into colours and positions. Colour checks use loose thresholds rather than a reference image.
 * Every test is skipped when DISPLAY is unset, and each run gets its own preferences folder.
 */
using System.Text.Json;
using StbImageSharp;
using Vantor.Desktop.Demo;

namespace Vantor.Desktop.Tests;

/// <summary>The real game in a window under the virtual display: what the screenshot shows and what it heard.</summary>
public class DesktopSmokeTests
{
    /// <summary>
    /// Half of 1280x720 each way, so canvas positions laid out for that size are halved here. Only
    /// the demo scene test uses these; the city test passes no size and samples pixels beyond these
    /// bounds.
    /// </summary>
    private const int Width = 640;
    private const int Height = 360;

    [SkippableFact]
    public void DemoSceneShowsIts3dObjectsWithPlusXOnTheRightAndTheCanvasOnTop()
    {
        // Skipping works by throwing, so this stands first, before a folder is made or a process
        // started.
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayReason);
        string folder = GameProcess.TempFolder();
        string shot = Path.Combine(folder, "demo.png");
        GameProcess.Result run = GameProcess.Run(new[]
        {
            "--scene", DesktopScenes.Demo, "--size", $"{Width}x{Height}", "--uncapped", "--screenshot", shot, "--frames", "30", "--prefs", folder,
        });
        // The exit code is checked before the file is opened, so a failed run reports the game's
        // own stderr rather than a missing PNG.
        Assert.True(run.ExitCode == 0, run.Stderr);
        ImageResult png = GameProcess.LoadPng(shot);
        Assert.Equal((Width, Height), (png.Width, png.Height));

        // The canvas' marker panel, top-left (20, 20 at 1280x720, so 10, 10 here), drawn over the sky.
        Assert.Equal((255, 0, 255), Pixel(png, 14, 14));

        // The lit cubes: red at +X, blue at -X, seen from behind along +Z.
        (double redX, int redCount) = Centroid(png, (r, g, b) => r > 120 && g < 60 && b < 60);
        (double blueX, int blueCount) = Centroid(png, (r, g, b) => b > 120 && r < 60 && g < 90);
        // Of 230,400 pixels, 500 is about 0.2 %, enough to rule out a few stray matches. The
        // counts come before the positions because a centroid without matches is NaN, which would
        // fail the comparisons below with a less useful message.
        Assert.True(redCount > 500, $"red pixels: {redCount}");
        Assert.True(blueCount > 500, $"blue pixels: {blueCount}");
        // A mirrored X axis or a camera facing the other way would swap the two cubes, and both
        // comparisons would fail.
        Assert.True(redX > Width / 2.0, $"the +X cube is at x = {redX:0}");
        Assert.True(blueX < Width / 2.0, $"the -X cube is at x = {blueX:0}");

        // Not a blank frame: sky above, ground below, several colours in between.
        (int r0, int g0, int b0) sky = Pixel(png, Width / 2, 5);
        (int r1, int g1, int b1) ground = Pixel(png, Width / 2, Height - 100);
        // Blue must lead red as well as be bright, so a white or grey sky does not pass.
        Assert.True(sky.b0 > sky.r0 && sky.b0 > 150, $"sky {sky}");
        Assert.True(ground.g1 > ground.r1 && ground.g1 > ground.b1, $"ground {ground}");

        using JsonDocument result = JsonDocument.Parse(run.Stdout.Trim());
        // These figures come from the game's own counters and show that both the canvas and the 3D
        // scene submitted work, independently of the pixel checks.
        Assert.True(result.RootElement.GetProperty("uiItems").GetInt32() > 0);
        Assert.True(result.RootElement.GetProperty("triangles").GetInt64() > 0);
    }

    [SkippableFact]
    public void AnUnknownSceneEndsTheWindowedRunWithItsName()
    {
        // The game boots while the window opens: a boot that fails still closes the window and ends the run.
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayReason);
        string folder = GameProcess.TempFolder();
        // The shorter limit makes a window that stays open after the failed boot end as a timeout
        // after 60 s.
        GameProcess.Result run = GameProcess.Run(new[] { "--scene", "Nowhere", "--frames", "1", "--prefs", folder }, timeoutSeconds: 60);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Scene 'Nowhere' is not in the build list.", run.Stderr);
        // A failed run prints no summary, so a reader of stdout cannot take it for a result.
        Assert.Equal(string.Empty, run.Stdout.Trim());
    }

    [SkippableFact]
    public void CityOneShowsASkyGradientATexturedRoadAndTheCarsShadow()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayReason);
        string folder = GameProcess.TempFolder();
        string shot = Path.Combine(folder, "city.png");
        GameProcess.Result run = GameProcess.Run(new[] { "--scene", "City_1", "--bot", "--screenshot", shot, "--frames", "60", "--prefs", folder });
        Assert.True(run.ExitCode == 0, run.Stderr);
        ImageResult png = GameProcess.LoadPng(shot);

        // Straight up the street: a deeper blue at the top of the picture than down at the horizon.
        (int r, int g, int b) top = Pixel(png, 640, 4);
        (int r, int g, int b) horizon = Pixel(png, 640, 200);
        Assert.True(top.b > top.r && horizon.b > horizon.r, $"sky {top} over {horizon}");
        // The lead of blue over red measures how deep the blue is. For example, (60, 110, 200) at
        // the top leads by 140 and (150, 180, 220) at the horizon by 70; 140 exceeds 70 + 10, so
        // the check passes. A uniform sky gives equal leads and fails.
        Assert.True(top.b - top.r > horizon.b - horizon.r + 10, $"no gradient: {top} at the top, {horizon} at the horizon");

        // A patch of road left of the car: asphalt grain, not one flat colour.
        var grey = new List<double>();
        // The patch is 100 by 50 pixels, 5,000 grey values, each the plain mean of its three
        // channels.
        for (int y = 420; y < 470; y++)
        {
            for (int x = 400; x < 500; x++)
            {
                (int pr, int pg, int pb) = Pixel(png, x, y);
                grey.Add((pr + pg + pb) / 3.0);
            }
        }
        double mean = grey.Average();
        // Standard deviation of the grey values: a single flat colour gives 0, while half at 100
        // and half at 104 gives 2 and passes.
        double spread = Math.Sqrt(grey.Sum(v => (v - mean) * (v - mean)) / grey.Count);
        Assert.True(spread > 1.0, $"the road is one flat colour (spread {spread:0.00})");

        using JsonDocument result = JsonDocument.Parse(run.Stdout.Trim());
        // Exactly one shadow is expected, so a missing one and an extra one both fail.
        Assert.Equal(1, result.RootElement.GetProperty("shadows").GetInt32());
    }

    [SkippableTheory]
    [InlineData("Bench2000")]
    [InlineData("BenchHud")]
    public void BenchmarkScenesRunAndReportTheirFrameTimes(string scene)
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayReason);
        string folder = GameProcess.TempFolder();
        GameProcess.Result run = GameProcess.Run(new[] { "--scene", scene, "--size", "320x180", "--uncapped", "--frames", "10", "--prefs", folder });
        Assert.True(run.ExitCode == 0, run.Stderr);
        using JsonDocument result = JsonDocument.Parse(run.Stdout.Trim());
        JsonElement root = result.RootElement;
        Assert.Equal(scene, root.GetProperty("scene").GetString());
        // Only asks that a time was measured; no speed limit is set, so a slow machine does not
        // fail the test.
        Assert.True(root.GetProperty("frameMsMedian").GetDouble() > 0);
        Assert.True(root.GetProperty("uiItems").GetInt32() > 0);
        Assert.True(root.GetProperty("firstFrameSeconds").GetDouble() > 0);
    }

    [SkippableFact]
    public void WithAnAudioDeviceTheMixerFeedsTheStream()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayReason);
        // ALSA's null device accepts sound without hardware; it is picked up from the home folder's settings.
        string home = GameProcess.TempFolder();
        // ALSA looks for this file in HOME, which is why the run below gets the folder as its HOME
        // as well as its preferences folder.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        GameProcess.Result run = GameProcess.Run(new[] { "--scene", DesktopScenes.Demo, "--size", "320x180", "--frames", "20", "--prefs", home },
            environment: new Dictionary<string, string> { ["HOME"] = home });
        Assert.True(run.ExitCode == 0, run.Stderr);
        // The line proves the device opened; the frame count below proves that sound was then
        // produced for it.
        Assert.Contains("Audio output: 48000 Hz stereo.", run.Stderr);
        using JsonDocument result = JsonDocument.Parse(run.Stdout.Trim());
        Assert.True(result.RootElement.GetProperty("audioFrames").GetInt64() > 0);
    }

    [SkippableFact]
    public void WithoutASystemFontTheBuiltInOneDrawsAndTheRunGoesOn()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayReason);
        string folder = GameProcess.TempFolder();
        // A fontconfig setup that knows no font folders finds nothing.
        string config = Path.Combine(folder, "fonts.conf");
        // The file must be valid but empty of folders. FONTCONFIG_FILE replaces the system's
        // configuration for this process alone, so installed fonts stay out of reach.
        File.WriteAllText(config, "<?xml version=\"1.0\"?>\n<fontconfig></fontconfig>\n");
        GameProcess.Result run = GameProcess.Run(new[] { "--scene", DesktopScenes.Demo, "--size", "320x180", "--frames", "5", "--prefs", folder },
            environment: new Dictionary<string, string> { ["FONTCONFIG_FILE"] = config });
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("No TrueType font found through fontconfig; using the built-in font.", run.Stderr);
        using JsonDocument result = JsonDocument.Parse(run.Stdout.Trim());
        // The summary must name the fallback too, so the log line and the font in use agree.
        Assert.Equal("built-in", result.RootElement.GetProperty("font").GetString());
    }

    private static (int R, int G, int B) Pixel(ImageResult png, int x, int y)
    {
        // Rows run from the top, four bytes a pixel: (14, 14) at width 640 starts at (14 * 640 +
        // 14) * 4 = 35,896. Alpha is left out. The factor 4 relies on LoadPng asking for RGBA.
        int i = ((y * png.Width) + x) * 4;
        return (png.Data[i], png.Data[i + 1], png.Data[i + 2]);
    }

    /// <summary>
    /// Mean X of the matching pixels and how many there are: matches at 400, 401 and 405 give 402
    /// and 3. Without a match X is NaN, so callers should check the count first.
    /// </summary>
    private static (double X, int Count) Centroid(ImageResult png, Func<int, int, int, bool> match)
    {
        long sum = 0;
        int count = 0;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                (int r, int g, int b) = Pixel(png, x, y);
                if (match(r, g, b))
                {
                    sum += x;
                    count++;
                }
            }
        }
        return (count == 0 ? double.NaN : sum / (double)count, count);
    }
}
