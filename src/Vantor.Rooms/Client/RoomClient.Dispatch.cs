/*
 * Turns server messages into changes of the client's connection, lobby, room and player state, and
 * raises the matching events. DispatchMessage reads the type byte, then handles the message itself
 * or hands the reader by reference to a handler. The lobby, join and member handlers read a
 * message to its end before testing State or CurrentRoom, so one that no longer fits is consumed
 * and dropped. A session normally runs from OnWelcome through optional room lists to OnJoinedRoom,
 * then member and property updates until OnLeftRoom or OnDisconnected. State is changed before
 * events are raised, so listeners see the new situation.
 */
using Vantor.Rooms.Protocol;

namespace Vantor.Rooms.Client;

public sealed partial class RoomClient
{
    /// <summary>
    /// Holds the same RoomInfo objects as roomsByName: the list keeps the order shown to listeners,
    /// the dictionary finds a room by exact name. Both must be changed together.
    /// </summary>
    private readonly List<RoomInfo> roomList = new();
    /// <summary>
    /// Set by the CreatedRoom message and used up by the next successful join; a failed request or
    /// a disconnect clears it, so a later join is not reported as a creation.
    /// </summary>
    private bool createdPending;
    private readonly Dictionary<string, RoomInfo> roomsByName = new(StringComparer.Ordinal);
    private readonly Func<int, RoomPlayer?> resolvePlayer;

    // Every member republishes its score and time during a race: updates are read into one table, with the keys the
    // player already holds, and listeners see it only during the call.
    private readonly PropertyTable changesScratch = new();

    /// <summary>
    /// Null outside a room as well as for an unknown actor number.
    /// </summary>
    private RoomPlayer? FindPlayer(int actor) => CurrentRoom?.GetPlayer(actor);

    /// <summary>Applies one server message to the client's state and raises its notification.</summary>
    private void DispatchMessage(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        var type = (MessageType)r.ReadByte();
        switch (type)
        {
            case MessageType.Welcome:
                OnWelcome(ref r);
                break;
            case MessageType.JoinedLobby:
                r.ExpectEnd();
                // Taken only at the master or when already in the lobby, so an answer arriving
                // during a join cannot overwrite the Joining state. The old listing is dropped
                // here and refilled by room list messages.
                if (State == ClientState.ConnectedToMaster || State == ClientState.JoinedLobby)
                {
                    State = ClientState.JoinedLobby;
                    roomList.Clear();
                    roomsByName.Clear();
                    JoinedLobby?.Invoke();
                }
                break;
            case MessageType.RoomList:
                OnRoomList(ref r);
                break;
            case MessageType.CreatedRoom:
                r.ExpectEnd();
                // Told when the room is entered, so that listeners see the room and this client as its master.
                createdPending = true;
                break;
            case MessageType.CreateFailed:
            case MessageType.JoinFailed:
                var error = (RoomError)r.ReadByte();
                var message = r.ReadString(RoomLimits.MaxStringLength);
                r.ExpectEnd();
                // Only a request still in progress returns to the state held before it; the
                // failure event is raised in either case.
                if (State == ClientState.Joining)
                {
                    State = stateBeforeJoin;
                }
                createdPending = false;
                (type == MessageType.CreateFailed ? CreateRoomFailed : JoinRoomFailed)?.Invoke(error, message);
                break;
            case MessageType.JoinedRoom:
                OnJoinedRoom(ref r);
                break;
            case MessageType.LeftRoom:
                r.ExpectEnd();
                OnLeftRoom();
                break;
            case MessageType.PlayerEntered:
                OnPlayerEntered(ref r);
                break;
            case MessageType.PlayerLeft:
                OnPlayerLeft(ref r);
                break;
            case MessageType.MasterSwitched:
                var actor = r.ReadInt();
                r.ExpectEnd();
                // An actor number that matches no player in the room leaves the current master
                // unchanged.
                if (CurrentRoom is { } room && room.GetPlayer(actor) is { } master)
                {
                    room.MasterClient = master;
                    MasterClientSwitched?.Invoke(master);
                }
                break;
            case MessageType.RoomProperties:
                // Read only to move past it; the value is not used.
                r.ReadInt();
                var roomChanges = changesScratch;
                r.ReadProperties(roomChanges, CurrentRoom?.Properties, resolvePlayer);
                r.ExpectEnd();
                if (CurrentRoom is { } changedRoom)
                {
                    // Merged before the event, so a listener reading the room's properties finds
                    // the new values already there. The same order is kept for player properties
                    // below.
                    changedRoom.Properties.Merge(roomChanges);
                    RoomPropertiesUpdated?.Invoke(roomChanges);
                }
                break;
            case MessageType.RoomFlags:
                var open = r.ReadBool();
                var visible = r.ReadBool();
                r.ExpectEnd();
                if (CurrentRoom is { } flagged)
                {
                    flagged.OpenFlag = open;
                    flagged.VisibleFlag = visible;
                }
                break;
            case MessageType.PlayerProperties:
                var owner = r.ReadInt();
                var player = FindPlayer(owner);
                var playerChanges = changesScratch;
                r.ReadProperties(playerChanges, player?.Properties, resolvePlayer);
                r.ExpectEnd();
                if (player is not null)
                {
                    player.Properties.Merge(playerChanges);
                    PlayerPropertiesUpdated?.Invoke(player, playerChanges);
                }
                break;
            case MessageType.Nickname:
                var renamed = r.ReadInt();
                var nick = r.ReadString(RoomLimits.MaxNicknameLength);
                r.ExpectEnd();
                // The local player's name is not taken from this message; only other members are
                // renamed.
                if (FindPlayer(renamed) is { IsLocal: false } other)
                {
                    other.NickName = nick;
                }
                break;
            case MessageType.Refused:
                var code = (RoomError)r.ReadByte();
                var why = r.ReadString(RoomLimits.MaxStringLength);
                r.ExpectEnd();
                if (code == RoomError.NicknameTooLong)
                {
                    LocalPlayer.NickName = sentNickName;
                }
                Warn($"server refused: {code} {why}");
                OperationRefused?.Invoke(code, why);
                break;
            case MessageType.RpcRelay:
                OnRpc(ref r);
                break;
            case MessageType.Instantiated:
                OnInstantiated(ref r);
                break;
            case MessageType.Destroyed:
                OnDestroyed(ref r);
                break;
            case MessageType.StateRelay:
                OnState(ref r);
                break;
            case MessageType.StateBatch:
                OnStateBatch(ref r);
                break;
            case MessageType.SyncedScene:
                var scene = r.ReadInt();
                r.ExpectEnd();
                // The master client does not load a scene because of this message; neither does a
                // client that has syncing off or is not fully joined.
                if (AutomaticallySyncScene && State == ClientState.Joined && !IsMasterClient)
                {
                    LoadSceneSynchronized(scene);
                }
                break;
            default:
                // An unknown type fails loudly instead of being skipped.
                throw new WireFormatException($"unknown message type {(byte)type}");
        }
    }

    private void OnWelcome(ref WireReader r)
    {
        var serverTime = r.ReadDouble();
        r.ReadInt();
        r.ExpectEnd();
        // A welcome counts only while connecting; at any other time the clock and state stay
        // untouched.
        if (State != ClientState.Connecting)
        {
            return;
        }
        clock.Start(serverTime);
        State = ClientState.ConnectedToMaster;
        LastDisconnectCause = DisconnectCause.None;
        LastDisconnectMessage = "";
        // The name is sent only if it differs from the last one sent.
        if (!string.Equals(LocalPlayer.NickName, sentNickName, StringComparison.Ordinal))
        {
            SendNickName();
        }
        // Properties set on the local player before the connection was up are sent now. This and
        // the scene view declaration are enqueued before ConnectedToMaster is raised, so they
        // precede requests made by its listeners.
        if (LocalPlayer.Properties.Count > 0)
        {
            var w = Begin(MessageType.SetPlayerProperties);
            w.WriteProperties(LocalPlayer.Properties);
            Enqueue(w, reliable: true);
        }
        if (views.SceneViewIds().Count > 0)
        {
            DeclareSceneViews();
        }
        ConnectedToMaster?.Invoke();
    }

    private void SendNickName()
    {
        sentNickName = LocalPlayer.NickName;
        var w = Begin(MessageType.SetNickname);
        w.WriteString(sentNickName);
        Enqueue(w, reliable: true);
    }

    private void OnRoomList(ref WireReader r)
    {
        var full = r.ReadBool();
        int count = r.ReadUShort();
        var updates = new List<RoomInfo>(count);
        for (var i = 0; i < count; i++)
        {
            // Initialiser members are evaluated in the order written, which is the order of the
            // fields in the message; reordering them would misread the bytes.
            var info = new RoomInfo(r.ReadString(RoomLimits.MaxRoomNameLength))
            {
                PlayerCount = r.ReadInt(),
                MaxPlayers = r.ReadInt(),
                IsOpen = r.ReadBool(),
                IsVisible = r.ReadBool(),
                Properties = r.ReadProperties(null),
            };
            updates.Add(info);
        }
        int removedCount = r.ReadUShort();
        var removed = new List<string>(removedCount);
        for (var i = 0; i < removedCount; i++)
        {
            removed.Add(r.ReadString(RoomLimits.MaxRoomNameLength));
        }
        r.ExpectEnd();
        // A client asking to join from the lobby is still in it until the answer comes: a refused join must not leave
        // it with rooms that ended meanwhile.
        if (State != ClientState.JoinedLobby && !(State == ClientState.Joining && stateBeforeJoin == ClientState.JoinedLobby))
        {
            return;
        }
        // A full list replaces the listing; otherwise the message only holds differences to apply
        // to it.
        if (full)
        {
            roomList.Clear();
            roomsByName.Clear();
        }
        // Removals go before updates, so a name in both stays listed as a new entry. With rooms A
        // and B, a message that removes and updates A leaves B, then a new A.
        foreach (var name in removed)
        {
            if (roomsByName.Remove(name, out var gone))
            {
                roomList.Remove(gone);
            }
        }
        foreach (var info in updates)
        {
            if (roomsByName.TryGetValue(info.Name, out var known))
            {
                // A known room is updated in place: it keeps its position, and listeners holding
                // its RoomInfo see the new values.
                known.PlayerCount = info.PlayerCount;
                known.MaxPlayers = info.MaxPlayers;
                known.IsOpen = info.IsOpen;
                known.IsVisible = info.IsVisible;
                known.Properties = info.Properties;
            }
            else
            {
                roomsByName[info.Name] = info;
                roomList.Add(info);
            }
        }
        // Listeners get a fresh array that later additions and removals do not alter, though its
        // RoomInfo objects are shared with the listing.
        RoomListUpdated?.Invoke(roomList.ToArray());
    }

    private void OnJoinedRoom(ref WireReader r)
    {
        var room = new Room(this, r.ReadString(RoomLimits.MaxRoomNameLength))
        {
            MaxPlayers = r.ReadInt(),
            OpenFlag = r.ReadBool(),
            VisibleFlag = r.ReadBool(),
        };
        var masterActor = r.ReadInt();
        var myActor = r.ReadInt();
        var syncedScene = r.ReadInt();
        var phase = r.ReadDouble();
        // Written as a negated range so that NaN is refused too, since its comparisons are false:
        // 0 and 0.99 pass, 1 and NaN throw.
        if (!(phase >= 0 && phase < 1))
        {
            throw new WireFormatException($"phase {phase} out of range");
        }
        room.Phase = phase;
        // Read without a resolver because the room's players do not exist yet; Resolve fills in
        // the player references below.
        var properties = r.ReadProperties(null);
        room.PropertiesListedInLobby = r.ReadStrings(RoomLimits.MaxPropertiesPerTable, RoomLimits.MaxPropertyKeyLength);
        int count = r.ReadUShort();
        var members = new List<(int Actor, string Nick, PropertyTable Props)>(count);
        for (var i = 0; i < count; i++)
        {
            members.Add((r.ReadInt(), r.ReadString(RoomLimits.MaxNicknameLength), r.ReadProperties(null)));
        }
        r.ExpectEnd();
        if (State != ClientState.Joining)
        {
            return;
        }
        foreach (var (actor, nick, props) in members)
        {
            RoomPlayer player;
            // The client's own entry reuses the LocalPlayer object, so references to it stay valid
            // across rooms. It keeps its local name, but its properties are replaced by the
            // server's copy.
            if (actor == myActor)
            {
                player = LocalPlayer;
                player.ActorNumber = actor;
            }
            else
            {
                player = new RoomPlayer(this, actor, nick, isLocal: false);
            }
            player.Properties.Clear();
            room.PlayerList.Add(player);
            pendingProperties.Add((player, props));
        }
        room.MasterClient = room.GetPlayer(masterActor);
        // Must be set before the Resolve calls, because FindPlayer searches CurrentRoom and would
        // otherwise find nobody.
        CurrentRoom = room;
        // Player references inside properties resolve against the room's players, so they are read once all exist.
        foreach (var (player, props) in pendingProperties)
        {
            player.Properties.Merge(Resolve(props));
        }
        pendingProperties.Clear();
        room.Properties.Merge(Resolve(properties));
        views.EnterRoom();
        State = ClientState.Joined;
        // CreatedRoom is raised before JoinedRoom, and both after the room, its players and State
        // are complete.
        if (createdPending)
        {
            createdPending = false;
            CreatedRoom?.Invoke();
        }
        JoinedRoom?.Invoke();
        // A negative scene number means there is nothing to load.
        if (AutomaticallySyncScene && syncedScene >= 0 && !IsMasterClient)
        {
            LoadSceneSynchronized(syncedScene);
        }
    }

    private readonly List<(RoomPlayer Player, PropertyTable Props)> pendingProperties = new();

    /// <summary>Player references in a table read before the room existed, resolved now.</summary>
    private PropertyTable Resolve(PropertyTable table)
    {
        // Fills a new table and leaves the source unchanged while it is enumerated. A reference to
        // an actor not in the room keeps its number with a null player.
        var result = new PropertyTable();
        foreach (var pair in table)
        {
            result[pair.Key] = pair.Value.Kind == RoomValueKind.Player
                ? RoomValue.FromActorNumber(pair.Value.AsActorNumber(), FindPlayer(pair.Value.AsActorNumber()))
                : pair.Value;
        }
        return result;
    }

    private void OnLeftRoom()
    {
        // With no room to leave, the message is ignored and LeftRoom is not raised again.
        if (CurrentRoom is null)
        {
            return;
        }
        LeaveRoomState();
        State = ClientState.ConnectedToMaster;
        // Takes the queue's front slot, so it is the next item delivered, ahead of messages
        // already waiting; LeftRoom is raised first, within this call.
        incoming.AddFront(Incoming.BackAtMaster());
        LeftRoom?.Invoke();
    }

    private void OnPlayerEntered(ref WireReader r)
    {
        var actor = r.ReadInt();
        var nick = r.ReadString(RoomLimits.MaxNicknameLength);
        var props = r.ReadProperties(resolvePlayer);
        r.ExpectEnd();
        // Leaving is accepted as well, because the client remains a member until the server
        // confirms.
        if (CurrentRoom is not { } room || State != ClientState.Joined && State != ClientState.Leaving)
        {
            return;
        }
        // A repeated entry for the same actor reuses the player object, so the list holds no
        // duplicate. The name then stays as it was, while the properties are replaced, not merged
        // with the old ones.
        var player = room.GetPlayer(actor);
        if (player is null)
        {
            player = new RoomPlayer(this, actor, nick, isLocal: false);
            room.PlayerList.Add(player);
        }
        player.Properties.Clear();
        player.Properties.Merge(props);
        PlayerEntered?.Invoke(player);
    }

    private void OnPlayerLeft(ref WireReader r)
    {
        var actor = r.ReadInt();
        r.ExpectEnd();
        // The local player's own departure is not handled here but by OnLeftRoom.
        if (CurrentRoom is not { } room || room.GetPlayer(actor) is not { IsLocal: false } player)
        {
            return;
        }
        // Removed before the event, so listeners see the reduced player count while still
        // receiving the departed player. MasterClient is not touched; the MasterSwitched message
        // changes it.
        room.PlayerList.Remove(player);
        views.ForgetSender(actor);
        PlayerLeft?.Invoke(player);
    }

    private void OnDisconnected(DisconnectCause cause, string message)
    {
        // Makes the shutdown run once: a second disconnect notice neither raises the event again
        // nor overwrites the first cause.
        if (State is ClientState.Disconnected or ClientState.Initialising)
        {
            return;
        }
        if (CurrentRoom is not null)
        {
            LeaveRoomState();
        }
        roomList.Clear();
        roomsByName.Clear();
        createdPending = false;
        // Unsent requests belong to the ended connection and must not go out on the next one.
        outboxEntries.Clear();
        outbox.Reset();
        State = ClientState.Disconnected;
        LastDisconnectCause = cause;
        LastDisconnectMessage = message;
        // The specific event comes before the general one, and both follow the cause and message,
        // which stay readable until the next welcome clears them.
        if (cause == DisconnectCause.ConcurrentUserLimit)
        {
            ConcurrentUserLimitReached?.Invoke();
        }
        Disconnected?.Invoke(cause);
    }

    /// <summary>Forgets everything of the last connection before a new connect.</summary>
    private void ResetSession()
    {
        // Returns the pooled buffers of undelivered messages but leaves a hold on the queue in
        // place.
        incoming.Clear();
        outboxEntries.Clear();
        outbox.Reset();
        // Drops the room without raising LeftRoom. The local player's properties are kept, and
        // OnWelcome sends them to the server.
        CurrentRoom = null;
        LocalPlayer.ActorNumber = 0;
        clock.Reset();
    }
}
