/*
 * Checks host logic that needs no window: key mapping, key-press reporting, frame-rate cap, frame
 * statistics and font file choice. Each test builds its own inputs and calls the host code
 * directly, so tests share no fields and can run in any order. Only the key-press test starts a
 * game engine, because a press becomes visible there after a step.
 */
using System.Numerics;
using Raylib_cs;
using Vantor.Desktop.Diagnostics;
using Vantor.Desktop.Input;
using Vantor.Desktop.Fonts;
using Vantor.Desktop.Window;
using Vantor.Engine;
using Vantor.Engine.Input;

namespace Vantor.Desktop.Tests;

/// <summary>The host's pure parts: no window is opened here.</summary>
public class HostUnitTests
{
    [Fact]
    public void EveryEngineKeyHasADeviceKeyAndNoDeviceKeyIsMappedTwice()
    {
        var mapped = KeyMap.Pairs.Select(p => p.Key).ToHashSet();
        // None and Back are left out of the search, so a gap in the map for either does not fail
        // here.
        Key[] missing = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Back && !mapped.Contains(k)).ToArray();
        Assert.Empty(missing);
        // Only the device side must be unique: two device keys may give the same engine key, but
        // one device key listed twice would be ambiguous.
        Assert.Equal(KeyMap.Pairs.Length, KeyMap.Pairs.Select(p => p.Device).Distinct().Count());
        Assert.Equal(Key.Enter, KeyMap.ToKey(KeyboardKey.KpEnter));
        Assert.Equal(Key.None, KeyMap.ToKey(KeyboardKey.CapsLock));
    }

    [Fact]
    public void EveryKeyThatWentDownSinceTheLastPollIsAPress()
    {
        EngineOptions options = EngineOptions.ForTemporaryFolder();
        TemporaryFolders.Track(options.TemporaryRoot!);
        using var engine = new GameEngine(options);
        // One poll per frame: (held now, went down since the last poll, pressed this frame).
        (bool Held, bool WentDown, bool Pressed)[] polls =
        [
            (true, true, true),
            (true, false, false), // still held
            (true, true, true), // let go and pressed again within one frame
            (false, false, false),
            (false, true, true), // a tap shorter than a frame
            (false, false, false),
        ];
        foreach ((bool held, bool wentDown, bool pressed) in polls)
        {
            // Report comes before Step, and the state is read after it. In the third poll the key
            // is held before and after, so only the went-down flag reveals the new press.
            DeviceInput.Report(engine.RawInput, Key.Down, held, wentDown);
            engine.Step();
            Assert.Equal((pressed, held), (engine.RawInput.WasKeyPressed(Key.Down), engine.RawInput.IsKeyDown(Key.Down)));
        }
    }

    /// <summary>
    /// With sync on, the refresh rate is divided by the interval: 120 at interval 2 gives 60,
    /// whatever the target. Uncapped gives 0 even when a target and sync are set.
    /// </summary>
    [Theory]
    [InlineData(60, 0, 60, false, 60)]
    [InlineData(-1, 0, 75, false, 75)] // host default: the refresh rate
    [InlineData(30, 1, 60, false, 60)] // sync rules over the target
    [InlineData(-1, 2, 120, false, 60)]
    [InlineData(-1, 1, 0, false, 60)] // unknown refresh rate
    [InlineData(60, 1, 60, true, 0)]
    public void FrameCapFollowsTargetRateAndVsync(int target, int vsync, int refresh, bool uncapped, int expected)
    {
        Assert.Equal(expected, FramePacing.CapFor(target, vsync, refresh, uncapped));
    }

    [Fact]
    public void FrameStatsGiveNearestRankPercentilesAndSkipWarmUp()
    {
        var stats = new FrameStats(windowLength: 10);
        stats.Add(1f); // warm-up frame, left out
        for (int i = 1; i <= 100; i++)
        {
            stats.Add(i / 1000f);
        }
        FrameSummary s = stats.Summarise(warmUp: 1);
        Assert.Equal((100, 1), (s.Frames, s.Skipped));
        Assert.Equal(0.050f, s.Median, 5);
        Assert.Equal(0.099f, s.P99, 5);
        Assert.Equal(0.100f, s.Worst, 5);
        // The times 1 to 100 ms add up to 5.05 s, so the rate is frames over total time, not a
        // mean of per-frame rates.
        Assert.Equal(100 / 5.05, s.FramesPerSecond, 3);
        // The window holds the newest ten.
        Assert.Equal(10, stats.WindowCount);
        Assert.Equal(0.100f, stats.Recent(0), 5);
        // The window holds 91 to 100 ms; rank 5 of 10 is 95 ms.
        Assert.Equal(0.095f, stats.WindowPercentile(50), 5);
        Assert.Equal(0f, FrameStats.Percentile(Array.Empty<float>(), 50));
    }

    /// <summary>
    /// The 59 and 60 cases pin the switch at twice the warm-up of 30.
    /// </summary>
    [Theory]
    [InlineData(30, 30, 0)] // a short run reports every frame rather than the last one
    [InlineData(59, 59, 0)]
    [InlineData(60, 30, 30)]
    [InlineData(120, 90, 30)]
    [InlineData(1, 1, 0)]
    public void ShortRunsReportEveryFrameAndLongerOnesLeaveTheWarmUpOut(int frames, int measured, int skipped)
    {
        var stats = new FrameStats();
        for (int i = 0; i < frames; i++)
        {
            stats.Add(0.016f);
        }
        FrameSummary s = stats.Summarise(warmUp: 30);
        Assert.Equal((measured, skipped), (s.Frames, s.Skipped));
    }

    [Fact]
    public void OnlyExistingTruetypeFilesAreAcceptedAsFonts()
    {
        string folder = GameProcess.TempFolder();
        string ttf = Path.Combine(folder, "a.ttf");
        string pcf = Path.Combine(folder, "b.pcf.gz");
        // One zero byte is no real font, so acceptance below rests on name and existence, not
        // contents.
        File.WriteAllBytes(ttf, new byte[] { 0 });
        File.WriteAllBytes(pcf, new byte[] { 0 });
        Assert.Equal(ttf, FontLocator.Accept(ttf + "\n"));
        Assert.Null(FontLocator.Accept(pcf));
        Assert.Null(FontLocator.Accept(Path.Combine(folder, "missing.ttf")));
        Assert.Null(FontLocator.Accept(""));
        Assert.Null(FontLocator.Accept(null));
    }
}
