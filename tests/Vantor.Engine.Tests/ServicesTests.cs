/*
 * Covers the engine's services: preferences, the URL opener, analytics, the log and the random
 * source. The preference and opener tests build the service directly with a Logger of their own
 * and read that log for warnings. The analytics and log tests create a whole engine, since they
 * also go through the static App and Log entry points. Persistence is checked by opening a second
 * store on the same folder.
 */
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests;

public class ServicesTests
{
    [Fact]
    public void PreferencesPersistAcrossStoreInstances()
    {
        string folder = TemporaryFolders.Track(Path.Combine(Path.GetTempPath(), "vantor-prefs-" + Guid.NewGuid().ToString("N")));
        var log = new Logger();
        var store = new PreferenceStore(folder, log);
        store.SetString("PlayerName", "Ann#abc1234");
        store.SetInt("Startups", 3);
        store.SetFloat("MusicVolume", 0.7f);
        store.SetString("City_1", "Completed");
        store.DeleteKey("City_1");

        // No save call comes before this, so each set and delete must have reached the folder by
        // itself for the new store to see it.
        var reopened = new PreferenceStore(folder, log);
        Assert.Equal("Ann#abc1234", reopened.GetString("PlayerName"));
        Assert.Equal(3, reopened.GetInt("Startups"));
        Assert.Equal(0.7f, reopened.GetFloat("MusicVolume"));
        Assert.False(reopened.HasKey("City_1"));
        Assert.Equal("nope", reopened.GetString("City_1", "nope"));
        Assert.Equal(5, reopened.GetInt("PlayerName", 5)); // a string key read as int gives the default
        // No temporary file may be left beside the preferences once the writes are done.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        reopened.DeleteAll();
        Assert.Empty(new PreferenceStore(folder, log).Keys);
    }

    /// <summary>
    /// The cases are broken syntax, valid JSON with an array at the root, the right shape with a
    /// string where an int belongs, and an empty file. All four must end the same way, so being
    /// valid JSON is not enough.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"values\": {\"Startups\": {\"int\": \"three\"}}}")]
    [InlineData("")]
    public void DamagedPreferenceFileIsSetAsideAndDefaultsUsed(string content)
    {
        string folder = TemporaryFolders.New("vantor-prefs-");
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), content);
        var log = new Logger();
        var store = new PreferenceStore(folder, log);
        Assert.Equal(0, store.GetInt("Startups"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
        // The damaged text is kept unchanged under the .damaged suffix, so a player's file can
        // still be inspected after the store has started afresh.
        Assert.Equal(content, File.ReadAllText(Path.Combine(folder, PreferenceStore.FileName + ".damaged")));

        // The store must stay usable after the damage: a new value is written and a fresh store
        // reads it back.
        store.SetInt("Startups", 1);
        Assert.Equal(1, new PreferenceStore(folder, log).GetInt("Startups"));
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void UrlOpenerOpensOnlyWebAddresses(string address, bool opened)
    {
        var log = new Logger();
        var launched = new List<string>();
        // Launcher is replaced by the list's Add, so the test records what would be opened and
        // starts no browser.
        var opener = new UrlOpener(log) { Launcher = launched.Add };
        Assert.Equal(opened, opener.Open(address));
        Assert.Equal(opened ? new[] { address } : Array.Empty<string>(), launched);
        if (!opened)
        {
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Refused to open"));
        }
    }

    [Fact]
    public void AnalyticsEventsAreAppendedAsJsonLines()
    {
        using GameEngine engine = TestEngine.Create();
        // Parameters appear in the order they were added, and 12.5f is written as the number 12.5,
        // not as text.
        engine.Analytics.Record("LevelCompleted", new Dictionary<string, object?> { ["level"] = "City_1", ["time"] = 12.5f, ["score"] = 3 });
        App.RecordEvent("GameOver");
        // Reads raw bytes because ReadAllLines strips a byte-order mark without notice and would
        // hide it.
        Assert.Equal((byte)'{', File.ReadAllBytes(engine.Analytics.FilePath!)[0]); // no byte-order mark
        string[] lines = File.ReadAllLines(engine.Analytics.FilePath!);
        Assert.Equal("{\"event\":\"LevelCompleted\",\"parameters\":{\"level\":\"City_1\",\"time\":12.5,\"score\":3}}", lines[0]);
        Assert.Equal("{\"event\":\"GameOver\",\"parameters\":{}}", lines[1]);
    }

    [Fact]
    public void LogKeepsMessagesVerbatimWithLevels()
    {
        using GameEngine engine = TestEngine.Create();
        Log.Info("LoadingScreen - Waiting for an ad");
        Log.Error("boom");
        // Entries are compared by value. Index 0 also requires that creating the engine logs
        // nothing of its own.
        Assert.Equal(new LogEntry(LogLevel.Info, "LoadingScreen - Waiting for an ad"), engine.Logger.Entries[0]);
        Assert.Equal(LogLevel.Error, engine.Logger.Entries[1].Level);
    }

    [Fact]
    public void RandomSourceIsSeededAndInRange()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (int i = 0; i < 1000; i++)
        {
            int x = a.Range(3, 9);
            Assert.Equal(x, b.Range(3, 9));
            // The upper bound is exclusive for integers, so Range(3, 9) gives 3 to 8.
            Assert.InRange(x, 3, 8);
            float f = a.Range(-1f, 1f);
            // The result is unused, but the draw keeps b level with a. Without it, the integers of
            // the next round would come from different positions in the two sequences.
            b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(4, a.Range(4, 4));
    }
}
