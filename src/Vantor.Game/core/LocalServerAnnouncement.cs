using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor.Core;

/// <summary>What a running local server writes to its announcement file: its process and its two ports.</summary>
public sealed record LocalServerAnnouncement(int Pid, int RoomPort, int HttpPort)
{
    public string ToJson() => JsonSerializer.Serialize(this, LocalServerJson.Default.LocalServerAnnouncement);

    /// <summary>The announcement a text holds, unchecked (null for a JSON null).</summary>
    /// <exception cref="JsonException">The text is not an announcement.</exception>
    public static LocalServerAnnouncement? Parse(string json) => JsonSerializer.Deserialize(json, LocalServerJson.Default.LocalServerAnnouncement);

    /// <summary>The announcement in a file, or null when there is none or it cannot be read.</summary>
    public static LocalServerAnnouncement? Read(string path)
    {
        try
        {
            LocalServerAnnouncement? read = Parse(File.ReadAllText(path));
            return read is { HttpPort: > 0 and <= 65535, RoomPort: >= 0 and <= 65535 } ? read : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }
}

[JsonSerializable(typeof(LocalServerAnnouncement))]
internal sealed partial class LocalServerJson : JsonSerializerContext;
