using Vantor.Rooms.Protocol;

namespace Vantor.Rooms.Server;

/// <summary>
/// The message handling of one loop of the server. The hub loop holds the connections, the lobbies and the room
/// directory (<see cref="ServerHub"/>); each worker loop holds the insides of its rooms. A session is handled by the loop
/// that holds it: the hub while it is in no room, its room's worker while it is in one. Every incoming message is read
/// through <see cref="WireReader"/>, and anything that does not read cleanly or breaks a limit is dropped and counted;
/// it never affects other sessions.
/// </summary>
internal sealed partial class ServerLoop
{
    private readonly RoomServerOptions options;
    private readonly Func<long> clockMs;
    private readonly Action<string>? log;
    private readonly ServerHub hub;
    private readonly WireWriter writer = new(1024);
    private readonly WireWriter relay = new(1200);
    private long messagesReceived;
    private long messagesDropped;
    private long malformed;
    private long rateLimited;
    private long bytesReceived;
    private long bytesSent;
    private long floodDisconnects;

    public ServerLoop(int index, ServerHub hub, RoomServerOptions options, Func<long> clockMs, Action<string>? log)
    {
        Index = index;
        this.hub = hub;
        this.options = options;
        this.clockMs = clockMs;
        this.log = log;
    }

    /// <summary>0 for the hub, 1 to N for the workers.</summary>
    public int Index { get; }

    public bool IsHub => Index == 0;

    public double ServerTime => clockMs() / 1000.0;

    /// <summary>Adds this loop's counters to <paramref name="s"/>; read from any thread, so each is read once, whole.</summary>
    public RoomServerStatistics AddCounters(RoomServerStatistics s) => s with
    {
        MessagesReceived = s.MessagesReceived + Volatile.Read(ref messagesReceived),
        MessagesDropped = s.MessagesDropped + Volatile.Read(ref messagesDropped) + Interlocked.Read(ref overloadDrops),
        MalformedMessages = s.MalformedMessages + Volatile.Read(ref malformed),
        RateLimitedMessages = s.RateLimitedMessages + Volatile.Read(ref rateLimited),
        BytesReceived = s.BytesReceived + Volatile.Read(ref bytesReceived),
        BytesSent = s.BytesSent + Volatile.Read(ref bytesSent),
        FloodDisconnects = s.FloodDisconnects + Volatile.Read(ref floodDisconnects),
    };

    /// <summary>
    /// Checks a connect request (on the hub). <paramref name="addressKey"/> is the address counted against the
    /// per-address limit (null when exempt). Returns null to accept (with the parsed request) or the refusal to send.
    /// </summary>
    public byte[]? CheckConnect(ReadOnlySpan<byte> data, string remote, string? addressKey, out ConnectRequest request)
    {
        request = default;
        string? refusal = null;
        var cause = DisconnectCause.None;
        try
        {
            request = Handshake.DecodeRequest(data);
        }
        catch (WireFormatException e)
        {
            cause = DisconnectCause.InvalidRequest;
            refusal = "Unreadable connect request: " + e.Message;
        }
        if (refusal is null)
        {
            if (request.Protocol != Handshake.ProtocolVersion)
            {
                cause = DisconnectCause.ApplicationMismatch;
                refusal = $"Protocol version {request.Protocol} is not served (the server speaks {Handshake.ProtocolVersion}).";
            }
            else if (!string.Equals(request.AppId, options.AppId, StringComparison.Ordinal))
            {
                cause = DisconnectCause.ApplicationMismatch;
                refusal = "Unknown application id.";
            }
            else if (options.GameVersion is { } served && !string.Equals(request.GameVersion, served, StringComparison.Ordinal))
            {
                cause = DisconnectCause.VersionMismatch;
                refusal = $"Game version '{LogText.Escape(request.GameVersion)}' is not served (the server runs '{served}').";
            }
            else if (request.NickName.Length > RoomLimits.MaxNicknameLength)
            {
                cause = DisconnectCause.NicknameRefused;
                refusal = NicknameTooLongMessage;
            }
            else if (hub.Users >= options.MaxUsers)
            {
                cause = DisconnectCause.ConcurrentUserLimit;
                refusal = $"The server's limit of {options.MaxUsers} concurrent users is reached.";
            }
            else if (addressKey is not null && hub.PerAddress.GetValueOrDefault(addressKey) >= options.MaxConnectionsPerAddress)
            {
                cause = DisconnectCause.AddressLimit;
                refusal = $"Too many connections from this address (the limit is {options.MaxConnectionsPerAddress}).";
            }
        }
        if (refusal is null)
        {
            return null;
        }
        hub.ConnectsRefused++;
        Log($"refused {remote}: {cause} {refusal}");
        return Handshake.EncodeRefusal(cause, refusal);
    }

    private static string NicknameTooLongMessage => $"Nickname longer than {RoomLimits.MaxNicknameLength} characters.";

    /// <summary>
    /// Admits a client whose request passed <see cref="CheckConnect"/> (on the hub) and greets it;
    /// <paramref name="bind"/> ties the session to its connection before anything is sent to it.
    /// </summary>
    public ServerSession Accept(IServerLink link, in ConnectRequest request, string remote, string? addressKey, Action<ServerSession>? bind)
    {
        if (!hub.Realms.TryGetValue(request.GameVersion, out var realm))
        {
            realm = new Realm(request.GameVersion);
            hub.Realms[request.GameVersion] = realm;
        }
        var session = new ServerSession(hub.NextSessionId++, link, realm, request.NickName, remote, clockMs(), options) { Home = this };
        realm.Sessions++;
        hub.Users++;
        if (addressKey is not null)
        {
            session.AddressKey = addressKey;
            hub.PerAddress[addressKey] = hub.PerAddress.GetValueOrDefault(addressKey) + 1;
        }
        hub.Unanswered.Add(session);
        hub.ConnectsAccepted++;
        Log($"connect #{session.Id} {remote} '{LogText.Escape(request.NickName)}' version '{LogText.Escape(request.GameVersion)}' ({hub.Users} users)");
        bind?.Invoke(session);
        var w = Begin(MessageType.Welcome);
        w.WriteDouble(ServerTime);
        w.WriteInt(session.Id);
        Send(session, w, reliable: true);
        return session;
    }

    /// <summary>The client is gone (left, timed out or closed by us); on the loop that holds it; idempotent.</summary>
    public void Disconnected(ServerSession session, string why)
    {
        if (session.Closed)
        {
            return;
        }
        session.Closed = true;
        if (session.Room is not null)
        {
            RemoveFromRoom(session, tellLeaver: false);
        }
        OnHub(() => hub.Loop.Forget(session, why));
    }

    /// <summary>The hub's part of a disconnect: the user count, the address count, the lobby and the realm.</summary>
    private void Forget(ServerSession session, string why)
    {
        if (session.AddressKey is { } key && --hub.PerAddress[key] == 0)
        {
            hub.PerAddress.Remove(key);
        }
        session.Realm.Lobby.Remove(session);
        session.Realm.Sessions--;
        DropRealmIfEmpty(session.Realm);
        hub.Users--;
        Log($"disconnect #{session.Id} {session.Remote} ({why}, {hub.Users} users)");
    }

    private void DropRealmIfEmpty(Realm realm)
    {
        if (realm.Sessions == 0 && realm.Rooms.Count == 0)
        {
            hub.Realms.Remove(realm.GameVersion);
        }
    }

    /// <summary>Runs hub work: at once on the hub, queued behind the hub's earlier work from a worker.</summary>
    private void OnHub(Action work)
    {
        if (IsHub)
        {
            work();
        }
        else
        {
            hub.Loop.Post(work);
        }
    }

    /// <summary>One message of a session this loop holds.</summary>
    private void HandleMessage(ServerSession session, ReadOnlySpan<byte> data, bool reliable)
    {
        if (session.Closed)
        {
            return;
        }
        messagesReceived++;
        bytesReceived += data.Length;
        session.Answered = true;
        var limit = reliable ? RoomLimits.MaxReliableMessageBytes : RoomLimits.MaxStateBytes + 16;
        if (data.Length == 0 || data.Length > limit)
        {
            Malformed(session, data.Length == 0 ? "empty message" : $"message of {data.Length} bytes");
            return;
        }
        var type = (MessageType)data[0];
        var now = clockMs();
        var allowed = type is MessageType.State or MessageType.TimeRequest ? session.stateBudget.TryTake(now) : session.reliableBudget.TryTake(now);
        if (!allowed)
        {
            rateLimited++;
            messagesDropped++;
            OverRate(session, now);
            return;
        }
        // Held states past their deadline go first, so that a new state never joins a round that is already late.
        SendDueStates();
        try
        {
            Dispatch(session, type, data);
        }
        catch (WireFormatException e)
        {
            Malformed(session, $"{type}: {e.Message}");
        }
    }

    /// <summary>
    /// Periodic work: held states past their deadline; on the hub also half-open connections and room list changes to
    /// the lobbies.
    /// </summary>
    public void Tick()
    {
        SendDueStates();
        if (!IsHub)
        {
            return;
        }
        CloseUnanswered();
        foreach (var realm in hub.Realms.Values)
        {
            if (realm.DirtyRooms.Count == 0)
            {
                continue;
            }
            if (realm.Lobby.Count > 0)
            {
                var w = Begin(MessageType.RoomList);
                w.WriteBool(false);
                var updated = new List<ServerRoom>();
                var removed = new List<string>();
                foreach (var name in realm.DirtyRooms)
                {
                    if (realm.Rooms.TryGetValue(name, out var room) && room.ListedVisible)
                    {
                        updated.Add(room);
                    }
                    else
                    {
                        removed.Add(name);
                    }
                }
                updated.Sort((a, b) => a.Sequence.CompareTo(b.Sequence));
                WriteRoomList(w, updated, removed);
                foreach (var member in realm.Lobby)
                {
                    Send(member, w, reliable: true);
                }
            }
            realm.DirtyRooms.Clear();
        }
    }

    private void Dispatch(ServerSession session, MessageType type, ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        r.ReadByte();
        switch (type)
        {
            case MessageType.SetNickname:
                SetNickname(session, ref r);
                break;
            case MessageType.JoinLobby:
                r.ExpectEnd();
                JoinLobby(session);
                break;
            case MessageType.CreateRoom:
                CreateRoom(session, ref r);
                break;
            case MessageType.JoinRoom:
                JoinRoom(session, ref r);
                break;
            case MessageType.LeaveRoom:
                r.ExpectEnd();
                LeaveRoom(session);
                break;
            case MessageType.SetRoomProperties:
                SetRoomProperties(session, ref r);
                break;
            case MessageType.SetRoomFlags:
                SetRoomFlags(session, ref r);
                break;
            case MessageType.SetPlayerProperties:
                SetPlayerProperties(session, ref r);
                break;
            case MessageType.SetSyncedScene:
                SetSyncedScene(session, ref r);
                break;
            case MessageType.DeclareSceneViews:
                DeclareSceneViews(session, ref r);
                break;
            case MessageType.Rpc:
                Rpc(session, ref r, data);
                break;
            case MessageType.Instantiate:
                Instantiate(session, ref r);
                break;
            case MessageType.Destroy:
                Destroy(session, ref r);
                break;
            case MessageType.TimeRequest:
                TimeRequest(session, ref r);
                break;
            case MessageType.State:
                State(session, ref r, data);
                break;
            default:
                throw new WireFormatException($"unknown message type {(byte)type}");
        }
    }

    /// <summary>
    /// Throttling alone leaves a flooding client connected, costing the server a refusal for every message; one that is
    /// over its rate in several seconds in a row is disconnected.
    /// </summary>
    private void OverRate(ServerSession session, long nowMs)
    {
        var second = nowMs / 1000;
        if (second == session.LastOverRateSecond)
        {
            return;
        }
        session.OverRateSeconds = second == session.LastOverRateSecond + 1 ? session.OverRateSeconds + 1 : 1;
        session.LastOverRateSecond = second;
        if (options.FloodDisconnectSeconds > 0 && session.OverRateSeconds >= options.FloodDisconnectSeconds)
        {
            floodDisconnects++;
            Close(session, DisconnectCause.Flooding, $"Over the message rate for {session.OverRateSeconds} seconds in a row.");
        }
    }

    /// <summary>Closes connections that were accepted but never sent anything: they hold a slot and an address count.</summary>
    private void CloseUnanswered()
    {
        var unanswered = hub.Unanswered;
        if (unanswered.Count == 0)
        {
            return;
        }
        var now = clockMs();
        for (var i = unanswered.Count - 1; i >= 0; i--)
        {
            var session = unanswered[i];
            if (session.Closed || session.Answered)
            {
                unanswered.RemoveAt(i);
            }
            else if (now - session.AcceptedAtMs >= options.HandshakeTimeoutMs)
            {
                unanswered.RemoveAt(i);
                hub.HandshakeTimeouts++;
                Close(session, DisconnectCause.HandshakeTimeout, $"No answer to the welcome within {options.HandshakeTimeoutMs} ms.");
            }
        }
    }

    /// <summary>Disconnects a client with a reason it can show, and frees its slot at once.</summary>
    private void Close(ServerSession session, DisconnectCause cause, string message)
    {
        if (session.Closed)
        {
            return;
        }
        Log($"closing #{session.Id} {session.Remote}: {cause} {message}");
        session.Link.Close(Handshake.EncodeRefusal(cause, message));
        Disconnected(session, cause.ToString());
    }

    private void Malformed(ServerSession session, string what)
    {
        malformed++;
        messagesDropped++;
        if (malformed <= 100 || malformed % 1000 == 0)
        {
            Log($"dropped malformed message from #{session.Id}: {what} ({malformed} so far)");
        }
    }

    /// <summary>A well-formed request that the server will not carry out: dropped, counted and answered with the reason.</summary>
    private void Refuse(ServerSession session, RoomError code, string message)
    {
        messagesDropped++;
        var w = Begin(MessageType.Refused);
        w.WriteByte((byte)code);
        w.WriteString(message);
        Send(session, w, reliable: true);
    }

    private WireWriter Begin(MessageType type)
    {
        writer.Reset().WriteByte((byte)type);
        return writer;
    }

    private void Send(ServerSession session, WireWriter w, bool reliable)
    {
        if (session.Closed)
        {
            return;
        }
        bytesSent += w.Length;
        session.Link.Send(w.Span, reliable);
    }

    private void SendToRoom(ServerRoom room, WireWriter w, ServerSession? except, bool reliable)
    {
        foreach (var member in room.Members)
        {
            if (member != except)
            {
                Send(member, w, reliable);
            }
        }
    }

    private void Log(string line) => log?.Invoke(line);
}
