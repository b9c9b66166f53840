using System.Net;
using Vantor.Rooms.Protocol;

namespace Vantor.Rooms.Server;

/// <summary>Settings of a room server (embedded or dedicated).</summary>
public sealed class RoomServerOptions
{
    public const string DefaultAppId = Handshake.DefaultAppId;

    /// <summary>Address to listen on; loopback by default, so an embedded server is never reachable from outside.</summary>
    public IPAddress BindAddress { get; set; } = IPAddress.Loopback;

    /// <summary>
    /// Worker loops and sockets: rooms are shared out over the workers, and with more than one the port is opened that
    /// many times (the kernel spreads clients over the sockets), so socket work runs on as many cores. 1 for an
    /// embedded server; the dedicated server defaults to the core count.
    /// </summary>
    public int Threads { get; set; } = 1;

    /// <summary>UDP port; 0 picks a free one (see <see cref="RoomServer.Port"/>).</summary>
    public int Port { get; set; }

    /// <summary>Concurrent users; a connect beyond it is refused with the limit reason.</summary>
    public int MaxUsers { get; set; } = 5000;

    public string AppId { get; set; } = DefaultAppId;

    /// <summary>
    /// The one game version served, or null to serve every version with each version kept apart
    /// (clients of different versions never meet either way).
    /// </summary>
    public string? GameVersion { get; set; }

    /// <summary>The transport's update interval in milliseconds: how often queued datagrams are flushed.</summary>
    public int UpdateIntervalMs { get; set; } = 5;

    /// <summary>A client that is heard from for this long is removed from its room and disconnected.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>Reliable messages a client may send per second (with a burst of twice that).</summary>
    public int ReliableMessagesPerSecond { get; set; } = 200;

    /// <summary>State messages a client may send per second (with a burst of twice that).</summary>
    public int StateMessagesPerSecond { get; set; } = 120;

    /// <summary>
    /// How long the server may hold a room's states to send each member one datagram with all of them, in
    /// milliseconds. A member's states leave as soon as every other member's state of the round is in, so the hold
    /// only bounds the wait for a late member (a room's states are written in phase and usually arrive within a few
    /// milliseconds). 0, the default, relays each state at once. At 8,000 players on four cores a hold of 30 ms cut
    /// the datagrams out from about 250,000 to 180,000 a second and the server's CPU by a tenth.
    /// </summary>
    public int StateCoalesceMs { get; set; }

    /// <summary>
    /// Direct socket calls on Linux and Windows. Fewer instructions per datagram, but in this LiteNetLib version an
    /// allocation for every datagram received, so off by default (see <see cref="DedicatedServerOptions.UseNativeSockets"/>).
    /// </summary>
    public bool UseNativeSockets { get; set; }

    /// <summary>Connections from one address; a connect beyond it is refused with the address-limit reason.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 16;

    /// <summary>
    /// Whether loopback clients are exempt from <see cref="MaxConnectionsPerAddress"/>: tests and the load tool run
    /// many clients on one machine.
    /// </summary>
    public bool ExemptLoopback { get; set; } = true;

    /// <summary>A connection whose client sends nothing within this long after the welcome is closed.</summary>
    public int HandshakeTimeoutMs { get; set; } = 5000;

    /// <summary>
    /// A client that is over its message rate in this many seconds in a row is disconnected; 0 only throttles.
    /// </summary>
    public int FloodDisconnectSeconds { get; set; } = 5;

    /// <summary>How often lobby members get the room list changes, in milliseconds.</summary>
    public int RoomListIntervalMs { get; set; } = 100;
}
