using System.Globalization;

namespace Vantor.Rooms.Client;

/// <summary>
/// A player in the current room. The same object stands for the same player for as long as the client stays in
/// the room; <see cref="RoomClient.LocalPlayer"/> is one object for the client's whole life.
/// </summary>
public sealed class RoomPlayer
{
    private readonly RoomClient client;
    private readonly PropertyTable properties = new();

    internal RoomPlayer(RoomClient client, int actorNumber, string nickName, bool isLocal)
    {
        this.client = client;
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
    }

    /// <summary>The player's number in its room, given in join order from 1; 0 outside a room.</summary>
    public int ActorNumber { get; internal set; }

    public string NickName { get; internal set; }

    public bool IsLocal { get; }

    public bool IsMasterClient => client.CurrentRoom is { } room && room.MasterClient == this;

    /// <summary>The player's custom properties as last received (the local player's also as last set).</summary>
    public IReadOnlyDictionary<string, RoomValue> CustomProperties => properties;

    internal PropertyTable Properties => properties;

    /// <summary>
    /// Publishes changes of this player's properties to the room (null values remove keys). Only the local player's
    /// own properties can be set; the change shows locally at once and reaches everyone through the server.
    /// Returns whether the request was accepted for sending.
    /// </summary>
    public bool SetCustomProperties(PropertyTable changes) => client.SetPlayerProperties(this, changes);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"#{ActorNumber} '{NickName}'");
}
