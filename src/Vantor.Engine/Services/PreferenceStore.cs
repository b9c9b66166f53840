using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Vantor.Engine.Services;

/// <summary>
/// The persistent preference store: string, int and float values by key. Every write reaches disk at once and
/// atomically (unique temporary file, flush, rename), so a crash mid-write loses nothing already stored.
/// Several game instances may share one folder: a write takes an advisory lock on the folder, re-reads the file
/// and applies only this store's own changes and deletions, so nobody's progress is overwritten.
/// A damaged file loses only its bad entries (a copy of the original is kept beside it); a file that cannot be
/// read at all is never overwritten: the store runs on defaults and saves nothing. Reads never fail.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>How long a write waits for another instance to release the lock before giving up (for now).</summary>
    private static readonly TimeSpan LockTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Temporary files older than this are leftovers of a crashed write.</summary>
    private static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(1);

    private Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PreferenceValue> changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> deleted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> added = new(StringComparer.Ordinal);
    private readonly Logger logger;
    private bool clearAll;
    private byte[]? lastSetAside;

    public PreferenceStore(string folder, Logger logger)
    {
        Folder = folder;
        this.logger = logger;
        FilePath = Path.Combine(folder, FileName);
        SweepStaleTemporaryFiles();
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>When false, writes stay in memory until <see cref="Flush"/> (benchmarks, bulk edits).</summary>
    public bool WriteThrough { get; set; } = true;

    /// <summary>
    /// When true (the default) each write reaches the disk before it replaces the file, so a crash or a power cut
    /// leaves the old file or the new one. A folder removed at the end of the run has nothing to keep and skips the wait.
    /// </summary>
    public bool Durable { get; set; } = true;

    /// <summary>True when the file exists but could not be read: this run keeps its values in memory only.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>True while changes wait to be written (a write failed or <see cref="WriteThrough"/> is off).</summary>
    public bool HasPendingChanges => clearAll || changed.Count > 0 || deleted.Count > 0 || added.Count > 0;

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out PreferenceValue v) && v.Kind == PreferenceKind.String ? v.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out PreferenceValue v) && v.Kind == PreferenceKind.Int ? v.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out PreferenceValue v) && v.Kind == PreferenceKind.Float ? v.Real : defaultValue;

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? string.Empty));

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    /// <summary>Stores a float; NaN and infinities are refused (the file format, JSON, has no way to hold them).</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value,
                $"Preference '{key}' cannot store {value.ToString(CultureInfo.InvariantCulture)}: only finite numbers are kept.");
        }
        Set(key, PreferenceValue.Of(value));
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to an int (a missing or non-int value counts as 0) and returns the sum. What is
    /// written is the addition, applied to the file's value at write time, so counts made by another instance since
    /// this store read the file are kept (two games starting together count two starts). The sum returned includes
    /// them once written.
    /// </summary>
    public int AddInt(string key, int amount)
    {
        ArgumentNullException.ThrowIfNull(key);
        int sum = unchecked(GetInt(key) + amount);
        if (changed.ContainsKey(key))
        {
            // A value set here and not yet written replaces the file's anyway.
            Set(key, PreferenceValue.Of(sum));
            return GetInt(key);
        }
        values[key] = PreferenceValue.Of(sum);
        added[key] = unchecked(added.GetValueOrDefault(key) + amount);
        Changed();
        return GetInt(key);
    }

    /// <summary>Removes the key here and, at the next write, from the file (where another instance may have put it).</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        values.Remove(key);
        changed.Remove(key);
        added.Remove(key);
        deleted.Add(key);
        Changed();
    }

    public void DeleteAll()
    {
        values.Clear();
        changed.Clear();
        deleted.Clear();
        added.Clear();
        clearAll = true;
        Changed();
    }

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>
    /// Writes pending changes, merged into what is on disk now; failures are logged, and the changes stay pending
    /// (in memory) for the next write. Never throws.
    /// </summary>
    public void Flush()
    {
        if (!HasPendingChanges || ReadOnly)
        {
            return;
        }
        string? temporary = null;
        try
        {
            Directory.CreateDirectory(Folder);
            using FileStream? folderLock = AcquireLock();
            if (folderLock is null)
            {
                logger.Error($"Preferences could not be saved to '{FilePath}': another instance of the game kept the folder locked for {LockTimeout.TotalSeconds:0} s; they stay pending.");
                return;
            }
            Dictionary<string, PreferenceValue> merged = clearAll ? new(StringComparer.Ordinal) : ReadForMerge();
            foreach (string key in deleted)
            {
                merged.Remove(key);
            }
            foreach ((string key, PreferenceValue value) in changed)
            {
                merged[key] = value;
            }
            foreach ((string key, int amount) in added)
            {
                int onDisk = merged.TryGetValue(key, out PreferenceValue v) && v.Kind == PreferenceKind.Int ? v.Integer : 0;
                merged[key] = PreferenceValue.Of(unchecked(onDisk + amount));
            }
            byte[] bytes = PreferenceFile.Serialise(merged);
            temporary = $"{FilePath}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: Durable);
            }
            File.Move(temporary, FilePath, overwrite: true);
            temporary = null;
            values = merged;
            changed.Clear();
            deleted.Clear();
            added.Clear();
            clearAll = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
        }
        finally
        {
            if (temporary is not null)
            {
                TryDelete(temporary);
            }
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The file is UTF-8: a lone surrogate half (a broken string) has no encoding and would stop every write.
        if (!IsWellFormed(key) || (value.Text is { } text && !IsWellFormed(text)))
        {
            throw new ArgumentException($"Preference '{key}' cannot store text with a lone surrogate character.", nameof(value));
        }
        values[key] = value;
        changed[key] = value;
        added.Remove(key);
        deleted.Remove(key);
        Changed();
    }

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }
        return true;
    }

    private void Changed()
    {
        if (WriteThrough)
        {
            Flush();
        }
    }

    private void Load()
    {
        byte[]? bytes;
        try
        {
            bytes = ReadFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReadOnly = true;
            logger.Warning($"Preferences file '{FilePath}' cannot be read ({e.Message}); the game runs on defaults and saves nothing this session, so the file stays as it is.");
            return;
        }
        if (bytes is not null)
        {
            values = Salvage(bytes);
        }
    }

    /// <summary>The file's current entries, under the lock; a file that cannot be read stops the write.</summary>
    private Dictionary<string, PreferenceValue> ReadForMerge()
    {
        byte[]? bytes = ReadFile();
        return bytes is null ? new Dictionary<string, PreferenceValue>(StringComparer.Ordinal) : Salvage(bytes);
    }

    /// <summary>The file's bytes, or null when there is no file. Something else at its path counts as unreadable.</summary>
    private byte[]? ReadFile()
    {
        if (Directory.Exists(FilePath))
        {
            throw new IOException("it is a folder, not a file");
        }
        // A first run has no file: asking first spares the exception, whose first throw in a process costs milliseconds.
        if (!File.Exists(FilePath))
        {
            return null;
        }
        try
        {
            return File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Every entry that reads; bad ones are logged and dropped, and the original is copied aside once.</summary>
    private Dictionary<string, PreferenceValue> Salvage(byte[] bytes)
    {
        PreferenceFile.ReadResult read = PreferenceFile.Parse(bytes);
        foreach (string problem in read.Problems)
        {
            logger.Warning($"Preferences file '{FilePath}': {problem}.");
        }
        if (read.Problems.Count > 0 && (lastSetAside is null || !lastSetAside.AsSpan().SequenceEqual(bytes)))
        {
            SetAside(bytes, read);
        }
        return read.Values;
    }

    private void SetAside(byte[] bytes, PreferenceFile.ReadResult read)
    {
        string aside = FilePath + ".damaged";
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = FilePath + ".damaged-" + n.ToString(CultureInfo.InvariantCulture);
        }
        string kept = $"{read.Values.Count} readable {(read.Values.Count == 1 ? "entry was" : "entries were")} kept";
        try
        {
            File.WriteAllBytes(aside, bytes);
            lastSetAside = bytes;
            logger.Warning($"Preferences file '{FilePath}' is damaged; {kept} and the original was copied to '{aside}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.Warning($"Preferences file '{FilePath}' is damaged; {kept}, but the original could not be copied aside ({e.Message}).");
        }
    }

    /// <summary>The folder's advisory lock (flock on a lock file beside the preferences), or null after the time-out.</summary>
    private FileStream? AcquireLock()
    {
        string path = FilePath + ".lock";
        var waited = Stopwatch.StartNew();
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                // The lock file is never deleted: removing it would let two writers lock different files.
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (IOException e) when (IsHeldByAnother(e))
            {
                if (waited.Elapsed >= LockTimeout)
                {
                    return null;
                }
                Thread.Sleep(Math.Min(1 + (attempt / 4), 20));
            }
        }
    }

    // flock's EWOULDBLOCK on Linux and macOS, a sharing violation on Windows.
    private static bool IsHeldByAnother(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    private void SweepStaleTemporaryFiles()
    {
        try
        {
            if (!Directory.Exists(Folder))
            {
                return;
            }
            DateTime cutoff = DateTime.UtcNow - StaleTemporaryAge;
            foreach (string path in Directory.EnumerateFiles(Folder, FileName + "*.tmp"))
            {
                if (File.GetLastWriteTimeUtc(path) < cutoff)
                {
                    TryDelete(path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.Warning($"Old temporary preference files in '{Folder}' could not be removed: {e.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: a leftover temporary file is swept at a later start.
        }
    }
}
