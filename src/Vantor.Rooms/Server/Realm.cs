namespace Vantor.Rooms.Server;

/// <summary>Everything of one game version: its lobby and rooms. Clients of different versions never meet.</summary>
internal sealed class Realm
{
    public Realm(string gameVersion)
    {
        GameVersion = gameVersion;
    }

    public string GameVersion { get; }

    public Dictionary<string, ServerRoom> Rooms { get; } = new(StringComparer.Ordinal);

    public HashSet<ServerSession> Lobby { get; } = new();

    /// <summary>Rooms whose listing changed since the lobby was last told.</summary>
    public HashSet<string> DirtyRooms { get; } = new(StringComparer.Ordinal);

    public int Sessions { get; set; }
}
