using Vantor.Rooms.Protocol;

namespace Vantor.Rooms.Client;

/// <summary>The stored connection settings a <see cref="RoomClient"/> connects with.</summary>
public sealed class RoomClientSettings
{
    public string ServerHost { get; set; } = "127.0.0.1";

    public int ServerPort { get; set; } = 5055;

    /// <summary>Application identity; the server refuses other applications.</summary>
    public string AppId { get; set; } = Handshake.DefaultAppId;

    /// <summary>The transport's internal update interval in milliseconds (resends, keep-alives).</summary>
    public int UpdateIntervalMs { get; set; } = 15;

    /// <summary>A connection that hears nothing for this long is dropped.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>Diagnostic lines (dropped messages, refused operations); null keeps them silent.</summary>
    public Action<string>? Log { get; set; }
}
