using System.Collections;
using System.Text.Json;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Core;

/// <summary>
/// Build and deployment settings (addresses, store identifiers, level video links) from <c>vantor.json</c> beside
/// the executable. Nested objects are flattened to keys joined by ":" ("LevelVideos:City_3"). An environment
/// variable "VANTOR_" + key, with ":" written as "__" and in any letter case, overrides a value
/// (VANTOR_LEVELVIDEOS__CITY_3).
/// </summary>
public sealed class VantorConfig
{
    public const string FileName = "vantor.json";
    public const string EnvironmentPrefix = "VANTOR_";

    private readonly Dictionary<string, string> values;

    private VantorConfig(Dictionary<string, string> values)
    {
        this.values = values;
    }

    /// <summary>The configuration of the running engine, read once from the executable's folder and the environment.</summary>
    public static VantorConfig Current =>
        GameEngine.Current.Singleton(() => Load(Path.Combine(AppContext.BaseDirectory, FileName), Environment.GetEnvironmentVariables()));

    /// <summary>Every key and value, overrides applied.</summary>
    public IReadOnlyDictionary<string, string> Values => values;

    /// <summary>The value of a key (case-insensitive), or null when it is absent or empty.</summary>
    public string? Get(string key) => values.TryGetValue(key, out string? value) && value.Length > 0 ? value : null;

    /// <summary>
    /// Reads a configuration file (a missing one counts as empty) and applies the VANTOR_* overrides. A file that is
    /// not a JSON object is reported in the log and ignored, so the overrides still apply.
    /// </summary>
    public static VantorConfig Load(string? path, IDictionary? environment)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (path is not null && File.Exists(path))
        {
            try
            {
                using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(path),
                    new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    throw new JsonException("the top level is not an object");
                }
                Flatten(document.RootElement, null, values);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                values.Clear();
                Log.Error($"Configuration file '{path}' cannot be used ({e.Message}); built-in defaults apply.");
            }
        }
        if (environment is not null)
        {
            foreach (DictionaryEntry entry in environment)
            {
                if (entry.Key is string name && entry.Value is string value &&
                    name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase) && name.Length > EnvironmentPrefix.Length)
                {
                    values[name[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal)] = value;
                }
            }
        }
        return new VantorConfig(values);
    }

    /// <summary>A configuration from given values only (tools and tests).</summary>
    public static VantorConfig FromValues(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach ((string key, string value) in pairs)
        {
            values[key] = value;
        }
        return new VantorConfig(values);
    }

    private static void Flatten(JsonElement element, string? prefix, Dictionary<string, string> values)
    {
        foreach (JsonProperty property in element.EnumerateObject())
        {
            string key = prefix is null ? property.Name : prefix + ":" + property.Name;
            switch (property.Value.ValueKind)
            {
                case JsonValueKind.Object:
                    Flatten(property.Value, key, values);
                    break;
                case JsonValueKind.String:
                    values[key] = property.Value.GetString()!;
                    break;
                case JsonValueKind.Number:
                case JsonValueKind.True:
                case JsonValueKind.False:
                    values[key] = property.Value.GetRawText();
                    break;
                case JsonValueKind.Null:
                    values.Remove(key);
                    break;
                default:
                    throw new JsonException($"\"{key}\" holds an array; only objects, text, numbers and flags are read");
            }
        }
    }
}
