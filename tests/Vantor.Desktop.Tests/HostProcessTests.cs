/*
 * Checks how the executable behaves as a process: its exit codes, its messages on stderr, the
 * summary on stdout and the files it leaves or refuses to write. Each test runs the game through
 * GameProcess with its own folders, so runs share no preferences. Tests without a window force
 * that with --headless or by removing DISPLAY, and so run on any machine. Those that open a
 * window, or need a display to be present, are skipped when there is none.
 */
using Vantor.Engine.Services;
using Vantor.Desktop.Window;
using Vantor.Desktop.Demo;
using System.Text.Json;

namespace Vantor.Desktop.Tests;

/// <summary>The real executable: under a display it opens a window; without one it says so and runs headless.</summary>
public class HostProcessTests
{
    [Fact]
    public void WithoutADisplayTheGameSaysSoAndRunsHeadless()
    {
        string prefs = GameProcess.TempFolder();
        // DISPLAY is removed, so the result is the same on a machine with a screen. Five frames
        // make 0.0833 s, compared below to three decimals; four frames (0.067) or six (0.100)
        // would fail.
        GameProcess.Result run = GameProcess.Run(new[] { "--frames", "5", "--prefs", prefs }, withDisplay: false);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("No display (DISPLAY is not set): running headless instead.", run.Stderr);
        using JsonDocument result = JsonDocument.Parse(run.Stdout.Trim());
        // The headless runner's own result line: five frames of 1/60 s on the first scene, the main menu.
        Assert.Equal(5 / 60.0, result.RootElement.GetProperty("simSeconds").GetDouble(), 3);
        Assert.Equal("MainMenu", result.RootElement.GetProperty("scene").GetString());
    }

    [Fact]
    public void HelpListsEveryOptionAndTheScenesOfTheBuildList()
    {
        GameProcess.Result run = GameProcess.Run(new[] { "--help" }, withDisplay: false);
        Assert.Equal(0, run.ExitCode);
        // Cut into whole words so that a name counts only when it stands alone: City_1 inside a
        // longer City_10 would not do.
        string[] words = run.Stdout.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        // Read from the build list itself, so a scene added there is checked without a change
        // here.
        Assert.All(Vantor.Content.BuildList.Scenes, s => Assert.Contains(s.Name, words));
        Assert.All(new[] { "Sandbox", Vantor.App.AdsDemo.SceneName, DesktopScenes.Demo, DesktopScenes.Bench, DesktopScenes.BenchHud, "--prefs", "--frames", "--server" }, w => Assert.Contains(w, words));
    }

    [Fact]
    public void TwoInstancesOnOnePreferencesFolderKeepEachOthersWrites()
    {
        string prefs = GameProcess.TempFolder();
        // This test is the other instance: it loaded the file before the game ran and writes after it.
        var other = new PreferenceStore(prefs, new Logger());
        // This store stays open across the game's run, so from then on its view of the file
        // predates the game's write.
        other.SetString("City_1", "Completed");
        GameProcess.Result run = GameProcess.Run(new[] { "--headless", "--frames", "5", "--prefs", prefs });
        Assert.True(run.ExitCode == 0, run.Stderr);
        // The decisive write: a store that saved only what it had loaded and set itself would
        // erase the game's Startups here.
        other.SetString("City_2", "Completed");

        // A new store reads from the folder, so the checks see what was saved and not what the
        // other instance holds in memory.
        var reopened = new PreferenceStore(prefs, new Logger());
        Assert.Equal("Completed", reopened.GetString("City_1"));
        Assert.Equal("Completed", reopened.GetString("City_2"));
        Assert.Equal(1, reopened.GetInt("Startups")); // the game's write survived the other instance's
    }

    [Fact]
    public void AHeadlessRunWithoutAPreferencesFolderLeavesNoTemporaryFolderBehind()
    {
        // Used as the game's TMPDIR, so only this run's folders can appear in it, not those of
        // tests running at the same time. The home folder that GameProcess makes lies in the test
        // process's own temporary folder, outside this one.
        string temp = GameProcess.TempFolder();
        GameProcess.Result run = GameProcess.Run(new[] { "--headless", "--frames", "5" },
            environment: new Dictionary<string, string> { ["TMPDIR"] = temp });
        Assert.True(run.ExitCode == 0, run.Stderr);
        // Only names starting with vantor- are looked for; files the runtime may put there do not
        // matter.
        Assert.Empty(Directory.GetFileSystemEntries(temp, "vantor-*"));
    }

    [Fact]
    public void ALevelWhoseFileIsMissingFailsAHeadlessRunAndSaysSoOnce()
    {
        string prefs = GameProcess.TempFolder();
        // Left empty on purpose: pointing --levels at it makes the file of City_2 missing without
        // touching the real levels.
        string levels = GameProcess.TempFolder();
        GameProcess.Result run = GameProcess.Run(new[] { "--headless", "--scene", "City_2", "--frames", "30", "--prefs", prefs, "--levels", levels });
        Assert.Equal(1, run.ExitCode);
        // Filtered by file name first, so other log lines are allowed while a second report of the
        // same file fails Single.
        string[] lines = run.Stderr.Split('\n').Where(l => l.Contains("City_2.json", StringComparison.Ordinal)).ToArray();
        string line = Assert.Single(lines);
        Assert.Contains("City_2.json: file: the level file is missing (looked for ", line);
        // No summary may accompany a failed run.
        Assert.Equal(string.Empty, run.Stdout.Trim());
    }

    [Fact]
    public void WithoutADisplayAScreenshotRequestFailsInsteadOfPretending()
    {
        string folder = GameProcess.TempFolder();
        string shot = Path.Combine(folder, "shot.png");
        // Unlike a plain run without a display, which falls back to headless and exits with 0,
        // this one was asked for a picture that headless mode cannot give, so it must fail.
        GameProcess.Result run = GameProcess.Run(new[] { "--screenshot", shot, "--frames", "2", "--prefs", folder }, withDisplay: false);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("cannot take a screenshot", run.Stderr);
        Assert.False(File.Exists(shot));
    }

    [SkippableFact]
    public void WindowRunWritesTheScreenshotAndFrameFiguresWithOneAudioLine()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayReason);
        string folder = GameProcess.TempFolder();
        string shot = Path.Combine(folder, "shot.png");
        // Replaces the data folder GameProcess would choose, so the test knows where to find the
        // log at the end.
        string data = Path.Combine(folder, "data");
        GameProcess.Result run = GameProcess.Run(new[] { "--size", "320x200", "--uncapped", "--screenshot", shot, "--frames", "40", "--prefs", folder },
            environment: new Dictionary<string, string> { ["XDG_DATA_HOME"] = data });
        Assert.True(run.ExitCode == 0, run.Stderr);
        var png = GameProcess.LoadPng(shot);
        Assert.Equal((320, 200), (png.Width, png.Height));
        using JsonDocument result = JsonDocument.Parse(run.Stdout.Trim());
        JsonElement root = result.RootElement;
        Assert.Equal(40, root.GetProperty("frames").GetInt32());
        // All 40 frames are measured and none set aside as warm-up, so the two figures add up to
        // the frames asked for.
        Assert.Equal(40, root.GetProperty("measuredFrames").GetInt32());
        Assert.Equal(0, root.GetProperty("warmUpFrames").GetInt32());
        Assert.Equal(shot, root.GetProperty("screenshot").GetString());
        Assert.True(root.GetProperty("fps").GetDouble() > 0);
        // A TrueType font can only be expected where one is installed, so the check depends on
        // this file.
        if (File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"))
        {
            Assert.EndsWith(".ttf", root.GetProperty("font").GetString());
        }
        // No sound card here: one line says so, and the sound library's own complaints stay out of the log.
        string[] audioLines = run.Stderr.Split('\n').Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToArray();
        // Upper and lower case both match, so any second line that mentions audio fails here.
        Assert.Single(audioLines);
        Assert.DoesNotContain("ALSA", run.Stderr);
        // The log goes to the data folder as well.
        Assert.Contains(audioLines[0].Trim(), File.ReadAllText(Path.Combine(data, "vantor", "vantor.log")));
    }

    [SkippableFact]
    public void AWindowLargerThanTheDisplayIsFittedToIt()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayReason);
        string folder = GameProcess.TempFolder();
        // Sides past the X protocol's 16 bits used to end the process in an X error. The virtual display is 1280x720.
        GameProcess.Result run = GameProcess.Run(new[] { "--scene", "DesktopDemo", "--size", "100000x300", "--frames", "3", "--prefs", folder });
        Assert.True(run.ExitCode == 0, run.Stderr);
        using JsonDocument result = JsonDocument.Parse(run.Stdout.Trim());
        int width = result.RootElement.GetProperty("width").GetInt32();
        // The width granted depends on the display, so only its range is fixed; the message below
        // must then quote the same number.
        Assert.InRange(width, 320, WindowSize.MaxOpeningSide);
        // A side that fits is left alone: 300 is within the display's 720, so only the width
        // changes.
        Assert.Equal(300, result.RootElement.GetProperty("height").GetInt32());
        Assert.Contains($"A 100000x300 window does not fit the display; it is {width}x300.", run.Stderr);
    }

    [SkippableFact]
    public void AScreenshotIntoAMissingFolderIsRefusedBeforeTheWindowOpens()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayReason);
        string folder = GameProcess.TempFolder();
        // The parent folder is never created.
        string shot = Path.Combine(folder, "no-such-folder", "shot.png");
        GameProcess.Result run = GameProcess.Run(new[] { "--screenshot", shot, "--frames", "2", "--prefs", folder });
        // Exit code 2 marks a request refused up front, apart from the 1 that the failed runs
        // above end with.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("does not exist", run.Stderr);
    }
}
