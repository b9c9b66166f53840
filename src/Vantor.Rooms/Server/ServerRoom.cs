namespace Vantor.Rooms.Server;

/// <summary>
/// A room. Its insides (members, views, properties, flags) belong to its worker loop; what the room list shows of it
/// (the Listed* members) belongs to the hub, which the worker tells of changes.
/// </summary>
internal sealed class ServerRoom
{
    public ServerRoom(string name, long sequence, ServerLoop worker)
    {
        Name = name;
        Sequence = sequence;
        Worker = worker;
    }

    public string Name { get; }

    /// <summary>The loop that runs the room, for as long as it lives.</summary>
    public ServerLoop Worker { get; }

    /// <summary>Places taken (members and joiners on their way to the worker), as the hub counts them.</summary>
    public int ListedCount { get; set; }

    public bool ListedOpen { get; private set; }

    public bool ListedVisible { get; private set; }

    /// <summary>The listed properties' values as the room list shows them.</summary>
    public PropertyTable Listed { get; private set; } = new();

    /// <summary>The properties under the room's lobby keys, copied for the hub.</summary>
    public PropertyTable ListedProperties()
    {
        var listed = new PropertyTable();
        foreach (var key in LobbyKeys)
        {
            if (Properties.TryGetValue(key, out var value))
            {
                listed[key] = value;
            }
        }
        return listed;
    }

    public void SetListing(bool open, bool visible, PropertyTable? listed = null)
    {
        ListedOpen = open;
        ListedVisible = visible;
        Listed = listed ?? ListedProperties();
    }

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

    /// <summary>Distinct members whose states make the open frame whole.</summary>
    public int FrameNeed { get; set; }

    /// <summary>The last frame, when the deadline sent it before all were in (0 otherwise), and how many it held.</summary>
    public long TimedFrameId { get; set; }

    public int TimedFrameStates { get; set; }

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
