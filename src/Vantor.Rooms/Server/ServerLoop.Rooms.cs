/*
 * Handles nicknames, the lobby, and creating, joining, leaving and changing rooms, with the work
 * split between the hub's loop and the worker loop that owns a room. The hub keeps what the lobby
 * and joins go by: the realm's room table, the listed count and flags, and the room totals. The
 * worker keeps the members, master, views and properties. CreateRoom and JoinRoom decide on the
 * hub and end in Admit, which reserves a place and points the session at the worker, where Enter
 * completes the join. Leaving runs the other way: RemoveFromRoom works on the worker, then has the
 * hub run Left. Handlers that take a reader finish with ExpectEnd before they act, so a malformed
 * message does not leave a half-made change.
 */
using Vantor.Rooms.Protocol;

namespace Vantor.Rooms.Server;

internal sealed partial class ServerLoop
{
    private void SetNickname(ServerSession session, ref WireReader r)
    {
        var nick = r.ReadString(RoomLimits.MaxStringLength);
        r.ExpectEnd();
        // The read above allows the longer general string limit, so a name between the two limits
        // is answered with NicknameTooLong. An empty name is accepted.
        if (nick.Length > RoomLimits.MaxNicknameLength)
        {
            Refuse(session, RoomError.NicknameTooLong, NicknameTooLongMessage);
            return;
        }
        session.NickName = nick;
        // Outside a room the name is only stored; Enter passes it on later through WriteMember.
        if (session.Room is { } room)
        {
            var w = Begin(MessageType.Nickname);
            w.WriteInt(session.Actor);
            w.WriteString(nick);
            SendToRoom(room, w, except: null, reliable: true);
        }
    }

    private void JoinLobby(ServerSession session)
    {
        if (session.Room is not null)
        {
            Refuse(session, RoomError.InvalidState, "Cannot join the lobby from inside a room.");
            return;
        }
        // Not in a room, so the session is the hub's, and so is the lobby.
        session.InLobby = true;
        session.Realm.Lobby.Add(session);
        Send(session, Begin(MessageType.JoinedLobby), reliable: true);
        var w = Begin(MessageType.RoomList);
        w.WriteBool(true);
        // Hidden rooms are left out, going by the hub's copy of the flag. Sequence is handed out
        // in rising order by CreateRoom, so the list runs from the oldest room to the newest.
        var listed = session.Realm.Rooms.Values.Where(room => room.ListedVisible).OrderBy(room => room.Sequence).ToList();
        WriteRoomList(w, listed, Array.Empty<string>());
        Send(session, w, reliable: true);
    }

    private void CreateRoom(ServerSession session, ref WireReader r)
    {
        var hasName = r.ReadBool();
        // A generated name stands in only when the client sent none; a name sent as an empty
        // string is refused below.
        var name = hasName ? r.ReadString(RoomLimits.MaxStringLength) : Guid.NewGuid().ToString();
        var visible = r.ReadBool();
        var open = r.ReadBool();
        var maxPlayers = r.ReadInt();
        var properties = r.ReadProperties(null);
        var lobbyKeys = r.ReadStrings(RoomLimits.MaxPropertiesPerTable, RoomLimits.MaxPropertyKeyLength);
        var playerProperties = r.ReadProperties(null);
        r.ExpectEnd();
        var realm = session.Realm;
        // The first check that fails decides the single answer, and nothing has been changed by
        // then, so a refused client stays where it was.
        if (session.Room is not null)
        {
            CreateFailed(session, RoomError.InvalidState, "Already in a room.");
        }
        else if (name.Length == 0 || name.Length > RoomLimits.MaxRoomNameLength)
        {
            CreateFailed(session, RoomError.InvalidArgument, $"A room name has 1 to {RoomLimits.MaxRoomNameLength} characters.");
        }
        else if (maxPlayers < 0 || maxPlayers > RoomLimits.MaxPlayersPerRoom)
        {
            CreateFailed(session, RoomError.InvalidArgument, $"A room's player limit is 0 to {RoomLimits.MaxPlayersPerRoom}.");
        }
        else if (realm.Rooms.ContainsKey(name))
        {
            CreateFailed(session, RoomError.RoomNameTaken, "A room with that name already exists.");
        }
        else
        {
            // Not in a room, so on the hub: the room is listed here and its insides go to the worker with the fewest rooms.
            var worker = hub.LeastBusyWorker();
            var room = new ServerRoom(name, hub.NextRoomSequence++, worker)
            {
                MaxPlayers = maxPlayers,
                Open = open,
                Visible = visible,
                LobbyKeys = lobbyKeys,
            };
            room.Properties.Merge(properties);
            room.SetListing(open, visible);
            // The name check and this insertion happen in one work item on the hub, so two clients
            // asking for the same name cannot both get it.
            realm.Rooms[name] = room;
            // Both counters are taken down again in Left when the room ends; they must stay
            // paired, or the choice of worker drifts from the real load.
            hub.Rooms++;
            hub.RoomsOn[worker.Index]++;
            Log($"room '{LogText.Escape(name)}' created by #{session.Id} ({hub.Rooms} rooms)");
            // This only confirms the creation. The creator then joins like anyone else and gets
            // JoinedRoom from Enter on the worker.
            Send(session, Begin(MessageType.CreatedRoom), reliable: true);
            Admit(session, room, playerProperties);
        }
    }

    private void CreateFailed(ServerSession session, RoomError code, string message)
    {
        messagesDropped++;
        var w = Begin(MessageType.CreateFailed);
        w.WriteByte((byte)code);
        w.WriteString(message);
        Send(session, w, reliable: true);
    }

    /// <summary>
    /// Decides by the hub's ListedOpen and ListedCount, not by the worker's Open and Members. The
    /// count includes sessions still on their way: with a limit of 4, three members and one
    /// admitted session not yet entered, ListedCount is 4 and the next join gets RoomFull, although
    /// Members holds three.
    /// </summary>
    private void JoinRoom(ServerSession session, ref WireReader r)
    {
        var name = r.ReadString(RoomLimits.MaxStringLength);
        var playerProperties = r.ReadProperties(null);
        r.ExpectEnd();
        RoomError error;
        string message;
        if (session.Room is not null)
        {
            (error, message) = (RoomError.InvalidState, "Already in a room.");
        }
        else if (!session.Realm.Rooms.TryGetValue(name, out var room))
        {
            (error, message) = (RoomError.RoomNotFound, "The room does not exist.");
        }
        else if (!room.ListedOpen)
        {
            (error, message) = (RoomError.RoomClosed, "The room is closed.");
        }
        else if (room.ListedCount >= room.Limit)
        {
            (error, message) = (RoomError.RoomFull, "The room is full.");
        }
        else
        {
            Admit(session, room, playerProperties);
            return;
        }
        messagesDropped++;
        var w = Begin(MessageType.JoinFailed);
        w.WriteByte((byte)error);
        w.WriteString(message);
        Send(session, w, reliable: true);
    }

    /// <summary>
    /// The hub's part of joining: the place in the room is taken here, so that the room list and the next join see it at
    /// once; the session then moves to the room's worker, which lets it in before handling anything else it sent.
    /// </summary>
    private void Admit(ServerSession session, ServerRoom room, PropertyTable playerProperties)
    {
        session.Realm.Lobby.Remove(session);
        session.InLobby = false;
        room.ListedCount++;
        session.Realm.DirtyRooms.Add(room.Name);
        // Entry is set before Home. When the current message is done, RunClaimed sees the changed
        // Home and posts the session there; that loop runs Enter from Entry before it takes the
        // next input from the inbox.
        session.Entry = (room, playerProperties);
        session.Home = room.Worker;
    }

    /// <summary>Puts a session into a room (on its worker): others hear of it first, then the joiner gets the room and its objects.</summary>
    private void Enter(ServerSession session, ServerRoom room, PropertyTable playerProperties)
    {
        // Properties set before joining are kept, and those sent with the join are merged over
        // them.
        session.Properties.Merge(playerProperties);
        // Numbers count up and a leaver's is not handed back: if actor 5 leaves and comes back
        // while the next number is 8, it becomes 8. Instantiate derives the allowed view ids from
        // this number, so reuse could mix up two clients' views.
        session.Actor = room.NextActor++;
        session.Room = room;
        var w = Begin(MessageType.PlayerEntered);
        WriteMember(w, session);
        SendToRoom(room, w, except: null, reliable: true);
        // Added only after the broadcast above, which is why that one needs no exception for the
        // joiner. The joiner finds itself in the member list of JoinedRoom instead.
        room.Members.Add(session);
        // The room can be empty here without being new: the last member may have left while this
        // joiner was on its way, its counted place keeping the room alive. Master must be set
        // before its actor number is written below.
        room.Master ??= session;

        w = Begin(MessageType.JoinedRoom);
        w.WriteString(room.Name);
        w.WriteInt(room.MaxPlayers);
        w.WriteBool(room.Open);
        w.WriteBool(room.Visible);
        w.WriteInt(room.Master.Actor);
        w.WriteInt(session.Actor);
        w.WriteInt(room.SyncedScene);
        w.WriteDouble(room.Phase);
        w.WriteProperties(room.Properties);
        w.WriteStrings(room.LobbyKeys);
        w.WriteUShort((ushort)room.Members.Count);
        foreach (var member in room.Members)
        {
            WriteMember(w, member);
        }
        Send(session, w, reliable: true);
        // Replays the messages stored by Instantiate, so they still carry the server time of the
        // original creation. They follow JoinedRoom, so the client knows the room and its members
        // first.
        foreach (var view in room.Views.Values)
        {
            bytesSent += view.InstantiatedMessage.Length;
            session.Link.Send(view.InstantiatedMessage, reliable: true);
        }
    }

    /// <summary>
    /// Shared by PlayerEntered and JoinedRoom, so a member has the same layout in both.
    /// </summary>
    private static void WriteMember(WireWriter w, ServerSession member)
    {
        w.WriteInt(member.Actor);
        w.WriteString(member.NickName);
        w.WriteProperties(member.Properties);
    }

    private void LeaveRoom(ServerSession session)
    {
        if (session.Room is null)
        {
            Refuse(session, RoomError.InvalidState, "Not in a room.");
            return;
        }
        RemoveFromRoom(session, tellLeaver: true);
    }

    /// <summary>
    /// Takes a session out of its room: its objects are destroyed on the others, they are told it left, and when it was
    /// the master the next member by join order becomes master. The last one out ends the room.
    /// </summary>
    private void RemoveFromRoom(ServerSession session, bool tellLeaver)
    {
        // The caller must have made sure that the session is in a room. The local is needed
        // because session.Room is cleared before the broadcasts.
        var room = session.Room!;
        room.Members.Remove(session);
        session.Room = null;
        // Drops states held for this client, which would otherwise go out after it left or mix
        // with those of its next room.
        session.PendingStates?.Reset();
        session.Properties.Clear();
        // The ids are copied to a list first, because the loop removes entries from the views it
        // would otherwise be enumerating.
        var owned = room.Views.Values.Where(v => v.OwnerActor == session.Actor).Select(v => v.ViewId).ToList();
        foreach (var id in owned)
        {
            room.Views.Remove(id);
            var d = Begin(MessageType.Destroyed);
            d.WriteInt(id);
            SendToRoom(room, d, except: null, reliable: true);
        }
        var w = Begin(MessageType.PlayerLeft);
        w.WriteInt(session.Actor);
        SendToRoom(room, w, except: null, reliable: true);
        if (room.Master == session)
        {
            // Enter appends to Members, so the first entry has been in the room longest. In an
            // empty room Master becomes null, which lets the next session to enter take it.
            room.Master = room.Members.Count > 0 ? room.Members[0] : null;
            if (room.Master is { } master)
            {
                w = Begin(MessageType.MasterSwitched);
                w.WriteInt(master.Actor);
                SendToRoom(room, w, except: null, reliable: true);
            }
        }
        // Cleared only now, since the search for owned views and the PlayerLeft message above need
        // the number.
        session.Actor = 0;
        var realm = session.Realm;
        OnHub(() => hub.Loop.Left(realm, room));
        if (tellLeaver)
        {
            Send(session, Begin(MessageType.LeftRoom), reliable: true);
            // Out of the room, the session is the hub's again; whatever it sent after leaving waits for the hub.
            session.Home = hub.Loop;
        }
    }

    /// <summary>The hub's part of leaving: the place is freed, and the last one out ends the room.</summary>
    private void Left(Realm realm, ServerRoom room)
    {
        room.ListedCount--;
        realm.DirtyRooms.Add(room.Name);
        // The count covers admitted sessions too: with one member and one joiner on its way, the
        // member's leaving takes it from 2 to 1 and the room stays. Comparing the instance keeps a
        // different room listed under the same name from being removed.
        if (room.ListedCount == 0 && realm.Rooms.TryGetValue(room.Name, out var listed) && listed == room)
        {
            realm.Rooms.Remove(room.Name);
            hub.Rooms--;
            hub.RoomsOn[room.Worker.Index]--;
            Log($"room '{LogText.Escape(room.Name)}' closed ({hub.Rooms} rooms)");
            DropRealmIfEmpty(realm);
        }
    }

    /// <summary>Tells the hub what the room list shows of a room whose flags or listed properties changed.</summary>
    private void Relist(ServerSession session, ServerRoom room)
    {
        // Flags and properties are captured here on the worker, because the action may run on the
        // hub after the worker has changed them again.
        var (open, visible) = (room.Open, room.Visible);
        var listed = room.ListedProperties();
        var realm = session.Realm;
        OnHub(() =>
        {
            room.SetListing(open, visible, listed);
            realm.DirtyRooms.Add(room.Name);
        });
    }

    private void SetRoomProperties(ServerSession session, ref WireReader r)
    {
        var changes = r.ReadProperties(null);
        r.ExpectEnd();
        if (session.Room is not { } room)
        {
            Refuse(session, RoomError.InvalidState, "Not in a room.");
            return;
        }
        // The room's settings (its display name, the selected level) are the master's: the one who starts the race.
        if (room.Master != session)
        {
            Refuse(session, RoomError.NotAllowed, "Only the master client can change the room's properties.");
            return;
        }
        // Tested against the table as it would be after the merge, and before merging, so a
        // refused change leaves no part of itself behind.
        if (room.Properties.CountAfterMerge(changes) > RoomLimits.MaxPropertiesPerTable)
        {
            Refuse(session, RoomError.InvalidArgument, $"A room holds at most {RoomLimits.MaxPropertiesPerTable} properties.");
            return;
        }
        room.Properties.Merge(changes);
        var w = Begin(MessageType.RoomProperties);
        w.WriteInt(session.Actor);
        w.WriteProperties(changes);
        SendToRoom(room, w, except: null, reliable: true);
        // Only keys the creator named for the lobby touch the listing. With a lobby key "map", a
        // change to "map" relists the room, while "Map" or "score" does not, as the comparison is
        // ordinal.
        if (changes.Keys.Any(k => room.LobbyKeys.Contains(k, StringComparer.Ordinal)))
        {
            Relist(session, room);
        }
    }

    private void SetRoomFlags(ServerSession session, ref WireReader r)
    {
        var open = r.ReadBool();
        var visible = r.ReadBool();
        r.ExpectEnd();
        if (session.Room is not { } room)
        {
            Refuse(session, RoomError.InvalidState, "Not in a room.");
            return;
        }
        if (room.Master != session)
        {
            Refuse(session, RoomError.NotAllowed, "Only the master client can open, close, show or hide the room.");
            return;
        }
        room.Open = open;
        room.Visible = visible;
        var w = Begin(MessageType.RoomFlags);
        w.WriteBool(open);
        w.WriteBool(visible);
        SendToRoom(room, w, except: null, reliable: true);
        // Joins go by the hub's copy of the flags, so closing a room stops them once the hub has
        // run this update, not at the moment Open changes.
        Relist(session, room);
    }

    /// <summary>
    /// The loop runs one item at a time, so its sessions can share this table. Its contents count
    /// only within one SetPlayerProperties call and must not be held on to.
    /// </summary>
    private readonly PropertyTable playerChanges = new();

    private void SetPlayerProperties(ServerSession session, ref WireReader r)
    {
        // Read into one table per loop: clients republish their score and time every few seconds.
        var changes = playerChanges;
        r.ReadProperties(changes, session.Properties, null);
        r.ExpectEnd();
        if (session.Properties.CountAfterMerge(changes) > RoomLimits.MaxPropertiesPerTable)
        {
            Refuse(session, RoomError.InvalidArgument, $"A player holds at most {RoomLimits.MaxPropertiesPerTable} properties.");
            return;
        }
        session.Properties.Merge(changes);
        // Outside a room there is nobody to tell; the merged values reach the others when Enter
        // writes the member.
        if (session.Room is { } room)
        {
            var w = Begin(MessageType.PlayerProperties);
            w.WriteInt(session.Actor);
            w.WriteProperties(changes);
            SendToRoom(room, w, except: null, reliable: true);
        }
    }

    private void SetSyncedScene(ServerSession session, ref WireReader r)
    {
        var scene = r.ReadInt();
        r.ExpectEnd();
        // Being in no room and not being the master give the same refusal.
        if (session.Room is not { } room || room.Master != session)
        {
            Refuse(session, RoomError.NotAllowed, "Only the master client sets the room's scene.");
            return;
        }
        room.SyncedScene = scene;
        var w = Begin(MessageType.SyncedScene);
        w.WriteInt(scene);
        // The master already has the scene it set, so it gets no echo, unlike with room properties
        // and flags. Later joiners read the value from JoinedRoom.
        SendToRoom(room, w, except: session, reliable: true);
    }

    /// <summary>
    /// Runs on the hub and therefore writes the listed copies of count, flags and properties. Each
    /// of the two parts is preceded by its count, and either may be empty; JoinLobby passes no
    /// removed names.
    /// </summary>
    private static void WriteRoomList(WireWriter w, IReadOnlyList<ServerRoom> updated, IReadOnlyList<string> removed)
    {
        w.WriteUShort((ushort)updated.Count);
        foreach (var room in updated)
        {
            w.WriteString(room.Name);
            w.WriteInt(room.ListedCount);
            w.WriteInt(room.MaxPlayers);
            w.WriteBool(room.ListedOpen);
            w.WriteBool(room.ListedVisible);
            w.WriteProperties(room.Listed);
        }
        w.WriteUShort((ushort)removed.Count);
        foreach (var name in removed)
        {
            w.WriteString(name);
        }
    }
}
