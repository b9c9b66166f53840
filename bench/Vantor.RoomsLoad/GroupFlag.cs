namespace Vantor.RoomsLoad;

/// <summary>Tells a group's members (on any driver thread) that its leader's room exists.</summary>
internal sealed class GroupFlag
{
    public GroupFlag(string name, int leader)
    {
        Name = name;
        Leader = leader;
    }

    public string Name { get; }

    /// <summary>The index of the player who creates the room.</summary>
    public int Leader { get; }

    public volatile bool created;
}
