namespace Vantor.Rooms;

/// <summary>Limits both ends agree on; the server refuses, never rewrites, what exceeds them.</summary>
public static class RoomLimits
{
    /// <summary>Longest nickname: room for a chosen name of 56 characters plus "#" and a 7-character id.</summary>
    public const int MaxNicknameLength = 64;

    /// <summary>Longest unique room name (a GUID's text form is 36).</summary>
    public const int MaxRoomNameLength = 64;

    /// <summary>Scene views, created by every client locally, use ids 1 to this value; network instantiation never does.</summary>
    public const int MaxSceneViewId = 999;

    /// <summary>Instantiated views of actor n use ids n * this + 1 to n * this + (this - 1).</summary>
    public const int ViewIdsPerActor = 1000;

    /// <summary>Largest player limit of a room; a limit of 0 asks for this one.</summary>
    public const int MaxPlayersPerRoom = 64;

    public const int MaxPropertyKeyLength = 64;

    public const int MaxPropertiesPerTable = 64;

    public const int MaxStringLength = 1024;

    public const int MaxArrayLength = 256;

    public const int MaxMethodNameLength = 64;

    public const int MaxRpcArguments = 16;

    public const int MaxResourcePathLength = 256;

    /// <summary>Largest encoded state of all of a client's views in one serialization (one unreliable datagram).</summary>
    public const int MaxStateBytes = 1000;

    /// <summary>Largest reliable message either side accepts.</summary>
    public const int MaxReliableMessageBytes = 16 * 1024;

    public const int MaxAppIdLength = 64;

    public const int MaxGameVersionLength = 64;
}
