/*
 * Covers the rules around the level list: which level follows which, what unlocks a level, what
 * each edition offers, and where store identifiers and video links come from. Each test creates
 * its own engine first and then works through Settings.Instance, the static edition and platform,
 * and the stored preferences. Tests that need configuration register a VantorConfig with the
 * engine before asking Settings for a value. Several tests build up state line by line, so the
 * order of their statements matters.
 */
using Vantor.Engine;
using Vantor.Core;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Game.Tests;

public class CatalogueTests
{
    /// <summary>
    /// Within a family the number goes up by one. City_10 and Level_10 lead on to FreeJump_1, while
    /// Island_10 goes straight to GameComplete. Names outside the table, including a different
    /// case, an empty name and null, also give GameComplete. The Level and Island rows hold
    /// although the running edition is the City one.
    /// </summary>
    [Theory]
    [InlineData("City_1", "City_2")]
    [InlineData("City_9", "City_10")]
    [InlineData("City_10", "FreeJump_1")]
    [InlineData("Level_3", "Level_4")]
    [InlineData("Level_10", "FreeJump_1")]
    [InlineData("Island_9", "Island_10")]
    [InlineData("Island_10", "GameComplete")]
    [InlineData("FreeJump_1", "GameComplete")]
    [InlineData("City_11", "GameComplete")]
    [InlineData("level_1", "GameComplete")]
    [InlineData("MainMenu", "GameComplete")]
    [InlineData("", "GameComplete")]
    [InlineData(null, "GameComplete")]
    public void NextLevelFollowsTheTable(string? current, string next)
    {
        using GameEngine engine = TestGame.Create();
        Assert.Equal(next, Settings.Instance.GetNextLevel(current));
    }

    [Fact]
    public void LevelsUnlockByTheBuildsOwnRecordOfThePreviousNumber()
    {
        using GameEngine engine = TestGame.Create();
        Settings settings = Settings.Instance;
        // These names are open with nothing stored yet; the first numbers of each family have no
        // earlier level to wait for.
        foreach (string always in new[] { "City_1", "Level_1", "Island_1", "FreeJump_1", "TestScene" })
        {
            Assert.True(settings.PreviousLevelIsComplete(always), always);
        }
        // Number 2 needs the record of City_1, which is written just below.
        Assert.False(settings.PreviousLevelIsComplete("City_2"));

        settings.SetLevelComplete("City_1");
        settings.SetLevelComplete("City_2");
        settings.SetLevelComplete("City_3");
        settings.SetLevelComplete("City_3"); // completing again keeps the record
        Assert.Equal("Completed", Preferences.GetString("City_3"));

        Assert.True(settings.PreviousLevelIsComplete("City_4"));
        Assert.False(settings.PreviousLevelIsComplete("City_5"));
        Assert.True(settings.PreviousLevelIsComplete("Island_4")); // another family reads this build's "City_3"
        // City_1 is complete by now, so reading the number as 2 would unlock this name. It stays
        // locked, which fits the last number, 6, and the missing record of City_5.
        Assert.False(settings.PreviousLevelIsComplete("Island_2_6"));
        Assert.True(settings.PreviousLevelIsComplete("city_2")); // not an always-unlocked name, but number 2

        Assert.False(settings.PreviousLevelIsComplete("City 7"));
        settings.SetLevelComplete("City_6");
        // A space, a doubled underscore and a trailing space do not hide the number: both names
        // count as 7 and open once City_6 is stored.
        Assert.True(settings.PreviousLevelIsComplete("City 7"));
        Assert.True(settings.PreviousLevelIsComplete("City__7 "));

        // No number: the record of number -1.
        Assert.False(settings.PreviousLevelIsComplete("Bonus"));
        Assert.False(settings.PreviousLevelIsComplete("City_x"));
        Assert.False(settings.PreviousLevelIsComplete("_"));
        Preferences.SetString("City_-1", "Completed");
        Assert.True(settings.PreviousLevelIsComplete("Bonus"));
        Assert.True(settings.PreviousLevelIsComplete("_"));

        // Null is refused here, whereas GetNextLevel accepts it and answers GameComplete.
        Assert.Throws<ArgumentNullException>(() => settings.PreviousLevelIsComplete(null!));
    }

    [Fact]
    public void AStoredRecordOtherThanCompletedDoesNotUnlock()
    {
        using GameEngine engine = TestGame.Create();
        // The stored text must be exactly "Completed". Lower case does not count for City_5, nor
        // does an integer under the key that City_6 depends on.
        Preferences.SetString("City_4", "completed");
        Preferences.SetInt("City_5", 1);
        Assert.False(Settings.Instance.PreviousLevelIsComplete("City_5"));
        Assert.False(Settings.Instance.PreviousLevelIsComplete("City_6"));
    }

    /// <summary>
    /// The last column is the expected number of scenes; -1 marks an edition for which
    /// GetSceneNames must throw, though its prefix and title still work.
    /// </summary>
    [Theory]
    [InlineData(Core.Game.Solmara, "Island_", "Vantor - Solmara", 10)]
    [InlineData(Core.Game.Vaultrix, "Level_", "Vantor - Vaultrix", 11)]
    [InlineData(Core.Game.Cindral, "City_", "Vantor - Cindral", 11)]
    [InlineData(Core.Game.Apexa, "DUNNO_", "Vantor Apexa", 1)]
    [InlineData(Core.Game.Rugmor, "DUNNO_", "Vantor - Rugmor", -1)]
    public void EditionsHaveTheirPrefixTitleAndLevels(Core.Game edition, string prefix, string title, int levels)
    {
        using GameEngine engine = TestGame.Create();
        Settings.CurrentGame = edition;
        Settings settings = Settings.Instance;
        Assert.Equal(prefix, settings.GetLevelPrefix());
        Assert.Equal(title, settings.GetGameName());
        if (levels < 0)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => settings.GetSceneNames());
            return;
        }
        string[] names = settings.GetSceneNames();
        Assert.Equal(levels, names.Length);
        // This edition lists a single entry, so the checks on the first and tenth names below
        // cannot apply to it.
        if (edition == Core.Game.Apexa)
        {
            Assert.Equal(new[] { "" }, names);
            return;
        }
        Assert.Equal(prefix + "1", names[0]);
        Assert.Equal(prefix + "10", names[9]);
        // With 11 scenes the free-jump level comes after the ten numbered ones; with 10 the list
        // ends at number 10.
        Assert.Equal(levels == 11 ? "FreeJump_1" : prefix + "10", names[^1]);
    }

    [Fact]
    public void CindralBuildListsCityLevelsThenFreeJumpAndUnknownEditionsFail()
    {
        using GameEngine engine = TestGame.Create();
        // The tests in this class that do not set an edition or platform rely on these two
        // starting values.
        Assert.Equal(Core.Game.Cindral, Settings.CurrentGame);
        Assert.Equal(Platform.Android, Settings.CurrentPlatform);
        Assert.Equal(
            new[] { "City_1", "City_2", "City_3", "City_4", "City_5", "City_6", "City_7", "City_8", "City_9", "City_10", "FreeJump_1" },
            Settings.Instance.GetSceneNames());
        // A cast value outside the known editions; both lookups must throw instead of falling back
        // to some default.
        Settings.CurrentGame = (Core.Game)9;
        Assert.Throws<ArgumentOutOfRangeException>(() => Settings.Instance.GetGameName());
        Assert.Throws<ArgumentOutOfRangeException>(() => Settings.Instance.GetSceneNames());
    }

    [Fact]
    public void StoreIdentifiersComeFromConfigurationForListedPairsOnly()
    {
        using GameEngine engine = TestGame.Create();
        engine.Singleton(() => VantorConfig.FromValues(new Dictionary<string, string>
        {
            ["StoreIds:Android:Cindral"] = "org.example.cindral",
            ["StoreIds:Tizen:Cindral"] = "org.example.tizen",
        }));
        Settings settings = Settings.Instance;
        Assert.Equal("org.example.cindral", settings.GetBundleIdentifier());

        Settings.CurrentPlatform = Platform.Tizen;
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.GetBundleIdentifier());
        Settings.CurrentPlatform = Platform.Android;
        Settings.CurrentGame = Core.Game.Apexa;
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.GetBundleIdentifier());
        // The edition is still Apexa from above. On iOS that pair is listed but has no configured
        // value, so the exception type changes from ArgumentOutOfRangeException to
        // InvalidOperationException.
        Settings.CurrentPlatform = Platform.iOS;
        Assert.Throws<InvalidOperationException>(() => settings.GetBundleIdentifier()); // listed, not configured
    }

    [Fact]
    public void ShippedConfigurationGivesTwentyNineDistinctVideosAndEveryStoreIdentifier()
    {
        using GameEngine engine = TestGame.Create();
        string path = Path.Combine(AppContext.BaseDirectory, VantorConfig.FileName);
        // Checked first because loading a missing file gives an empty configuration without an
        // error, and the failures further down would then hide the real cause.
        Assert.True(File.Exists(path), path);
        engine.Singleton(() => VantorConfig.Load(path, null));
        Settings settings = Settings.Instance;

        var videos = new List<string>();
        foreach (string family in new[] { "Level_", "Island_", "City_" })
        {
            for (int i = 1; i <= 10; i++)
            {
                string? url = settings.GetYoutubeUrl(family + i);
                // The one numbered level without a video, which leaves 3 * 10 - 1 = 29 links.
                if (family == "City_" && i == 10)
                {
                    Assert.Null(url);
                }
                else
                {
                    Assert.True(UrlOpener.IsOpenable(url), family + i);
                    videos.Add(url!);
                }
            }
        }
        // Counting distinct links catches one address pasted under two levels, which the check on
        // each link would let through.
        Assert.Equal(29, videos.Distinct().Count());
        Assert.Null(settings.GetYoutubeUrl("FreeJump_1"));
        // The lookup is case-sensitive, and a name without a video gives null rather than an
        // exception.
        Assert.Null(settings.GetYoutubeUrl("city_1"));
        Assert.Null(settings.GetYoutubeUrl(null));

        // Three platforms times three editions: nine identifiers that the shipped configuration
        // has to supply.
        foreach (Platform platform in new[] { Platform.iOS, Platform.Android, Platform.Amazon })
        {
            foreach (Core.Game edition in new[] { Core.Game.Solmara, Core.Game.Vaultrix, Core.Game.Cindral })
            {
                Settings.CurrentPlatform = platform;
                Settings.CurrentGame = edition;
                Assert.False(string.IsNullOrEmpty(settings.GetBundleIdentifier()));
            }
        }
    }

    [Fact]
    public void EnvironmentOverridesTheFileAndAMalformedFileIsReported()
    {
        using GameEngine engine = TestGame.Create();
        string folder = TemporaryFolders.New("vantor-config-");
        string good = Path.Combine(folder, "good.json");
        File.WriteAllText(good, "{ \"LevelVideos\": { \"City_3\": \"https://a.example.org/3\", \"City_4\": \"https://a.example.org/4\" }, \"Port\": 5055 }");
        // VANTOR_ marks a variable as configuration and the double underscore stands for the
        // colon, so the first entry overrides LevelVideos:City_3 despite its upper case. PATH
        // lacks the prefix and must not show up as a key.
        var environment = new Dictionary<string, string>
        {
            ["VANTOR_LEVELVIDEOS__CITY_3"] = "https://b.example.org/3",
            ["PATH"] = "/usr/bin",
        };

        VantorConfig config = VantorConfig.Load(good, environment);
        Assert.Equal("https://b.example.org/3", config.Get("LevelVideos:City_3"));
        Assert.Equal("https://a.example.org/4", config.Get("LevelVideos:City_4"));
        // A JSON number comes back as text.
        Assert.Equal("5055", config.Get("Port"));
        Assert.Null(config.Get("PATH"));

        string bad = Path.Combine(folder, "bad.json");
        // Valid JSON of the wrong shape: an array where named entries are expected. Loading must
        // not throw; it logs an error naming the file, and the values from the environment still
        // apply.
        File.WriteAllText(bad, "{ \"LevelVideos\": [1, 2] }");
        VantorConfig fallback = VantorConfig.Load(bad, environment);
        Assert.Null(fallback.Get("LevelVideos:City_4"));
        Assert.Equal("https://b.example.org/3", fallback.Get("LevelVideos:City_3"));
        Assert.Contains(engine.Logger.Messages(LogLevel.Error), m => m.Contains("bad.json", StringComparison.Ordinal));

        // A file that does not exist gives no values and no exception.
        Assert.Empty(VantorConfig.Load(Path.Combine(folder, "missing.json"), null).Values);
    }
}
