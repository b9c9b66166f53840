/*
 * Converts preference values to and from their JSON file, keeping as much as possible of a damaged
 * one. Parse walks the bytes token by token, so entries read before a break survive, and hands
 * each entry to TryReadEntry, which accepts it or says why not. Problems are returned as text
 * beside the values. Serialise writes the same layout, with one object per key whose property name
 * tells the type.
 */
using System.Globalization;
using System.Text.Json;

namespace Vantor.Engine.Services;

/// <summary>
/// The preference file's format: <c>{"version": 1, "values": {"key": {"string"|"int"|"float": value}, ...}}</c>.
/// Reading salvages: every entry that reads is kept, each bad one is reported and dropped, and a file that breaks
/// off keeps the entries before the break.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>
    /// Both parts are filled in even after damage; an empty problem list means that nothing was
    /// dropped or found wrong.
    /// </summary>
    public sealed record ReadResult(Dictionary<string, PreferenceValue> Values, IReadOnlyList<string> Problems);

    public static ReadResult Parse(ReadOnlySpan<byte> bytes)
    {
        // Ordinal comparison keeps keys that differ only in case apart, matching the sort order in
        // Serialise.
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var problems = new List<string>();
        // A byte-order mark (some editors add one) is not damage.
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("it is not a JSON object");
                return new ReadResult(values, problems);
            }
            bool sawValues = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // The name has to be compared before the next Read, which moves the reader on to
                // the value.
                bool isValues = reader.ValueTextEquals("values");
                reader.Read();
                if (!isValues || reader.TokenType != JsonTokenType.StartObject)
                {
                    // Passes over a whole nested object or array, so its inner names are not taken
                    // for top-level ones. The version number is passed over here too.
                    reader.Skip();
                    continue;
                }
                sawValues = true;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string key = reader.GetString()!;
                    reader.Read();
                    using JsonDocument entry = JsonDocument.ParseValue(ref reader);
                    if (TryReadEntry(entry.RootElement, out PreferenceValue value, out string? why))
                    {
                        // When a key occurs twice, the later readable entry wins.
                        values[key] = value;
                    }
                    else
                    {
                        problems.Add($"entry \"{key}\" was dropped: {why}");
                    }
                }
            }
            if (!sawValues)
            {
                problems.Add("it has no \"values\" object");
            }
            // Reached only if the outer object closed properly; a file that is cut short throws
            // earlier and is reported as breaking off.
            if (!EndsCleanly(ref reader))
            {
                problems.Add("there is text after its end");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Entries stored before the exception stay in the result; only the one being read and
            // those after it are lost.
            problems.Add($"it breaks off: {e.Message}");
        }
        return new ReadResult(values, problems);
    }

    /// <summary>
    /// True when only white space or comments follow the outer object. The reader is passed by
    /// reference because it is a struct, and it reports further content by throwing, which is
    /// caught here so that it is not mistaken for a break.
    /// </summary>
    private static bool EndsCleanly(ref Utf8JsonReader reader)
    {
        try
        {
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static byte[] Serialise(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer at the end of this block flushes it, so the buffer is complete when
        // it is copied.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", 1);
            writer.WriteStartObject("values");
            // Sorted keys rather than OrderBy: its generic code over PreferenceValue is not precompiled.
            var keys = new string[values.Count];
            int count = 0;
            foreach (string key in values.Keys)
            {
                keys[count++] = key;
            }
            // Sorting makes the file independent of the dictionary's order, so equal values give
            // equal bytes.
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (string key in keys)
            {
                PreferenceValue value = values[key];
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.String:
                        writer.WriteString("string", value.Text);
                        break;
                    case PreferenceKind.Int:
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

    /// <summary>
    /// The first of "string", "int" and "float" that is present decides the type, with no fallback:
    /// {"string": 5, "int": 3} is rejected. On failure the value is the default and must not be
    /// used.
    /// </summary>
    private static bool TryReadEntry(JsonElement entry, out PreferenceValue value, out string? why)
    {
        value = default;
        why = null;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            why = "it is not an object";
        }
        else if (entry.TryGetProperty("string", out JsonElement s))
        {
            if (s.ValueKind == JsonValueKind.String)
            {
                value = PreferenceValue.Of(s.GetString()!);
            }
            else
            {
                why = $"\"string\" holds {Describe(s)}";
            }
        }
        else if (entry.TryGetProperty("int", out JsonElement i))
        {
            // Rejects fractions and numbers outside the 32-bit range, such as 3000000000, rather
            // than rounding or wrapping them.
            if (i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int integer))
            {
                value = PreferenceValue.Of(integer);
            }
            else
            {
                why = $"\"int\" holds {Describe(i)}, not a whole number from {int.MinValue} to {int.MaxValue}";
            }
        }
        else if (entry.TryGetProperty("float", out JsonElement f))
        {
            // Anything that is not a number becomes NaN, and a number too large for a float, such
            // as 1e39, becomes infinity in the cast, so the one finite check below rejects both.
            float real = f.ValueKind == JsonValueKind.Number && f.TryGetDouble(out double d) ? (float)d : float.NaN;
            if (float.IsFinite(real))
            {
                value = PreferenceValue.Of(real);
            }
            else
            {
                why = $"\"float\" holds {Describe(f)}, not a number within the float range";
            }
        }
        else
        {
            why = "it has no string, int or float value";
        }
        return why is null;
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => "the text " + Shorten(element.GetRawText()),
        JsonValueKind.Number => Shorten(element.GetRawText()),
        _ => element.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Limits how much of a damaged value reaches a message: 40 characters and three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
