/*
 * Holds typed preferences in a dictionary that mirrors one JSON file. The constructor loads the
 * file through Parse; after that the setters and deletions change the dictionary and call Changed,
 * which marks it dirty and, with WriteThrough on, calls Flush to rewrite the whole file. With
 * WriteThrough off, the owner must call Flush or the changes are lost when the process ends. There
 * is no locking, so calls from several threads need outside coordination.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vantor.Engine.Services;

/// <summary>
/// The persistent preference store: string, int and float values by key. Every write reaches disk at once,
/// atomically (temporary file, flush, rename), so a crash mid-write loses nothing already stored. A damaged
/// file is moved aside with a warning and the store starts empty. Reads never fail.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly Logger logger;
    /// <summary>
    /// True while memory holds changes the file lacks; cleared only after a successful rename, so a
    /// failed save is tried again by the next Flush or change.
    /// </summary>
    private bool dirty;

    public PreferenceStore(string folder, Logger logger)
    {
        Folder = folder;
        this.logger = logger;
        FilePath = Path.Combine(folder, FileName);
        // Needs FilePath and logger, so it comes last.
        LoadFromDisk();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>When false, writes stay in memory until <see cref="Flush"/> (benchmarks, bulk edits).</summary>
    public bool WriteThrough { get; set; } = true;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// The stored kind must match, with no conversion between kinds: after SetInt("lives", 3),
    /// GetString("lives") and GetFloat("lives") return their defaults, while GetInt returns 3.
    /// </summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out Value v) && v.Kind == ValueKind.String ? v.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out Value v) && v.Kind == ValueKind.Int ? v.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out Value v) && v.Kind == ValueKind.Float ? v.Real : defaultValue;

    /// <summary>
    /// Null is stored as an empty string, so Text is non-null for each String value and GetString
    /// can rely on that.
    /// </summary>
    public void SetString(string key, string value) => Set(key, new Value(ValueKind.String, value ?? string.Empty, 0, 0f));

    public void SetInt(string key, int value) => Set(key, new Value(ValueKind.Int, null, value, 0f));

    public void SetFloat(string key, float value) => Set(key, new Value(ValueKind.Float, null, 0, value));

    public void DeleteKey(string key)
    {
        // Deleting a missing key changes nothing and so costs no disk write.
        if (values.Remove(key))
        {
            Changed();
        }
    }

    public void DeleteAll()
    {
        values.Clear();
        // Marks a change even if the store was already empty, so the file is rewritten with an
        // empty "values" object.
        Changed();
    }

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>Writes pending changes to disk; failures are logged, the values stay in memory.</summary>
    public void Flush()
    {
        if (!dirty)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            // The temporary file sits in the same folder as the target, so the move is a rename
            // within one file system rather than a copy.
            string temp = FilePath + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialise());
                // The bytes are forced to disk before the rename; otherwise a power loss could
                // leave the new name pointing at incomplete content.
                stream.Flush(flushToDisk: true);
            }
            // The stream must be closed by now, since it was opened with FileShare.None. Until
            // this line succeeds, the previous file is untouched.
            File.Move(temp, FilePath, overwrite: true);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
        }
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // An existing key is overwritten along with its kind, so SetString on a former int key
        // makes GetInt return its default.
        values[key] = value;
        Changed();
    }

    private void Changed()
    {
        dirty = true;
        if (WriteThrough)
        {
            Flush();
        }
    }

    /// <summary>
    /// One int preference gives {"version":1,"values":{"lives":{"int":3}}}, indented; the inner
    /// property name records the kind that Parse restores.
    /// </summary>
    private byte[] Serialise()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", 1);
            writer.WriteStartObject("values");
            // Ordinal key order makes the output depend on the contents alone, not on the order of
            // the writes.
            foreach ((string key, Value value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case ValueKind.String:
                        writer.WriteString("string", value.Text);
                        break;
                    case ValueKind.Int:
                        writer.WriteNumber("int", value.Integer);
                        break;
                    default:
                        writer.WriteNumber("float", value.Real);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void LoadFromDisk()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable file is left in place, unlike a damaged one, since its content may be
            // fine.
            logger.Warning($"Preferences file '{FilePath}' cannot be read ({e.Message}); starting with defaults.");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or DecoderFallbackException)
        {
            // Parse may have stored some entries before it failed; clearing them keeps a half-read
            // file from mixing with defaults.
            values.Clear();
            SetAside(e.Message);
        }
    }

    /// <summary>
    /// Fills values directly rather than through Set, so loading neither marks the store dirty nor
    /// writes the file back. One bad entry rejects the whole file.
    /// </summary>
    private void Parse(byte[] bytes)
    {
        using JsonDocument document = JsonDocument.Parse(bytes);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out JsonElement entries) ||
            entries.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("it has no \"values\" object");
        }
        foreach (JsonProperty entry in entries.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"entry \"{entry.Name}\" is not an object");
            }
            if (entry.Value.TryGetProperty("string", out JsonElement s) && s.ValueKind == JsonValueKind.String)
            {
                values[entry.Name] = new Value(ValueKind.String, s.GetString()!, 0, 0f);
            }
            else if (entry.Value.TryGetProperty("int", out JsonElement i) && i.TryGetInt32(out int integer))
            {
                values[entry.Name] = new Value(ValueKind.Int, null, integer, 0f);
            }
            else if (entry.Value.TryGetProperty("float", out JsonElement f) && f.ValueKind == JsonValueKind.Number)
            {
                values[entry.Name] = new Value(ValueKind.Float, null, 0, f.GetSingle());
            }
            else
            {
                throw new FormatException($"entry \"{entry.Name}\" has no string, int or float value");
            }
        }
    }

    private void SetAside(string reason)
    {
        string aside = FilePath + ".damaged";
        // Finds a free name so earlier damaged copies survive: first ".damaged", then
        // ".damaged-1", ".damaged-2" and so on.
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = FilePath + ".damaged-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            File.Move(FilePath, aside);
            logger.Warning($"Preferences file '{FilePath}' is damaged ({reason}); it was moved to '{aside}' and defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.Warning($"Preferences file '{FilePath}' is damaged ({reason}) and could not be moved aside ({e.Message}); defaults are used.");
        }
    }

    private enum ValueKind
    {
        String,
        Int,
        Float,
    }

    /// <summary>
    /// Kind tells which one of the other three fields carries the value; the setters and Parse
    /// leave the rest at null or zero.
    /// </summary>
    private readonly record struct Value(ValueKind Kind, string? Text, int Integer, float Real);
}
