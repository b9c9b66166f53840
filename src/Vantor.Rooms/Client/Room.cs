namespace Vantor.Rooms.Client;

/// <summary>The room the client is in.</summary>
public sealed class Room
{
    private readonly RoomClient client;
    private readonly List<RoomPlayer> players = new();

    internal Room(RoomClient client, string name)
    {
        this.client = client;
        Name = name;
    }

    /// <summary>The room's unique name.</summary>
    public string Name { get; }

    public int MaxPlayers { get; internal set; }

    public int PlayerCount => players.Count;

    /// <summary>Players in join order; an entering player is appended, a leaving one removed.</summary>
    public IReadOnlyList<RoomPlayer> Players => players;

    public RoomPlayer? MasterClient { get; internal set; }

    public IReadOnlyDictionary<string, RoomValue> CustomProperties => Properties;

    public IReadOnlyList<string> PropertiesListedInLobby { get; internal set; } = Array.Empty<string>();

    /// <summary>Open for joining. Only the master client can change it; a change by another client is ignored and logged.</summary>
    public bool IsOpen
    {
        get => OpenFlag;
        set => client.SetRoomFlags(value, VisibleFlag);
    }

    /// <summary>Listed in the lobby. Only the master client can change it; a change by another client is ignored and logged.</summary>
    public bool IsVisible
    {
        get => VisibleFlag;
        set => client.SetRoomFlags(OpenFlag, value);
    }

    /// <summary>Where in each serialization interval the room's members write, as a fraction (given by the server).</summary>
    internal double Phase { get; set; }

    internal bool OpenFlag { get; set; }

    internal bool VisibleFlag { get; set; }

    internal PropertyTable Properties { get; } = new();

    internal List<RoomPlayer> PlayerList => players;

    public RoomPlayer? GetPlayer(int actorNumber)
    {
        foreach (var p in players)
        {
            if (p.ActorNumber == actorNumber)
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>
    /// Publishes changes of the room's properties (null values remove keys); they show locally at once and reach every
    /// member and the lobby listing through the server. Only the master client may change them (the room's display
    /// name and selected level are the settings of the one who starts the race); for any other member this returns
    /// false and logs why, and the server refuses a forged change. Returns whether the request was accepted for sending.
    /// </summary>
    public bool SetCustomProperties(PropertyTable changes) => client.SetRoomProperties(changes);

    public override string ToString() => $"{Name} {PlayerCount}/{MaxPlayers}";
}
