namespace Vantor.Rooms.Client;

/// <summary>Options of a room being created.</summary>
public sealed class RoomOptions
{
    public bool IsVisible { get; set; } = true;

    public bool IsOpen { get; set; } = true;

    /// <summary>Player limit, 0 to <see cref="RoomLimits.MaxPlayersPerRoom"/>; 0 means the server's cap.</summary>
    public int MaxPlayers { get; set; }

    public PropertyTable CustomRoomProperties { get; set; } = new();

    /// <summary>Keys of the properties that the lobby's room list carries, in this order.</summary>
    public IReadOnlyList<string> CustomRoomPropertiesForLobby { get; set; } = Array.Empty<string>();
}
