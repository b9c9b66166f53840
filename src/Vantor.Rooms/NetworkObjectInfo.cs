using System.Numerics;
using Vantor.Rooms.Client;

namespace Vantor.Rooms;

/// <summary>An object created by network instantiation: what every client needs to create its copy.</summary>
public sealed class NetworkObjectInfo
{
    internal NetworkObjectInfo(int viewId, string resourcePath, Vector3 position, Quaternion rotation, byte group, RoomPlayer? owner, int ownerActorNumber, double serverTime)
    {
        ViewId = viewId;
        ResourcePath = resourcePath;
        Position = position;
        Rotation = rotation;
        Group = group;
        Owner = owner;
        OwnerActorNumber = ownerActorNumber;
        ServerTime = serverTime;
    }

    public int ViewId { get; }

    /// <summary>Resource path of the object template.</summary>
    public string ResourcePath { get; }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    /// <summary>Interest group; carried for the game, the server delivers every group to the whole room.</summary>
    public byte Group { get; }

    /// <summary>The owning player (null only if the owner is no longer in the room).</summary>
    public RoomPlayer? Owner { get; }

    public int OwnerActorNumber { get; }

    /// <summary>The shared clock, in seconds, when the object was created.</summary>
    public double ServerTime { get; }
}
