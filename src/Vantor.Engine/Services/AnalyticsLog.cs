/*
 * Keeps the analytics events of this run in memory and, when a path was given, appends each one to
 * a file as a line of JSON. Record copies the caller's parameters into an entry, adds it to the
 * list and then writes the text that ToJsonLine builds from it. The list is filled before the disk
 * is touched, so Events also holds entries that could not be written.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vantor.Engine.Services;

/// <summary>
/// Custom analytics events (a name and a parameter map) appended as JSON lines to a local file. Nothing is sent
/// anywhere.
/// </summary>
public sealed class AnalyticsLog
{
    // A byte-order mark at the start would break readers that take the file line by line as JSON.
    private static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Null means events are kept in memory only.
    /// </summary>
    private readonly string? filePath;
    private readonly Logger logger;
    private readonly List<AnalyticsEvent> events = new();

    public AnalyticsLog(string? filePath, Logger logger)
    {
        this.filePath = filePath;
        this.logger = logger;
    }

    public string? FilePath => filePath;

    /// <summary>Events recorded in this run, in order.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void Record(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        // The map is copied so that changes the caller makes to it afterwards do not alter the
        // recorded event; null becomes an empty map, so ToJsonLine can loop without a check.
        var entry = new AnalyticsEvent(name, parameters is null
            ? new Dictionary<string, object?>()
            : new Dictionary<string, object?>(parameters));
        events.Add(entry);
        if (filePath is null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            File.AppendAllText(filePath, ToJsonLine(entry) + "\n", Utf8WithoutMark);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a denied folder costs one line in the file and a warning; the game
            // goes on.
            logger.Warning($"Analytics event '{name}' could not be written: {e.Message}");
        }
    }

    public static string ToJsonLine(AnalyticsEvent entry)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the buffer is read below;
        // otherwise the text would be cut short.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("event", entry.Name);
            writer.WriteStartObject("parameters");
            foreach ((string key, object? value) in entry.Parameters)
            {
                switch (value)
                {
                    case null:
                        writer.WriteNull(key);
                        break;
                    case bool b:
                        writer.WriteBoolean(key, b);
                        break;
                    case int or long or short or byte:
                        writer.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                        break;
                    case float or double or decimal:
                        // A float is widened first, so 0.1f is written as 0.10000000149011612.
                        writer.WriteNumber(key, Convert.ToDouble(value, CultureInfo.InvariantCulture));
                        break;
                    default:
                        // Types not handled above become text, so a uint of 5 is written as "5" in
                        // quotes.
                        writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                        break;
                }
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
