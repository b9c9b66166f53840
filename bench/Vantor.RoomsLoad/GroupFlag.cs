namespace Vantor.RoomsLoad;

/// <summary>Tells a group's members (on any driver thread) that its leader's room exists.</summary>
internal sealed class GroupFlag
{
    public GroupFlag(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public volatile bool created;
}
