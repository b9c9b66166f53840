namespace Vantor.Rooms.Server;

internal sealed class ServerRoom
{
    public ServerRoom(string name, long sequence)
    {
        Name = name;
        Sequence = sequence;
    }

    public string Name { get; }

    /// <summary>
    /// Where in each serialization interval the members write, as a fraction: creation order times the golden ratio,
    /// so any number of rooms spreads evenly.
    /// </summary>
    public double Phase => Sequence * 0.6180339887498949 % 1.0;

    /// <summary>Creation order, for the room list.</summary>
    public long Sequence { get; }

    public int MaxPlayers { get; set; }

    public bool Open { get; set; }

    public bool Visible { get; set; }

    public PropertyTable Properties { get; } = new();

    public string[] LobbyKeys { get; set; } = Array.Empty<string>();

    /// <summary>Members in join order.</summary>
    public List<ServerSession> Members { get; } = new();

    public ServerSession? Master { get; set; }

    public int NextActor { get; set; } = 1;

    public int SyncedScene { get; set; } = -1;

    /// <summary>Instantiated views in creation order.</summary>
    public Dictionary<int, ServerView> Views { get; } = new();

    /// <summary>States received since the room's pending states were last sent.</summary>
    public int FrameStates { get; set; }

    /// <summary>When the pending states must go out at the latest (0: none pending).</summary>
    public long FrameDeadline { get; set; }

    public long FrameId { get; set; }

    public int Limit => MaxPlayers == 0 ? RoomLimits.MaxPlayersPerRoom : MaxPlayers;

    public ServerSession? Member(int actor)
    {
        foreach (var m in Members)
        {
            if (m.Actor == actor)
            {
                return m;
            }
        }
        return null;
    }
}
