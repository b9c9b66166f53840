namespace Vantor.Rooms.Protocol;

/// <summary>The connect request and the refusal that may answer it.</summary>
internal static class Handshake
{
    /// <summary>Wire protocol version; both ends must speak the same one.</summary>
    public const ushort ProtocolVersion = 1;

    /// <summary>The application id both ends use unless configured otherwise.</summary>
    public const string DefaultAppId = "vantor";

    public static byte[] EncodeRequest(string appId, string gameVersion, string nickName)
    {
        var w = new WireWriter();
        w.WriteUShort(ProtocolVersion);
        w.WriteString(appId);
        w.WriteString(gameVersion);
        w.WriteString(nickName);
        return w.ToArray();
    }

    /// <summary>Reads a request; the nickname is read with a generous bound so that an over-long one is refused by name.</summary>
    public static ConnectRequest DecodeRequest(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        var protocol = r.ReadUShort();
        var appId = r.ReadString(RoomLimits.MaxAppIdLength);
        var version = r.ReadString(RoomLimits.MaxGameVersionLength);
        var nick = r.ReadString(RoomLimits.MaxStringLength);
        r.ExpectEnd();
        return new ConnectRequest(protocol, appId, version, nick);
    }

    public static byte[] EncodeRefusal(DisconnectCause cause, string message)
    {
        var w = new WireWriter();
        w.WriteByte((byte)cause);
        w.WriteString(message);
        return w.ToArray();
    }

    /// <summary>Reads a refusal; anything unreadable comes back as a plain server disconnect.</summary>
    public static (DisconnectCause Cause, string Message) DecodeRefusal(ReadOnlySpan<byte> data)
    {
        try
        {
            var r = new WireReader(data);
            var cause = (DisconnectCause)r.ReadByte();
            var message = r.ReadString(RoomLimits.MaxStringLength);
            return Enum.IsDefined(cause) ? (cause, message) : (DisconnectCause.ServerDisconnect, message);
        }
        catch (WireFormatException)
        {
            return (DisconnectCause.ServerDisconnect, "");
        }
    }
}
