/*
 * Drives clients against an in-process service and checks what each one sees: its recorded events,
 * room list, player list and properties. Tests mostly join clients through the fixture, send a
 * request, call Settle so that messages and answers are delivered, and then assert. A request's
 * boolean result tells only whether it could be sent; a refusal by the service arrives later as an
 * event. Assertions placed before Settle therefore look at the client's own state. The order in
 * which clients enter a room matters, since it decides actor numbers and who is master.
 */
using Vantor.Rooms;
using Vantor.Rooms.Tests.Support;
using Vantor.Rooms.Client;
using Vantor.Rooms.Server;

namespace Vantor.Rooms.Tests;

/// <summary>Lobby, matchmaking and room membership, on the in-process service (every message through the wire encoding).</summary>
public class LobbyAndRoomTests
{
    [Fact]
    public void RoomListCarriesVisibleRoomsFullOnesIncludedWithCountsAndListedPropertiesOnly()
    {
        var f = new InProcessFixture();
        var watcher = f.Join("watcher");
        var a = f.Join("a");
        var b = f.Join("b");
        var c = f.Join("c");
        Assert.True(a.Client.CreateRoom("open", InProcessFixture.Options(maxPlayers: 4, display: "Room 4821")));
        Assert.True(b.Client.CreateRoom("hidden", InProcessFixture.Options(visible: false)));
        Assert.True(c.Client.CreateRoom("full", InProcessFixture.Options(maxPlayers: 1)));
        f.Settle();

        // The hidden room exists but is not listed, while the full one still is, in the order of
        // creation.
        Assert.Equal(new[] { "open", "full" }, watcher.LastRoomList.Select(r => r.Name));
        var open = watcher.LastRoomList[0];
        Assert.Equal((1, 4, true), (open.PlayerCount, open.MaxPlayers, open.IsOpen));
        // The rooms also carry a "Hidden" property, which members can read but which must not
        // appear among the listed keys.
        Assert.Equal(new[] { "DisplayName", "SelectedLevel" }, open.CustomProperties.Keys);
        Assert.Equal("Room 4821", open.CustomProperties["DisplayName"].AsString());
        Assert.Equal((1, 1), (watcher.LastRoomList[1].PlayerCount, watcher.LastRoomList[1].MaxPlayers));

        // A listed property change and a closed, hidden room both reach the lobby at the next notification.
        a.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["SelectedLevel"] = 3 });
        f.Settle();
        Assert.Equal(3, watcher.Client.RoomList[0].CustomProperties["SelectedLevel"].AsInt());
        c.Client.CurrentRoom!.IsOpen = false;
        c.Client.CurrentRoom.IsVisible = false;
        f.Settle();
        Assert.Equal(new[] { "open" }, watcher.LastRoomList.Select(r => r.Name));

        // The last player out ends the room; it leaves the list.
        a.Client.LeaveRoom();
        f.Settle();
        Assert.Empty(watcher.LastRoomList);
        // The hidden room and the full one remain: a room that leaves the list because it turned
        // invisible still exists while its player stays.
        Assert.Equal(2, f.Service.GetStatistics().Rooms);
    }

    [Fact]
    public void CreatedRoomReportsCreatedThenJoinedAndTheCreatorIsMaster()
    {
        var f = new InProcessFixture();
        var a = f.Join("a");
        // Sampled inside the event, because a check after Settle could not tell whether the client
        // was already master when it heard of the room. Null would mean that the event never
        // fired, and fails the assertion too.
        bool? masterWhenCreated = null;
        a.Client.CreatedRoom += () => masterWhenCreated = a.Client.IsMasterClient;
        Assert.True(a.Client.CreateRoom(null, InProcessFixture.Options()));
        // While the create is pending the client counts as not ready, although it is still
        // connected; the answer makes it ready again.
        Assert.False(a.Client.IsConnectedAndReady);
        f.Settle();
        // The creator hears of its room as its master, as the room screen's creator-only controls need.
        Assert.True(masterWhenCreated);
        Assert.True(a.Client.IsConnectedAndReady);
        // No name was given, so the room gets a generated one, which must parse as a GUID.
        var name = a.Client.CurrentRoom!.Name;
        Assert.True(Guid.TryParse(name, out _));
        Assert.Equal(new[] { "master", "lobby", "created", "joined " + name }, a.Events);
        Assert.True(a.Client.IsMasterClient);
        Assert.Same(a.Client.LocalPlayer, a.Client.CurrentRoom.Players.Single());
        Assert.Equal(1, a.Client.LocalPlayer.ActorNumber);
        Assert.Equal("not listed", a.Client.CurrentRoom.CustomProperties["Hidden"].AsString());
    }

    [Theory]
    [InlineData("taken", RoomError.RoomNameTaken)]
    [InlineData("missing", RoomError.RoomNotFound)]
    [InlineData("closed", RoomError.RoomClosed)]
    [InlineData("full", RoomError.RoomFull)]
    public void RefusedCreateOrJoinReportsItsCodeAndLeavesTheClientInTheLobby(string situation, RoomError expected)
    {
        var f = new InProcessFixture();
        var owner = f.Join("owner");
        var other = f.Join("other");
        // With a maximum of 1 the owner alone fills the room; the other situations leave three
        // places free.
        Assert.True(owner.Client.CreateRoom("r", InProcessFixture.Options(maxPlayers: situation == "full" ? 1 : 4)));
        f.Settle();
        if (situation == "closed")
        {
            owner.Client.CurrentRoom!.IsOpen = false;
            f.Settle();
        }
        // Even a request that will be refused answers true here, as the client can send it. Only
        // "taken" creates; the rest join, and "missing" asks for a name that no room has.
        Assert.True(situation == "taken" ? other.Client.CreateRoom("r", InProcessFixture.Options()) : other.Client.JoinRoom(situation == "missing" ? "nope" : "r"));
        f.Settle();
        Assert.Equal((situation == "taken" ? "create failed " : "join failed ") + expected, other.Events.Last());
        Assert.True(other.Client.InLobby);
        Assert.True(other.Client.IsConnectedAndReady);
        Assert.Null(other.Client.CurrentRoom);
    }

    [Fact]
    public void ListChangesThatArriveWhileAJoinIsPendingAreKeptWhenTheJoinIsRefused()
    {
        var f = new InProcessFixture();
        var owner = f.Join("owner");
        var watcher = f.Join("watcher");
        Assert.True(owner.Client.CreateRoom("gone", InProcessFixture.Options()));
        f.Settle();
        Assert.Single(watcher.Client.RoomList);

        // The room ends; its removal is on its way to the lobby when the watcher asks to join some room.
        Assert.True(owner.Client.LeaveRoom());
        // Only the owner's leave is delivered, and then the service's time moves on so that the
        // list change goes out. A Settle here would let the watcher take in the removal before it
        // asks to join, and the overlap under test would not occur.
        owner.Client.DeliverQueued();
        f.Service.Advance(0.2);
        Assert.True(watcher.Client.JoinRoom("nope"));
        f.Settle();

        Assert.Equal("join failed " + RoomError.RoomNotFound, watcher.Events.Last());
        Assert.True(watcher.Client.InLobby);
        // Both views must be empty: the client's own list and the one last reported to its
        // listener.
        Assert.Empty(watcher.Client.RoomList);
        Assert.Empty(watcher.LastRoomList);
    }

    [Fact]
    public void RequestsNotSendableInTheCurrentStateAnswerFalse()
    {
        var f = new InProcessFixture();
        // Created but never connected, so it has no session for any of the four requests below.
        var fresh = f.Service.CreateClient();
        Assert.Equal(ConnectionState.Initialising, fresh.ConnectionState);
        Assert.False(fresh.JoinLobby());
        Assert.False(fresh.CreateRoom("x", new RoomOptions()));
        Assert.False(fresh.JoinRoom("x"));
        Assert.False(fresh.LeaveRoom());
        var a = f.Join("a");
        Assert.False(a.Client.LeaveRoom());
        // One character over the limit, and below one player over it: both are refused on the
        // client, without waiting for an answer.
        Assert.False(a.Client.CreateRoom(new string('x', RoomLimits.MaxRoomNameLength + 1), new RoomOptions()));
        Assert.False(a.Client.CreateRoom("x", new RoomOptions { MaxPlayers = RoomLimits.MaxPlayersPerRoom + 1 }));
        Assert.True(a.Client.CreateRoom("x", new RoomOptions()));
        // There is no Settle after the create, so it is still pending and blocks a second room
        // request.
        Assert.False(a.Client.JoinRoom("y"));
    }

    [Fact]
    public void PlayerListKeepsJoinOrderAndOneObjectPerPlayer()
    {
        var f = new InProcessFixture();
        var a = f.Join("a");
        var b = f.Join("b");
        var c = f.Join("c");
        f.Room("r", a, b, c);

        Assert.Equal(new[] { "a", "b", "c" }, a.Client.PlayerList.Select(p => p.NickName));
        Assert.Equal(new[] { "a", "b", "c" }, c.Client.PlayerList.Select(p => p.NickName));
        Assert.Equal(new[] { 1, 2, 3 }, c.Client.PlayerList.Select(p => p.ActorNumber));
        // Kept to compare by reference later: the property update, the list and the leave must all
        // hand out this same object, so that callers can hold on to a player.
        var bOnA = a.Client.PlayerList[1];
        // Despite its name this collects the players whose properties changed; arrivals are
        // checked through the recorded events at the end.
        var entered = new List<RoomPlayer>();
        var left = new List<RoomPlayer>();
        a.Client.PlayerPropertiesUpdated += (p, _) => entered.Add(p);
        a.Client.PlayerLeft += left.Add;

        b.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 1 });
        f.Settle();
        Assert.Same(bOnA, a.Client.PlayerList[1]);
        Assert.Same(bOnA, entered.Single());
        b.Client.LeaveRoom();
        f.Settle();
        Assert.Same(bOnA, left.Single());
        Assert.Equal(new[] { "a", "c" }, a.Client.PlayerList.Select(p => p.NickName));
        Assert.Equal(new[] { "entered b", "entered c", "gone b" }, a.Events.Where(e => e.StartsWith("entered") || e.StartsWith("gone")));
    }

    [Fact]
    public void WhenTheMasterLeavesTheNextByJoinOrderBecomesMasterAndEveryoneIsTold()
    {
        var f = new InProcessFixture();
        var a = f.Join("a");
        var b = f.Join("b");
        var c = f.Join("c");
        f.Room("r", a, b, c);
        // The first to enter the room is its master, so b sees a both at the head of the list and
        // as master.
        Assert.Same(b.Client.PlayerList[0], b.Client.MasterClient);

        a.Client.LeaveRoom();
        f.Settle();
        Assert.Equal(new[] { "left", "master" }, a.Events.TakeLast(2));
        foreach (var r in new[] { b, c })
        {
            // The order counts: the departure is reported before the new master, so a listener has
            // already dropped a when b takes over.
            Assert.Equal(new[] { "gone a", "master is b" }, r.Events.TakeLast(2));
        }
        Assert.True(b.Client.IsMasterClient);
        Assert.Same(c.Client.PlayerList[0], c.Client.MasterClient);
        Assert.Equal("b", c.Client.MasterClient!.NickName);
    }

    [Fact]
    public void LeavingReportsLeftThenConnectedToMasterAndTheLobbyCanBeJoinedAgain()
    {
        var f = new InProcessFixture();
        var a = f.Join("a");
        f.Room("r", a);
        // Drops the events of joining, so the comparison below covers everything that leaving
        // reports.
        a.Events.Clear();
        Assert.True(a.Client.LeaveRoom());
        // The state changes with the request itself, before the service has answered.
        Assert.Equal(ClientState.Leaving, a.Client.State);
        f.Settle();
        Assert.Equal(new[] { "left", "master" }, a.Events);
        Assert.Equal(ClientState.ConnectedToMaster, a.Client.State);
        // The actor number belongs to the room: it was 1 inside and returns to 0 outside.
        Assert.Equal(0, a.Client.LocalPlayer.ActorNumber);
        // Leaving a room ends at the master, not in the lobby, so the lobby has to be joined again
        // explicitly.
        Assert.True(a.Client.JoinLobby());
        f.Settle();
        Assert.Equal("lobby", a.Events.Last());
    }

    [Fact]
    public void RoomAndPlayerPropertiesReachEveryoneAndNullRemovesAKey()
    {
        var f = new InProcessFixture();
        var a = f.Join("a");
        var b = f.Join("b");
        f.Room("r", a, b);

        Assert.True(a.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["SelectedLevel"] = 3 }));
        // Read before Settle: the one who sets a property sees it at once, while the others get it
        // with the delivery.
        Assert.Equal(3, a.Client.CurrentRoom.CustomProperties["SelectedLevel"].AsInt());
        Assert.True(b.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 2, ["time"] = 12.5 }));
        Assert.Equal(2, b.Client.LocalPlayer.CustomProperties["score"].AsInt());
        f.Settle();

        Assert.Equal(3, b.Client.CurrentRoom!.CustomProperties["SelectedLevel"].AsInt());
        Assert.Contains("room props {SelectedLevel=3}", b.Events);
        var bOnA = a.Client.PlayerList[1];
        Assert.Equal(2, bOnA.CustomProperties["score"].AsInt());
        Assert.Equal(12.5, bOnA.CustomProperties["time"].AsDouble());
        Assert.Contains("props b {score=2, time=12.5}", a.Events);

        // Only the key given as null goes away.
        b.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["time"] = RoomValue.Null });
        f.Settle();
        Assert.False(bOnA.CustomProperties.ContainsKey("time"));
        // This is b's player as a sees it, and a client may set only its own player's properties,
        // so the call answers false.
        Assert.False(bOnA.SetCustomProperties(new PropertyTable { ["score"] = 5 }));
    }

    [Fact]
    public void LocalPlayerPropertiesSetBeforeJoiningTravelWithTheJoin()
    {
        var f = new InProcessFixture();
        var a = f.Join("a");
        var b = f.Join("b");
        b.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 4 });
        // b enters the room with its score already set in the lobby, so a must find it without a
        // later update.
        f.Room("r", a, b);
        Assert.Equal(4, a.Client.PlayerList[1].CustomProperties["score"].AsInt());
    }

    [Fact]
    public void ANicknameChangeReachesTheRoomAndAnOverLongOneIsRefusedNotRewritten()
    {
        var f = new InProcessFixture();
        var a = f.Join("a");
        var b = f.Join("b");
        f.Room("r", a, b);

        b.Client.NickName = "Ann#abc1234";
        f.Settle();
        Assert.Equal("Ann#abc1234", a.Client.PlayerList[1].NickName);

        var longest = new string('n', RoomLimits.MaxNicknameLength);
        // Exactly the permitted length must pass, which pins the limit as inclusive; one character
        // more is refused below.
        b.Client.NickName = longest;
        f.Settle();
        Assert.Equal(longest, a.Client.PlayerList[1].NickName);

        b.Client.NickName = longest + "x";
        f.Settle();
        // A refused change leaves the earlier nickname in place, on the client as well as in the
        // room.
        Assert.Equal(longest, b.Client.NickName);
        Assert.Equal("refused NicknameTooLong", b.Events.Last());

        // A client that skips its own check meets the server's.
        var raw = new Vantor.Rooms.Protocol.WireWriter();
        // The message is its type byte followed by the name, sent around the NickName setter and
        // the length check there.
        raw.WriteByte((byte)Vantor.Rooms.Protocol.MessageType.SetNickname);
        raw.WriteString(longest + "y");
        b.Client.SendRaw(raw.Span, reliable: true);
        f.Settle();
        Assert.Equal(longest, a.Client.PlayerList[1].NickName);
        // One refusal comes from the client's check and one from the server's, and both are
        // reported alike.
        Assert.Equal(new[] { "refused NicknameTooLong", "refused NicknameTooLong" }, b.Events.TakeLast(2));
    }

    [Fact]
    public void AServedVersionRefusesOthersAndWithoutOneVersionsNeverMeet()
    {
        var strict = new InProcessFixture(new RoomServerOptions { GameVersion = "Cindral-0.0.0" });
        var wrong = strict.Join("x", version: "Solmara-0.0.0");
        // The whole event list is compared: a refused version never gets as far as the master or
        // the lobby.
        Assert.Equal(new[] { "disconnected VersionMismatch" }, wrong.Events);
        Assert.Contains("Cindral-0.0.0", wrong.Client.LastDisconnectMessage);
        Assert.Equal(ConnectionState.Disconnected, wrong.Client.ConnectionState);

        var open = new InProcessFixture();
        var cindral = open.Join("c", version: "Cindral-0.0.0");
        var solmara = open.Join("s", version: "Solmara-0.0.0");
        Assert.True(cindral.Client.CreateRoom("r", InProcessFixture.Options()));
        open.Settle();
        Assert.Empty(solmara.Client.RoomList);
        // The room exists, but for the other version. The request can be sent and is then answered
        // as if there were no such room, rather than with a version error.
        Assert.True(solmara.Client.JoinRoom("r"));
        open.Settle();
        Assert.Equal("join failed RoomNotFound", solmara.Events.Last());
    }

    [Fact]
    public void TheUserLimitRefusesNewConnectionsWithTheLimitReason()
    {
        var f = new InProcessFixture(new RoomServerOptions { MaxUsers = 2 });
        f.Join("a");
        var b = f.Join("b");
        var c = f.Join("c");
        Assert.Equal(new[] { "user limit", "disconnected ConcurrentUserLimit" }, c.Events);
        // Once the disconnect has been delivered b's place is free, so d gets in where c was
        // turned away.
        b.Client.Disconnect();
        f.Settle();
        var d = f.Join("d");
        Assert.True(d.Client.InLobby);
    }

    [Fact]
    public void AVanishedClientIsRemovedFromItsRoom()
    {
        var f = new InProcessFixture();
        var a = f.Join("a");
        var b = f.Join("b");
        f.Room("r", a, b);
        // The client goes without a leave message. It sees a time-out itself, while its room mate
        // gets the same events as after an ordinary leave.
        f.Service.Vanish(a.Client);
        f.Settle();
        Assert.Equal("disconnected Timeout", a.Events.Last());
        Assert.Null(a.Client.CurrentRoom);
        Assert.Equal(new[] { "gone a", "master is b" }, b.Events.TakeLast(2));
        Assert.Equal(1, f.Service.GetStatistics().Users);
    }

    [Fact]
    public void ConnectionStatesFollowConnectAndDisconnect()
    {
        var f = new InProcessFixture();
        var client = f.Service.CreateClient();
        // The states are sampled by hand after each step rather than through an event, so a
        // request's immediate effect and its settled result are separate entries.
        var states = new List<ConnectionState> { client.ConnectionState };
        client.Connect(InProcessFixture.Version);
        states.Add(client.ConnectionState);
        Assert.False(client.IsConnectedAndReady);
        Pump.Settle(f.Service, client);
        states.Add(client.ConnectionState);
        Assert.True(client.IsConnectedAndReady);
        client.Disconnect();
        states.Add(client.ConnectionState);
        Pump.Settle(f.Service, client);
        states.Add(client.ConnectionState);
        Assert.Equal(
            new[] { ConnectionState.Initialising, ConnectionState.Connecting, ConnectionState.Connected, ConnectionState.Disconnecting, ConnectionState.Disconnected },
            states);
        // Pins the numeric values: Initialising is 4 although it comes first in a client's life,
        // so reordering the enum fails here.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, new[] { ConnectionState.Disconnected, ConnectionState.Connecting, ConnectionState.Connected, ConnectionState.Disconnecting, ConnectionState.Initialising }.Select(s => (int)s));
        Assert.Equal(DisconnectCause.ClientDisconnect, client.LastDisconnectCause);
        // The same client object can connect again after a disconnect.
        Assert.True(client.Connect(InProcessFixture.Version));
        Pump.Settle(f.Service, client);
        Assert.True(client.IsConnected);
    }

    [Fact]
    public void ClientChosenNamesCannotForgeServerLogLines()
    {
        var f = new InProcessFixture();
        // The line feed would put the rest of the nickname on a line of its own, worded like the
        // server's own message about a closed room.
        var a = f.Join("Ann\nroom 'x' closed (0 rooms)");
        Assert.True(a.Client.CreateRoom("r\r\nforged", InProcessFixture.Options()));
        f.Settle();
        Assert.All(f.ServerLog, line => Assert.DoesNotContain('\n', line));
        Assert.Contains(f.ServerLog, line => line.Contains("'Ann\\u000aroom 'x' closed (0 rooms)'"));
        Assert.Contains(f.ServerLog, line => line.Contains("room 'r\\u000d\\u000aforged' created"));
    }
}
