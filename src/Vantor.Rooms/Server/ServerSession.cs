using Vantor.Rooms.Protocol;

namespace Vantor.Rooms.Server;

/// <summary>One connected client on the server.</summary>
internal sealed class ServerSession
{
    public ServerSession(int id, IServerLink link, Realm realm, string nickName, string remote, long nowMs, RoomServerOptions options)
    {
        Id = id;
        Link = link;
        Realm = realm;
        NickName = nickName;
        Remote = remote;
        reliableBudget = new TokenBucket(options.ReliableMessagesPerSecond, nowMs);
        stateBudget = new TokenBucket(options.StateMessagesPerSecond, nowMs);
    }

    public int Id { get; }

    public IServerLink Link { get; }

    public Realm Realm { get; }

    public string Remote { get; }

    public string NickName { get; set; }

    public PropertyTable Properties { get; } = new();

    public bool InLobby { get; set; }

    public ServerRoom? Room { get; set; }

    /// <summary>Actor number in <see cref="Room"/>.</summary>
    public int Actor { get; set; }

    public bool Closed { get; set; }

    /// <summary>States of room-mates waiting to go out to this session in one datagram.</summary>
    public WireWriter? PendingStates { get; set; }

    public TokenBucket reliableBudget;

    public TokenBucket stateBudget;
}
