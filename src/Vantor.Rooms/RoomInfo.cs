namespace Vantor.Rooms;

/// <summary>A room as the lobby's room list shows it: full rooms are listed too, hidden rooms are not.</summary>
public sealed class RoomInfo
{
    internal RoomInfo(string name)
    {
        Name = name;
    }

    /// <summary>The room's unique name.</summary>
    public string Name { get; }

    public int PlayerCount { get; internal set; }

    /// <summary>Player limit; 0 means no limit of its own (the server's cap applies).</summary>
    public int MaxPlayers { get; internal set; }

    public bool IsOpen { get; internal set; }

    public bool IsVisible { get; internal set; }

    /// <summary>Only the properties the room lists in the lobby.</summary>
    public IReadOnlyDictionary<string, RoomValue> CustomProperties => Properties;

    internal PropertyTable Properties { get; set; } = new();

    public override string ToString() => $"{Name} {PlayerCount}/{MaxPlayers}{(IsOpen ? "" : " closed")}";
}
