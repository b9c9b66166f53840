using Vantor.Rooms.Client;

namespace Vantor.Rooms.Protocol;

/// <summary>
/// Encoders of the room requests, so the client and anything that feeds a server core directly send the same bytes.
/// Each one resets the writer and writes the whole message, type byte first.
/// </summary>
internal static class Requests
{
    public static WireWriter CreateRoom(WireWriter w, string? name, RoomOptions options, PropertyTable player)
    {
        w.Reset().WriteByte((byte)MessageType.CreateRoom);
        w.WriteBool(name is not null);
        if (name is not null)
        {
            w.WriteString(name);
        }
        w.WriteBool(options.IsVisible);
        w.WriteBool(options.IsOpen);
        w.WriteInt(options.MaxPlayers);
        w.WriteProperties(options.CustomRoomProperties);
        w.WriteStrings(options.CustomRoomPropertiesForLobby);
        w.WriteProperties(player);
        return w;
    }

    public static WireWriter JoinRoom(WireWriter w, string name, PropertyTable player)
    {
        w.Reset().WriteByte((byte)MessageType.JoinRoom);
        w.WriteString(name);
        w.WriteProperties(player);
        return w;
    }
}
