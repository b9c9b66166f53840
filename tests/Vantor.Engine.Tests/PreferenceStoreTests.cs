/*
 * Runs PreferenceStore against real files and checks what reaches the disk as well as what a store
 * answers from memory. A test gets a folder from NewFolder or WithFile, opens one or more stores
 * on it, changes values, and then opens a fresh store (directly or through KeysOnDisk), because
 * the store that made a change cannot prove that it was saved. Stores write on each change unless
 * a test turns WriteThrough off, after which Flush writes the held-back batch. Complaints about
 * bad files are read from the Logger handed to the constructor, so tests that check warnings keep
 * a reference to it.
 */
using Vantor.Engine.Services;

namespace Vantor.Engine.Tests;

/// <summary>The real preference file in a temporary folder: bad values, shared folders, damaged and unreadable files.</summary>
public class PreferenceStoreTests
{
    /// <summary>
    /// Deliberately unfinished JSON: it stops after a comma with "values" and the root still open.
    /// Whoever uses it must append one more entry and then two closing braces, which is why the
    /// appended texts end in three.
    /// </summary>
    private const string Progress = "{\"version\": 1, \"values\": {\"City_1\": {\"string\": \"Completed\"}, \"City_2\": {\"string\": \"Completed\"}, ";

    /// <summary>
    /// 1e39 fits a double but exceeds the largest float (about 3.4e38), while 1e400 exceeds a
    /// double too, so both ways of overflowing are covered.
    /// </summary>
    [Theory]
    [InlineData("1e39")]
    [InlineData("-1e39")]
    [InlineData("1e400")]
    public void AFloatOutsideTheFloatRangeReadsAsTheDefaultAndTheNextWriteSucceeds(string number)
    {
        string folder = WithFile(Progress + "\"MusicVolume\": {\"float\": " + number + "}}}");
        var log = new Logger();
        var store = new PreferenceStore(folder, log);
        Assert.Equal(0.7f, store.GetFloat("MusicVolume", 0.7f));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("\"MusicVolume\" was dropped", StringComparison.Ordinal));

        // Forces a save after the bad entry was dropped. The reopened store must list both cities
        // and the new key but no MusicVolume, which shows that the bad number neither blocks the
        // write nor costs its neighbours.
        store.SetInt("Startups", 1);
        var reopened = new PreferenceStore(folder, new Logger());
        Assert.Equal(new[] { "City_1", "City_2", "Startups" }, reopened.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void TheFileListsKeysInOrdinalOrderWhateverTheOrderTheyWereSetIn()
    {
        string folder = NewFolder();
        var store = new PreferenceStore(folder, new Logger());
        // Ordinal order goes by character code: A (65), A1, B (66), _ (95), a (97), b (98), ä
        // (228). A culture-aware sort would mix upper and lower case and fail here.
        foreach (string key in new[] { "b", "_", "B", "\u00e4", "a", "A1", "A" })
        {
            store.SetInt(key, 1);
        }
        string text = File.ReadAllText(store.FilePath);
        // The file holds ä as a six-character JSON escape, so the search text spells out the
        // backslash. Including the quotes and the colon keeps "A" from matching inside "A1".
        int[] at = new[] { "A", "A1", "B", "_", "a", "b", "\\u00E4" }.Select(k => text.IndexOf($"\"{k}\":", StringComparison.Ordinal)).ToArray();
        // Must be checked separately: IndexOf gives -1 for a missing key, and a -1 in first place
        // would still count as sorted below.
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.Order(), at);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloatsAndBrokenTextAreRefusedAndNothingIsWritten(float bad)
    {
        string folder = NewFolder();
        var store = new PreferenceStore(folder, new Logger());
        store.SetFloat("MusicVolume", 0.4f);

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("MusicVolume", bad));
        Assert.Contains("'MusicVolume'", e.Message);
        // The text ends in half of a surrogate pair, which has no valid UTF-8 form.
        Assert.Throws<ArgumentException>(() => store.SetString("PlayerName", "Ann\uD800"));

        Assert.Equal(0.4f, store.GetFloat("MusicVolume"));
        // A later valid write shows that the refused values left nothing behind in the store that
        // would spoil the file or stay pending.
        store.SetInt("Startups", 2);
        Assert.False(store.HasPendingChanges);
        var reopened = new PreferenceStore(folder, new Logger());
        Assert.Equal(0.4f, reopened.GetFloat("MusicVolume"));
        Assert.False(reopened.HasKey("PlayerName"));
        Assert.Equal(2, reopened.GetInt("Startups"));
    }

    [Fact]
    public void TwoStoresOnOneFolderKeepEachOthersKeysAndDeletions()
    {
        string folder = NewFolder();
        var a = new PreferenceStore(folder, new Logger());
        var b = new PreferenceStore(folder, new Logger());

        a.SetString("City_1", "Completed");
        b.SetString("City_2", "Completed");
        a.SetInt("Startups", 1);
        b.DeleteKey("City_1"); // never seen by b, still deleted
        a.SetFloat("MusicVolume", 0.5f);
        // Store a still remembered City_1 when it wrote MusicVolume. The key stays gone because a
        // write applies the store's own change to what is on disk instead of saving its whole
        // memory.
        Assert.Equal(new[] { "City_2", "MusicVolume", "Startups" }, KeysOnDisk(folder));
        Assert.False(a.HasKey("City_1"));
        Assert.True(a.HasKey("City_2")); // a's own write brought b's key in

        // After b empties the file, a writes only City_3 and does not bring back the City_2,
        // Startups and MusicVolume it had in memory. Then b adds Startups next to City_3.
        b.DeleteAll();
        a.SetString("City_3", "Completed");
        b.SetInt("Startups", 5);
        Assert.Equal(new[] { "City_3", "Startups" }, KeysOnDisk(folder));
        Assert.Equal(5, new PreferenceStore(folder, new Logger()).GetInt("Startups"));
        Assert.False(b.HasKey("MusicVolume"));

        // Pending changes merge as well: a batch written later keeps what the other store wrote meanwhile.
        a.WriteThrough = false;
        a.SetString("City_4", "Completed");
        a.DeleteKey("City_3");
        b.SetString("City_5", "Completed");
        // The disk holds City_3, Startups and City_5 at this point. The flush adds City_4 and
        // removes City_3, and b's City_5 survives.
        a.Flush();
        Assert.Equal(new[] { "City_4", "City_5", "Startups" }, KeysOnDisk(folder));
    }

    [Fact]
    public void AdditionsOfTwoStoresAddUpOnDisk()
    {
        string folder = WithFile("{\"version\": 1, \"values\": {\"Startups\": {\"int\": 3}}}");
        var a = new PreferenceStore(folder, new Logger());
        var b = new PreferenceStore(folder, new Logger());
        Assert.Equal(4, a.AddInt("Startups", 1));
        Assert.Equal(5, b.AddInt("Startups", 1)); // b's write re-reads a's count
        // Store a last saw 4, but the disk says 5, so the result is 6 and not 5.
        Assert.Equal(6, a.AddInt("Startups", 1));

        // Held back, an addition still lands on what is on disk when it is written; a value set before it is its base.
        a.WriteThrough = false;
        a.AddInt("Startups", 2);
        a.SetInt("Wins", 10);
        a.AddInt("Wins", 1);
        // The disk goes from 6 to 7 here while a still holds its +2. The flush then gives 7 + 2 =
        // 9, and Wins becomes 10 + 1 = 11.
        b.AddInt("Startups", 1);
        a.Flush();
        var reopened = new PreferenceStore(folder, new Logger());
        Assert.Equal((9, 11), (reopened.GetInt("Startups"), reopened.GetInt("Wins")));
        // The flush also brings a's own memory up to the merged total; its view before was 6 + 2 =
        // 8.
        Assert.Equal(9, a.GetInt("Startups"));
    }

    [Fact]
    public void StoresWritingAtTheSameTimeLoseNoKey()
    {
        string folder = NewFolder();
        const int PerStore = 50;
        Thread[] writers = Enumerable.Range(0, 2).Select(w => new Thread(() =>
        {
            // Each thread has its own store, so the two meet only in the file. Their key names
            // differ, so an overwritten save shows up as a missing key in the final count.
            var store = new PreferenceStore(folder, new Logger());
            for (int i = 0; i < PerStore; i++)
            {
                store.SetInt($"w{w}-{i}", i);
            }
        })).ToArray();
        Array.ForEach(writers, t => t.Start());
        // The time limit turns a deadlock between the writers into a failed assertion instead of
        // an endless wait.
        Assert.All(writers, t => Assert.True(t.Join(TimeSpan.FromSeconds(60)), "a writer did not finish"));
        Assert.Equal(2 * PerStore, KeysOnDisk(folder).Length);
    }

    /// <summary>
    /// Each case gives the file's text, the one key that must survive (empty for none) and a piece
    /// of the expected warning. The cases cover a wrong value type, an unknown type name, an
    /// integer above 2147483647, text cut off in mid-entry, text after the end, and content that is
    /// no object at all.
    /// </summary>
    [Theory]
    [InlineData("{\"values\": {\"City_1\": {\"string\": \"Completed\"}, \"Startups\": {\"int\": \"abc\"}}}", "City_1", "\"Startups\" was dropped")]
    [InlineData("{\"values\": {\"City_1\": {\"string\": \"Completed\"}, \"Sound\": {\"bool\": true}, \"Odd\": 3}}", "City_1", "\"Sound\" was dropped")]
    [InlineData("{\"values\": {\"City_1\": {\"string\": \"Completed\"}, \"Startups\": {\"int\": 12345678901}}}", "City_1", "\"Startups\" was dropped")]
    [InlineData("{\"values\": {\"City_1\": {\"string\": \"Completed\"}, \"City_2\": {\"str", "City_1", "breaks off")]
    [InlineData("{\"values\": {\"City_1\": {\"string\": \"Completed\"}}} trailing", "City_1", "after its end")]
    [InlineData("{ not json", "", "breaks off")]
    [InlineData("[1,2,3]", "", "not a JSON object")]
    [InlineData("", "", "breaks off")]
    public void ADamagedFileKeepsEveryEntryThatReadsAndACopyOfTheOriginal(string content, string kept, string problem)
    {
        string folder = WithFile(content);
        var log = new Logger();
        var store = new PreferenceStore(folder, log);
        Assert.Equal(kept.Length == 0 ? Array.Empty<string>() : new[] { kept }, store.Keys.ToArray());
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(problem, StringComparison.Ordinal));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("damaged", StringComparison.Ordinal));
        string copy = store.FilePath + ".damaged";
        Assert.Equal(content, File.ReadAllText(copy));

        store.SetInt("Startups", 1);
        store.SetInt("Startups", 2);
        // Startups is the only key if nothing was kept; otherwise it joins City_1, making two.
        Assert.Equal(kept.Length == 0 ? 1 : 2, KeysOnDisk(folder).Length);
        Assert.Single(Directory.GetFiles(folder, "*.damaged*")); // one copy, not one per write
    }

    [Fact]
    public void AByteOrderMarkIsNoDamage()
    {
        string folder = NewFolder();
        // Written as raw bytes because File.WriteAllText without an encoding puts no byte order
        // mark in front.
        File.WriteAllBytes(Path.Combine(folder, PreferenceStore.FileName),
            [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(Progress + "\"Startups\": {\"int\": 4}}}")]);
        var log = new Logger();
        var store = new PreferenceStore(folder, log);
        Assert.Equal(4, store.GetInt("Startups"));
        Assert.Equal(3, store.Keys.Count);
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(Directory.GetFiles(folder, "*.damaged*"));
    }

    [SkippableTheory]
    [InlineData("folder")]
    [InlineData("no permission")]
    public void AnUnreadableFileIsNeverOverwrittenAndTheRunSaysItSavesNothing(string how)
    {
        string folder = NewFolder();
        string path = Path.Combine(folder, PreferenceStore.FileName);
        // A directory in the file's place makes reading fail whatever the user's rights, so this
        // case also works for root and on Windows.
        if (how == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            File.WriteAllText(path, Progress + "\"Startups\": {\"int\": 4}}}");
            SetMode(path, UnixFileMode.None);
            // Also skips on Windows, where SetMode does nothing and the file stays readable.
            Skip.If(CanRead(path), "this user (root) reads the file despite its permissions; the folder case covers the path");
        }
        var log = new Logger();
        var store = new PreferenceStore(folder, log);
        Assert.True(store.ReadOnly);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("cannot be read", StringComparison.Ordinal) && m.Contains("saves nothing", StringComparison.Ordinal));
        Assert.Equal(0, store.GetInt("Startups"));

        // None of these calls may touch the path. The changes stay pending even after Flush, since
        // writing them would replace content the store could not read.
        store.SetInt("Startups", 1);
        store.DeleteAll();
        store.Flush();
        Assert.True(store.HasPendingChanges);
        if (how == "folder")
        {
            Assert.True(Directory.Exists(path));
        }
        else
        {
            // Access has to be restored before the old content can be checked; the 4 shows that
            // neither the new value nor DeleteAll reached the file.
            SetMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(4, new PreferenceStore(folder, new Logger()).GetInt("Startups"));
        }
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void LeftoverTemporaryFilesOfACrashedWriteAreSweptAtStart()
    {
        string folder = NewFolder();
        string stale = Path.Combine(folder, PreferenceStore.FileName + ".tmp");
        string fresh = Path.Combine(folder, PreferenceStore.FileName + ".77.abc.tmp");
        File.WriteAllText(stale, "");
        File.WriteAllText(fresh, "");
        // Age decides: only the file moved back five minutes is removed, while the one just
        // created stays. Constructing a store is enough to trigger the sweep.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddMinutes(-5));
        _ = new PreferenceStore(folder, new Logger());
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh)); // may belong to a write in progress
    }

    [Fact]
    public void OnlyPreferencesThatGoWithTheRunsOwnFolderSkipTheWaitForTheDisk()
    {
        EngineOptions throwaway = EngineOptions.ForTemporaryFolder();
        // A run that names its folder (--prefs) keeps it: its writes must survive a crash.
        EngineOptions named = EngineOptions.ForTemporaryFolder();
        named.PreferencesFolder = NewFolder();
        EngineOptions alongside = EngineOptions.ForTemporaryFolder();
        // A sibling of the temporary root whose path merely begins with the same text. A plain
        // prefix comparison would take it for a folder inside the root and wrongly expect Durable
        // to be false.
        alongside.PreferencesFolder = alongside.TemporaryRoot + "-config";
        try
        {
            using var a = new GameEngine(throwaway);
            using var b = new GameEngine(named);
            using var c = new GameEngine(alongside);
            Assert.Equal((false, true, true), (a.Preferences.Durable, b.Preferences.Durable, c.Preferences.Durable));
            a.Preferences.SetInt("k", 1);
            Assert.Equal(1, new PreferenceStore(throwaway.PreferencesFolder!, new Logger()).GetInt("k"));
        }
        finally
        {
            // The engines are declared inside the try block, so they are disposed before these
            // folders are deleted.
            foreach (string folder in new[] { throwaway.TemporaryRoot!, named.TemporaryRoot!, alongside.TemporaryRoot!, alongside.PreferencesFolder! })
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
        }
    }

    private static string NewFolder()
    {
        string folder = TemporaryFolders.New("vantor-prefs-");
        return folder;
    }

    private static string WithFile(string content)
    {
        string folder = NewFolder();
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), content);
        return folder;
    }

    /// <summary>
    /// Reads through a new store so that no other store's memory can hide what was saved, and sorts
    /// so that callers can compare against a fixed list.
    /// </summary>
    private static string[] KeysOnDisk(string folder) =>
        new PreferenceStore(folder, new Logger()).Keys.Order(StringComparer.Ordinal).ToArray();

    private static void SetMode(string path, UnixFileMode mode)
    {
        // File.SetUnixFileMode throws on Windows, so the call is left out there.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, mode);
        }
    }

    /// <summary>
    /// Only a refusal of access counts as unreadable; another I/O error passes through and fails
    /// the test.
    /// </summary>
    private static bool CanRead(string path)
    {
        try
        {
            File.ReadAllBytes(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
