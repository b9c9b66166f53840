using System.Collections.Concurrent;
using Vantor.Rooms.Protocol;

namespace Vantor.Rooms.Server;

/// <summary>
/// One connected client on the server. Its messages wait in <see cref="Inbox"/> and are handled in order, by one loop
/// at a time: the loop in <see cref="Home"/>, which alone touches the session's state.
/// </summary>
internal sealed class ServerSession
{
    private int scheduled;

    public ServerSession(int id, IServerLink link, Realm realm, string nickName, string remote, long nowMs, RoomServerOptions options)
    {
        Id = id;
        AcceptedAtMs = nowMs;
        Link = link;
        Realm = realm;
        NickName = nickName;
        Remote = remote;
        reliableBudget = new TokenBucket(options.ReliableMessagesPerSecond, nowMs);
        stateBudget = new TokenBucket(options.StateMessagesPerSecond, nowMs);
    }

    public int Id { get; }

    /// <summary>The address counted against the per-address limit, or null when exempt.</summary>
    public string? AddressKey { get; set; }

    public long AcceptedAtMs { get; }

    /// <summary>Whether anything arrived since the welcome: until then the connection is half open.</summary>
    public bool Answered { get; set; }

    /// <summary>Consecutive seconds in which messages were dropped for the rate, and the last such second.</summary>
    public int OverRateSeconds { get; set; }

    public long LastOverRateSecond { get; set; } = long.MinValue;

    public IServerLink Link { get; }

    public Realm Realm { get; }

    public string Remote { get; }

    public string NickName { get; set; }

    public PropertyTable Properties { get; } = new();

    /// <summary>The scene views the client declared it holds; calls to a scene view need a member that holds it.</summary>
    public HashSet<int> SceneViews { get; } = new();

    public bool InLobby { get; set; }

    public ServerRoom? Room { get; set; }

    /// <summary>Actor number in <see cref="Room"/>.</summary>
    public int Actor { get; set; }

    public bool Closed { get; set; }

    /// <summary>The loop that handles the session: the hub out of rooms, the room's worker in one.</summary>
    public ServerLoop Home { get; set; } = null!;

    /// <summary>A room the hub let the session into, for its worker to enter it into first.</summary>
    public (ServerRoom Room, PropertyTable PlayerProperties)? Entry { get; set; }

    /// <summary>What arrived for the session and waits for its loop.</summary>
    public ConcurrentQueue<SessionInput> Inbox { get; } = new();

    /// <summary>Claims the right to run the session (queue it on its loop or handle it); one claimant at a time.</summary>
    public bool TryClaim() => Interlocked.CompareExchange(ref scheduled, 1, 0) == 0;

    public void ReleaseClaim() => Volatile.Write(ref scheduled, 0);

    /// <summary>States of room-mates waiting to go out to this session in one datagram.</summary>
    public WireWriter? PendingStates { get; set; }

    /// <summary>The room's frame this session's last state went into.</summary>
    public long FrameMark { get; set; }

    public TokenBucket reliableBudget;

    public TokenBucket stateBudget;
}
