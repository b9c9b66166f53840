/*
 * Exercises Settings on top of the preference store: start counting, migration of old level
 * records, player names, the enciphered car choice, difficulty, rating and volumes. Nearly every
 * test creates an engine first, because Settings.Instance and Preferences work on the engine that
 * is current. A restart is played by creating another engine on an earlier folder. Tests of stored
 * data write raw preferences or a whole file before Settings reads them, then check the fallback
 * or the migrated result.
 */
using System.Text;
using System.Text.RegularExpressions;
using Vantor.Engine;
using Vantor.Core;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Game.Tests;

/// <summary>
/// The first use of Settings.Instance on an engine counts the start and runs the migration, so
/// anything those should see must be stored before it.
/// </summary>
public class SettingsTests
{
    [Fact]
    public void FirstStartCountsGeneratesANameAndSecondStartSkipsTheMigration()
    {
        string folder;
        string generated;
        using (GameEngine first = TestGame.Create())
        {
            // Kept so that the second engine can open the same preference file after this one is
            // disposed.
            folder = first.Options.PreferencesFolder!;
            Settings settings = Settings.Instance;
            Assert.Same(settings, Settings.Instance);
            Assert.True(settings.HasJustBeenLoaded);
            Assert.Equal(1, settings.GameStartups);
            Assert.Equal(1, Preferences.GetInt("OldLevelsChecked"));
            Assert.False(Preferences.HasKey(Settings.PlayerNameKey)); // only the first read stores a name

            // This read generates the name and stores it; the later reads must return the stored
            // one instead of generating again.
            generated = settings.PlayerName;
            Assert.Matches(new Regex("^Player#[a-z0-9]{7}$"), generated);
            Assert.Equal(generated, Preferences.GetString(Settings.PlayerNameKey));
            Assert.Equal(generated, settings.PlayerName);
            Assert.Equal("Player", settings.PlayerNameDisplay);

            // A legacy record written after the migration ran must not be migrated on the next start.
            Preferences.SetInt("level_2", 1);
        }
        using (GameEngine second = TestGame.Create(folder))
        {
            Assert.Equal(2, Settings.Instance.GameStartups);
            Assert.Equal(generated, Settings.Instance.PlayerName);
            // OldLevelsChecked is already 1 in the file, so level_2 gets no City_2 record.
            Assert.False(Preferences.HasKey("City_2"));
        }
    }

    [Fact]
    public void TwoGamesStartingTogetherOnOneFolderCountTwoStarts()
    {
        // The count must build on what is in the file at that moment. If the second engine relied
        // on the values it read when it was created, it would also arrive at 1 and one start would
        // be lost.
        string folder = TemporaryFolders.New("vantor-prefs-");
        // Both have read the file before either counts its start.
        using GameEngine first = TestGame.Create(folder);
        using GameEngine second = TestGame.Create(folder);
        // Creating the second engine made that one current, so the first has to be selected again
        // before its settings are read.
        first.MakeCurrent();
        Assert.Equal(1, Settings.Instance.GameStartups);
        second.MakeCurrent();
        Assert.Equal(2, Settings.Instance.GameStartups);
        using GameEngine third = TestGame.Create(folder);
        Assert.Equal(3, Settings.Instance.GameStartups);
    }

    [Theory]
    [InlineData(Core.Game.Cindral, "City_")]
    [InlineData(Core.Game.Solmara, "Island_")]
    [InlineData(Core.Game.Vaultrix, "Level_")]
    public void LegacyCompletionsAreMigratedOnceUnderTheBuildsOwnPrefix(Core.Game edition, string prefix)
    {
        using GameEngine engine = TestGame.Create();
        // The edition picks the prefix, so it has to be set before the first use of
        // Settings.Instance migrates anything.
        Settings.CurrentGame = edition;
        Preferences.SetInt("level_1", 1);
        Preferences.SetInt("level_2", 0);
        // A two-digit level number, which must be carried over whole: level_10 becomes the prefix
        // followed by 10.
        Preferences.SetInt("level_10", 1);
        Preferences.SetString("level_3", "1"); // not an integer record: not completed

        // Read only for its side effect, the migration.
        _ = Settings.Instance;

        Assert.Equal("Completed", Preferences.GetString(prefix + "1"));
        Assert.Equal("Completed", Preferences.GetString(prefix + "10"));
        Assert.False(Preferences.HasKey(prefix + "2"));
        Assert.False(Preferences.HasKey(prefix + "3"));
        Assert.Equal(1, Preferences.GetInt("level_1")); // legacy keys stay
        // Asking about level 2 looks at level 1, which was migrated as completed. Level 2 itself
        // has no record.
        Assert.True(Settings.Instance.PreviousLevelIsComplete(prefix + "2"));
    }

    /// <summary>
    /// Setting the same name twice must still give two different stored values, while the displayed
    /// name stays the same.
    /// </summary>
    [Fact]
    public void SettingAPlayerNameStoresItWithAFreshIdEachTime()
    {
        using GameEngine engine = TestGame.Create();
        Settings settings = Settings.Instance;
        settings.PlayerName = "Ann";
        string first = Preferences.GetString(Settings.PlayerNameKey);
        settings.PlayerName = "Ann";
        string second = settings.PlayerName;

        Assert.Matches(new Regex("^Ann#[a-z0-9]{7}$"), first);
        Assert.Matches(new Regex("^Ann#[a-z0-9]{7}$"), second);
        // Seven characters out of 36 give about 78 billion ids, so an accidental match is not a
        // practical concern.
        Assert.NotEqual(first, second);
        Assert.Equal("Ann", settings.PlayerNameDisplay);
        Assert.Equal("Ann", Settings.GetPlayerNameDisplay(second));
    }

    [Theory]
    [InlineData("Bob#abc1234", "Bob")]
    [InlineData("#abc1234", "")]
    [InlineData("Bob", "Bob")] // too short to carry an id: shown whole
    [InlineData("", "")]
    public void PlayerNamesAreShownWithoutTheirId(string full, string shown)
    {
        // The id part is eight characters, the # and seven more. Bob#abc1234 has eleven, which
        // leaves Bob; with nothing in front of the id the result is empty.
        Assert.Equal(shown, Settings.FormatPlayerName(full));
    }

    /// <summary>
    /// Follows the car name through storing, reading back and a restart, and checks that the stored
    /// text does not give the name away.
    /// </summary>
    [Fact]
    public void SelectedCarIsStoredEncipheredWithoutTheCloneSuffixAndReadsBackAcrossRuns()
    {
        string folder;
        using (GameEngine first = TestGame.Create())
        {
            folder = first.Options.PreferencesFolder!;
            Settings settings = Settings.Instance;
            Assert.Equal("CarOriginal", settings.SelectedCarName);

            // The suffix is dropped on storing, so this value and the plain CarRed below stand for
            // the same car.
            settings.SelectedCarName = "CarRed(Clone)";
            string stored = Preferences.GetString(Settings.SelectedCarKey);
            settings.SelectedCarName = "CarRed";
            string storedAgain = Preferences.GetString(Settings.SelectedCarKey);

            Assert.DoesNotContain("CarRed", stored, StringComparison.Ordinal);
            byte[] bytes = Convert.FromBase64String(stored);
            // The bytes are a 16-byte vector followed by whole 16-byte cipher blocks. CarRed is 6
            // bytes and is padded to one block, which gives 32.
            Assert.True(bytes.Length >= 32 && bytes.Length % 16 == 0, $"{bytes.Length} bytes");
            // The same name is enciphered differently each time because the vector changes, so
            // stored values cannot be compared to see whether the car is the same.
            Assert.NotEqual(stored, storedAgain);
            Assert.Equal("CarRed", settings.SelectedCarName);
        }
        using (GameEngine second = TestGame.Create(folder))
        {
            Assert.Equal("CarRed", Settings.Instance.SelectedCarName);
        }
    }

    /// <summary>
    /// Each value fails at some stage of deciphering, and the getter then returns the stored text
    /// itself. CarBlue and CarOriginal have 7 and 11 characters, while padded Base64 needs a
    /// multiple of 4.
    /// </summary>
    [Theory]
    [InlineData("CarBlue")] // not Base64
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")] // 16 bytes: no ciphertext
    [InlineData("AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh8=")] // 32 bytes that do not decipher
    [InlineData("CarOriginal")]
    public void SelectedCarStoredInPlainTextReadsBackUnchanged(string stored)
    {
        using GameEngine engine = TestGame.Create();
        Preferences.SetString(Settings.SelectedCarKey, stored);
        Assert.Equal(stored, Settings.Instance.SelectedCarName);
    }

    /// <summary>
    /// Covers two ways a foreign value can fail: the deciphering itself is refused, or it succeeds
    /// but yields bytes that are not text.
    /// </summary>
    [Fact]
    public void AValueEncipheredWithAnotherKeyFallsBackToTheStoredText()
    {
        using GameEngine engine = TestGame.Create();
        // Builds the stored layout by hand, with the vector in front of the cipher bytes.
        static string Stored(byte[] vector, byte[] cipher) => Convert.ToBase64String([.. vector, .. cipher]);
        byte[] vector = new byte[16];
        // A fixed vector, so the foreign value is the same every run (a random one passes the padding check 1 time in 256).
        string foreign = Stored(vector, new Encryption(new byte[32]).Encrypt(Encoding.UTF8.GetBytes("CarGold"), vector));
        // What another key makes of a value when the padding does check out: bytes that are no text.
        string garbled = Stored(vector, new Encryption().Encrypt([0xC3, 0x28, 0xFF, 0x9A, 0x41], vector));
        // The garbled value uses the build's own key, so its padding is right and only the text
        // decoding can reject it; a byte such as 0xFF never occurs in UTF-8.
        foreach (string stored in new[] { foreign, garbled })
        {
            Preferences.SetString(Settings.SelectedCarKey, stored);
            Assert.Equal(stored, Settings.Instance.SelectedCarName);
        }
    }

    [Fact]
    public void CipherRejectsShortValuesAndTakesItsKeyFromTheBuild()
    {
        var encryption = new Encryption();
        // Sixteen bytes have room for the vector only, so there is nothing left to decipher.
        var error = Assert.Throws<ArgumentException>(() => encryption.Decrypt(Convert.ToBase64String(new byte[16])));
        Assert.Equal("encrypted", error.ParamName);
        Assert.StartsWith("Not a valid encrypted string", error.Message, StringComparison.Ordinal);

        Assert.Equal(32, Encryption.ReadBuildKey().Length);
        // Separate instances must share the build key for this to work, and the accented letters
        // show that text survives as more than ASCII.
        Assert.Equal("Ünïcødé car", new Encryption().Decrypt(encryption.Encrypt("Ünïcødé car")));
        // Only the key length is at issue here: 16 bytes are refused, while the 32 bytes of the
        // build key are accepted.
        Assert.Throws<ArgumentException>(() => new Encryption(new byte[16]));
    }

    /// <summary>
    /// The match is exact and case-sensitive. A missing, empty or unknown value, such as hard in
    /// lower case, gives the 80 seconds of Medium.
    /// </summary>
    [Theory]
    [InlineData(null, 80f)]
    [InlineData("Easy", 100f)]
    [InlineData("Medium", 80f)]
    [InlineData("Hard", 60f)]
    [InlineData("hard", 80f)]
    [InlineData("", 80f)]
    public void LevelTimeFollowsTheStoredDifficulty(string? difficulty, float seconds)
    {
        using GameEngine engine = TestGame.Create();
        // Null leaves the key out of the preferences altogether, which is a different case from
        // storing an empty string.
        if (difficulty is not null)
        {
            Preferences.SetString(Settings.DifficultyKey, difficulty);
        }
        Assert.Equal(seconds, Settings.Instance.LevelTime);
        // The bonus for collecting fuel stays at 20 seconds whatever the difficulty.
        Assert.Equal(20f, Settings.Instance.FuelCollectBonusTime);
    }

    [Fact]
    public void RatingFlagIsTrueOnlyForTheRatedValue()
    {
        using GameEngine engine = TestGame.Create();
        Settings settings = Settings.Instance;
        Assert.False(settings.PlayerDoneWithRating);
        // Differs from the rated value only in case, so the comparison has to be exact.
        Preferences.SetString(Settings.PlayerRatedTheGameKey, "woowoo");
        Assert.False(settings.PlayerDoneWithRating);
        settings.PlayerDoneWithRating = true;
        Assert.Equal("WooWoo", Preferences.GetString(Settings.PlayerRatedTheGameKey));
        Assert.True(settings.PlayerDoneWithRating);
        settings.PlayerDoneWithRating = false;
        // Setting false writes a different text instead of removing the key, and any text but the
        // rated value reads as false.
        Assert.Equal("SadPotato", Preferences.GetString(Settings.PlayerRatedTheGameKey));
    }

    /// <summary>
    /// The defaults are read before anything is written, since the setters below store their
    /// values.
    /// </summary>
    [Fact]
    public void OnlyTheMusicVolumeRaisesItsEventAndDefaultsApply()
    {
        using GameEngine engine = TestGame.Create();
        Settings settings = Settings.Instance;
        Assert.Equal(0.7f, settings.GameVolume);
        Assert.Equal(0.7f, settings.MusicVolume);
        Assert.Equal(0.7f, settings.UiScale);
        Assert.Equal("Simple Vintage", settings.SelectedUi);

        int raised = 0;
        settings.MusicVolumeChanged += () => raised++;
        settings.GameVolume = 0.2f;
        // Changing the game volume must leave the counter alone, as the event belongs to the music
        // volume only.
        Assert.Equal(0, raised);
        settings.MusicVolume = 0.4f;
        Assert.Equal(1, raised);
        Assert.Equal(0.4f, Preferences.GetFloat(Settings.MusicVolumeKey));
    }

    [Fact]
    public void DamagedPreferenceFileStartsFromDefaults()
    {
        string folder = TemporaryFolders.New("vantor-prefs-");
        // The JSON breaks off after the values key, so the file as a whole cannot be parsed.
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), "{ \"values\": ");
        using GameEngine engine = TestGame.Create(folder);
        Assert.Equal(1, Settings.Instance.GameStartups);
        Assert.Equal("CarOriginal", Settings.Instance.SelectedCarName);
        // The unreadable file is kept under a second name, so its content is not lost when new
        // preferences are saved.
        Assert.True(File.Exists(Path.Combine(folder, PreferenceStore.FileName + ".damaged")));
    }

    [Fact]
    public void OneBadEntryKeepsEveryCompletedLevel()
    {
        string folder = TemporaryFolders.New("vantor-prefs-");
        // Two entries cannot be read: 1e39 is beyond the float maximum of about 3.4e38, and abc is
        // no integer. The other entries must survive, unlike in a file that cannot be parsed at
        // all.
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), """
            {"version": 1, "values": {
              "City_1": {"string": "Completed"}, "City_2": {"string": "Completed"},
              "MusicVolume": {"float": 1e39}, "Startups": {"int": "abc"}, "OldLevelsChecked": {"int": 1}}}
            """);
        using (GameEngine engine = TestGame.Create(folder))
        {
            // The unreadable start count is treated as missing, so counting begins again at 1.
            Assert.Equal(1, Settings.Instance.GameStartups);
            Assert.Equal(Settings.DefaultVolume, Settings.Instance.MusicVolume);
            // City_3 depends on City_2, whose record stands in the same file as the bad entries.
            Assert.True(Settings.Instance.PreviousLevelIsComplete("City_3"));
        }
        using (GameEngine again = TestGame.Create(folder))
        {
            // Reaching 2 shows that the first run replaced the bad count with a valid one, and the
            // completions are still there after that save.
            Assert.Equal(2, Settings.Instance.GameStartups);
            Assert.True(Settings.Instance.PreviousLevelIsComplete("City_3"));
        }
    }
}
