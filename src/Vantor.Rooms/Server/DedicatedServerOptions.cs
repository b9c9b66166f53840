namespace Vantor.Rooms.Server;

/// <summary>Command-line options of the dedicated server.</summary>
public sealed class DedicatedServerOptions
{
    public int Port { get; set; } = 5055;

    public int MaxUsers { get; set; } = 5000;

    public string BindAddress { get; set; } = "0.0.0.0";

    /// <summary>Connections from one address (loopback is exempt).</summary>
    public int MaxPerAddress { get; set; } = 16;

    /// <summary>The one game version served, or null to serve every version kept apart.</summary>
    public string? GameVersion { get; set; }

    /// <summary>Worker loops and sockets on the one port (see <see cref="RoomServerOptions.Threads"/>).</summary>
    public int Threads { get; set; } = Environment.ProcessorCount;

    /// <summary>The transport's update interval in milliseconds: how often queued datagrams are flushed (it adds up to that much latency).</summary>
    public int UpdateIntervalMs { get; set; } = 5;

    /// <summary>Longest wait for a late room mate's state before the others' go out together (see <see cref="RoomServerOptions.StateCoalesceMs"/>); 0 relays each at once.</summary>
    public int StateHoldMs { get; set; }

    /// <summary>
    /// The transport's direct socket calls (Linux and Windows). Off: in this LiteNetLib version they allocate for every
    /// datagram received, and at thousands of players the collections that follow stop every socket for tens of
    /// milliseconds (at 8,000 players the load tool measured about the same share delivered and a higher p99).
    /// </summary>
    public bool UseNativeSockets { get; set; }

    /// <summary>Called once the room server listens (on the server's thread), e.g. to report its port.</summary>
    public Action<RoomServer>? Listening { get; set; }

    /// <summary>Seconds between summary lines.</summary>
    public int SummaryIntervalSeconds { get; set; } = 60;
}
