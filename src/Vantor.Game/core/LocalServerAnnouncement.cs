using System.Text.Json;

namespace Vantor.Core;

/// <summary>What a running local server writes to its announcement file: its process and its two ports.</summary>
public sealed record LocalServerAnnouncement(int Pid, int RoomPort, int HttpPort)
{
    /// <summary>The announcement in a file, or null when there is none or it cannot be read.</summary>
    public static LocalServerAnnouncement? Read(string path)
    {
        try
        {
            LocalServerAnnouncement? read = JsonSerializer.Deserialize<LocalServerAnnouncement>(File.ReadAllText(path));
            return read is { HttpPort: > 0 and <= 65535, RoomPort: >= 0 and <= 65535 } ? read : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }
}
