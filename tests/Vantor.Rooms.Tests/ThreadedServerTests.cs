/*
 * Tests a room server that spreads its rooms over worker loops, at three levels. The first test
 * uses the in-process service and checks listing, moves and worker choice step by step; the next
 * two use real sockets and ports. The last two drive RoomServerCore directly with hand-written
 * messages from TwoInARoom, and count what reaches each session through CountingLink. In those,
 * WorkerOf finds the loop of a room, and Run on that loop keeps it busy so that messages have to
 * wait.
 */
using System.Net;
using System.Numerics;
using Vantor.Rooms.Client;
using Vantor.Rooms.Protocol;
using Vantor.Rooms.Server;
using Vantor.Rooms.Tests.Support;
using Vantor.Rooms;

namespace Vantor.Rooms.Tests;

/// <summary>A server whose rooms are shared out over several worker loops, with the lobby on the hub.</summary>
public class ThreadedServerTests
{
    /// <summary>
    /// Gives 0 when no such room exists; rooms sit on workers numbered from 1.
    /// </summary>
    private static int WorkerOf(InProcessFixture f, string room) => f.Service.Core.WorkerOf(InProcessFixture.Version, room);

    /// <summary>
    /// ToDictionary throws on a repeated key, so a room listed twice fails the test as well.
    /// </summary>
    private static Dictionary<string, int> Listing(ClientRecorder r) => r.LastRoomList.ToDictionary(i => i.Name, i => i.PlayerCount);

    [Fact]
    public void RoomsSpreadOverWorkersTheLobbyListsThemAllAndPlayersMoveBetweenWorkers()
    {
        var f = new InProcessFixture(new RoomServerOptions { Threads = 3 });
        var watcher = f.Join("watcher");
        var (a, b, c, d) = (f.Join("a"), f.Join("b"), f.Join("c"), f.Join("d"));
        f.Room("r1", a, b);
        f.Room("r2", c);
        f.Room("r3", d);
        // Sorted, because it matters that each of the three workers got one room, not which room
        // went where.
        Assert.Equal(new[] { 1, 2, 3 }, new[] { "r1", "r2", "r3" }.Select(r => WorkerOf(f, r)).Order());
        Assert.Equal(new Dictionary<string, int> { ["r1"] = 2, ["r2"] = 1, ["r3"] = 1 }, Listing(watcher));

        // c's car is in r2; b moves there from r1, a room on another worker, and gets the room as it stands.
        var car = c.Client.Instantiate("Prefabs/CarOriginal_multy", new Vector3(1, 2, 3), Quaternion.Identity)!;
        f.Settle();
        Assert.True(b.Client.LeaveRoom());
        f.Settle();
        Assert.True(b.Client.JoinRoom("r2"));
        f.Settle();
        Assert.Equal("r2", b.Client.CurrentRoom!.Name);
        // The car was created before b joined, so this line can come only from the room's state
        // being sent to a newcomer.
        Assert.Contains($"instantiated {car.ViewId} Prefabs/CarOriginal_multy", b.Events);
        Assert.True(a.Saw("gone b") && c.Saw("entered b"));
        Assert.Equal(new[] { "a" }, a.Client.PlayerList.Select(p => p.NickName));
        Assert.Equal(new[] { "b", "c" }, c.Client.PlayerList.Select(p => p.NickName).Order());
        Assert.Equal(new Dictionary<string, int> { ["r1"] = 1, ["r2"] = 2, ["r3"] = 1 }, Listing(watcher));

        // Calls, room properties and flags work on the room's worker as on one thread, and reach the lobby.
        var view = new ViewRecorder();
        // Both clients register the same hand-picked view id. c created r2 and is its master
        // client, so b's call must end up in c's recorder.
        c.Client.RegisterView(999, view);
        b.Client.RegisterView(999, new ViewRecorder());
        Assert.True(b.Client.Rpc(999, "RPC_Hello", RpcTarget.MasterClient));
        f.Settle();
        Assert.Equal("RPC_Hello", Assert.Single(view.Calls).MethodName);
        // "SelectedLevel" is one of the lobby keys in InProcessFixture.Options, so the change has
        // to show in the watcher's list.
        c.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["SelectedLevel"] = 6 });
        c.Client.CurrentRoom!.IsOpen = false;
        f.Settle();
        var r2 = watcher.LastRoomList.Single(i => i.Name == "r2");
        Assert.Equal((6, false), (r2.CustomProperties["SelectedLevel"].AsInt(), r2.IsOpen));
        // Noted before a leaves, since the lookup gives 0 once the room is gone.
        var r1Worker = WorkerOf(f, "r1");
        Assert.True(a.Client.LeaveRoom());
        f.Settle();
        Assert.True(a.Client.JoinRoom("r2"));
        f.Settle();
        // r2 has two of its four places taken, so the closed flag alone is what turns a away.
        Assert.True(a.Saw("join failed RoomClosed"));

        // a was the last one out of r1: gone from the list, its name free, and the next room goes to the idle worker.
        Assert.DoesNotContain("r1", Listing(watcher).Keys);
        Assert.Equal(0, WorkerOf(f, "r1"));
        Assert.True(a.Client.CreateRoom("r1", InProcessFixture.Options()));
        f.Settle();
        Assert.True(a.Client.InRoom);
        // r2 and r3 still hold their workers, so the one r1 had before is the only one without a
        // room.
        Assert.Equal(r1Worker, WorkerOf(f, "r1"));
        // Five users are the watcher and a to d; the watcher counts although it is in no room.
        Assert.Equal((5, 3), (f.Service.GetStatistics().Users, f.Service.GetStatistics().Rooms));

        // A disconnect in a worker's room frees the place on the hub.
        d.Client.Disconnect();
        f.Settle();
        Assert.DoesNotContain("r3", Listing(watcher).Keys);
        Assert.Equal((4, 2), (f.Service.GetStatistics().Users, f.Service.GetStatistics().Rooms));
    }

    [Fact]
    public void FourSocketsOnOnePortCarryEveryRoomsStatesToItsOwnMembersOnly()
    {
        using var f = new ServerFixture(new RoomServerOptions { Threads = 4 });
        var watcher = f.Join("watcher");
        var players = Enumerable.Range(0, 8).Select(i => f.Join("p" + i)).ToArray();
        var heard = new Dictionary<ClientRecorder, List<string>>();
        for (var room = 0; room < 4; room++)
        {
            // Players are paired by index: room 2 gets p4 and p5.
            f.Room("room" + room, players[2 * room], players[2 * room + 1]);
        }
        Assert.Equal(new[] { 1, 2, 3, 4 }, Enumerable.Range(0, 4).Select(r => f.Server.Core.WorkerOf(InProcessFixture.Version, "room" + r)).Order());
        foreach (var p in players)
        {
            // Each player has its own list, shared by the replicas it registers. No client is
            // pumped inside this loop, so the handlers of all players are in place before the cars
            // are announced.
            var from = heard[p] = new List<string>();
            p.Client.RemoteInstantiated += info => p.Client.RegisterView(info.ViewId, new NamedReplica(from));
            var car = p.Client.Instantiate("Prefabs/CarOriginal_multy", Vector3.Zero, Quaternion.Identity)!;
            var name = p.Name;
            p.Client.RegisterView(car.ViewId, new ViewRecorder { StateToWrite = () => new RoomValue[] { name } });
        }
        f.Until(() => players.All(p => heard[p].Count >= 5), what: "every member hears its room-mate");
        for (var i = 0; i < players.Length; i++)
        {
            // XOR with 1 flips the lowest bit and so gives the room-mate: 4 becomes 5 and 5
            // becomes 4. A name from another room would add a second distinct entry and fail.
            Assert.Equal(new[] { "p" + (i ^ 1) }, heard[players[i]].Distinct());
        }
        f.Until(() => watcher.LastRoomList.Count == 4 && watcher.LastRoomList.All(r => r.PlayerCount == 2), what: "the lobby lists all four rooms");

        // p0 moves from room0 to room1: another worker; it gets room1's cars and states, room0 keeps streaming.
        Assert.True(players[0].Client.LeaveRoom());
        f.Until(() => players[0].Client.State == ClientState.ConnectedToMaster, what: "p0 leaves");
        // Emptied after the leave is complete, so names heard from p1 in room0 don't count towards
        // the two expected below.
        heard[players[0]].Clear();
        Assert.True(players[0].Client.JoinRoom("room1"));
        f.Until(() => heard[players[0]].Distinct().Count() == 2, what: "p0 hears room1's members");
        Assert.Equal(new[] { "p2", "p3" }, heard[players[0]].Distinct().Order());
        f.Until(() => watcher.LastRoomList.Single(r => r.Name == "room1").PlayerCount == 3 && watcher.LastRoomList.Single(r => r.Name == "room0").PlayerCount == 1, what: "the list follows");
        var stats = f.Server.GetStatistics();
        // Nine users are the watcher and eight players. room0 still exists because p1 stayed in
        // it.
        Assert.Equal((9, 4, 0L, 0L), (stats.Users, stats.Rooms, stats.MessagesDropped, stats.MalformedMessages));
    }

    /// <summary>
    /// Checks both directions: a server with one or three threads is refused on a threaded server's
    /// port, and a threaded server is refused on the port of one started with the default thread
    /// count. The using declarations keep both ports taken until the test ends.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AThreadedServerNoticesAServerOnItsPortAndIsNoticed(int otherThreads)
    {
        using var threaded = RoomServer.Start(new RoomServerOptions { Threads = 3 });
        var e = Assert.Throws<InvalidOperationException>(() => RoomServer.Start(new RoomServerOptions { Port = threaded.Port, Threads = otherThreads }));
        Assert.Equal($"port {threaded.Port} is already in use", e.Message);
        using var single = RoomServer.Start(new RoomServerOptions { BindAddress = IPAddress.Loopback });
        e = Assert.Throws<InvalidOperationException>(() => RoomServer.Start(new RoomServerOptions { Port = single.Port, Threads = 3 }));
        Assert.Equal($"port {single.Port} is already in use", e.Message);
    }

    /// <summary>A core with two sessions in one room, the first with a car, and one state of that car.</summary>
    private static (RoomServerCore Core, ServerSession[] Sessions, CountingLink[] Links, byte[] State) TwoInARoom(RoomServerOptions options)
    {
        // The clock is a constant, so the core sees no time pass however long a test runs. The
        // version "v" given below is also the one needed to look up the room's worker.
        var core = new RoomServerCore(options, () => 1000, null);
        var links = new[] { new CountingLink(), new CountingLink() };
        var sessions = links.Select((l, i) => core.Accept(l, new ConnectRequest(Handshake.ProtocolVersion, RoomServerOptions.DefaultAppId, "v", "p" + i), "x")).ToArray();
        // One writer serves all messages. Reset starts its buffer afresh, so each span must be
        // handed to Receive before the next message is written.
        var w = new WireWriter();
        core.Receive(sessions[0], Requests.CreateRoom(w, "r", new RoomOptions { MaxPlayers = 4 }, new PropertyTable()).Span, true);
        core.Receive(sessions[1], Requests.JoinRoom(w, "r", new PropertyTable()).Span, true);
        w.Reset().WriteByte((byte)MessageType.Instantiate);
        w.WriteInt(1001);
        w.WriteString("Prefabs/CarOriginal_multy");
        w.WriteVector3(Vector3.Zero);
        w.WriteQuaternion(Quaternion.Identity);
        w.WriteByte(0);
        core.Receive(sessions[0], w.Span, true);
        // The state carries 1001, the same id as the Instantiate message above, and must keep
        // matching it to be relayed as that car's state.
        w.Reset().WriteByte((byte)MessageType.State);
        w.WriteUInt(1);
        w.WriteByte(1);
        w.WriteInt(1001);
        w.WriteByte(1);
        w.WriteValue(1.5);
        // ToArray gives the tests their own copy, which they can send again and again.
        return (core, sessions, links, w.ToArray());
    }

    [Fact]
    public void ALoopThatFallsBehindDropsWholeStatesInsteadOfQueueingThemAll()
    {
        var (core, sessions, links, state) = TwoInARoom(new RoomServerOptions { Threads = 2 });

        // While the room's worker is busy (here: held by this thread), states for it queue up to the cap and the
        // rest are dropped; once it is free, the queued ones go out.
        var worker = core.Loops[core.WorkerOf("v", "r")];
        // Messages sent during setup may already be counted, so later checks use the difference
        // from here.
        var received = links[1].Unreliable;
        worker.Run(_ =>
        {
            // The count of 20 must stay above MaxWaitingStates, or nothing would be dropped.
            for (var i = 0; i < 20; i++)
            {
                core.Receive(sessions[0], state, reliable: false);
            }
            Assert.Equal(received, links[1].Unreliable);
            return 0;
        });
        // Checked straight after Run returns, so the waiting states must have gone out by then.
        Assert.Equal(ServerLoop.MaxWaitingStates, links[1].Unreliable - received);
        Assert.Equal(20 - ServerLoop.MaxWaitingStates, core.Statistics.MessagesDropped);
        // With the worker free again, a further state passes at once; the drops have no lasting
        // effect.
        core.Receive(sessions[0], state, reliable: false);
        Assert.Equal(ServerLoop.MaxWaitingStates + 1, links[1].Unreliable - received);
    }

    [Fact]
    public void RelayingAStateLeavesNoGarbage()
    {
        // Garbage per state means collections that stop every socket thread, at thousands of states a second. A
        // racing client also republishes the same few player properties every few seconds; replacing their values
        // leaves nothing behind either.
        var (core, sessions, links, state) = TwoInARoom(new RoomServerOptions { Threads = 2, StateMessagesPerSecond = 1_000_000, ReliableMessagesPerSecond = 1_000_000 });
        // The writer is created once and reused, so building messages adds nothing to the
        // measurement.
        var score = new WireWriter();
        // A warm-up lets buffers and other one-time allocations happen before the counter is read.
        // The high rate limits in the options keep this flood from being held back.
        for (var i = 0; i < 100; i++)
        {
            core.Receive(sessions[0], state, reliable: false);
            core.Receive(sessions[0], ScoreUpdate(score, i), reliable: true);
        }
        var received = (links[1].Unreliable, links[1].Reliable);
        // This counter covers the current thread only, so it measures the relay because an idle
        // loop's work is done on the calling thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            core.Receive(sessions[0], state, reliable: false);
            // Sends at i = 0, 10, up to 990, which makes 100 updates. The last has score 990 and
            // time 1.5 × 990 = 1485, as checked below.
            if (i % 10 == 0)
            {
                core.Receive(sessions[0], ScoreUpdate(score, i), reliable: true);
            }
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((1000, 100), (links[1].Unreliable - received.Unreliable, links[1].Reliable - received.Reliable));
        Assert.Equal("{score=990, time=1485}", sessions[0].Properties.ToString());

        // What waits for a busy loop is copied on the socket's thread and freed on the loop's; under load thousands
        // wait at once, and the copies must come back for the next burst.
        var worker = core.Loops[core.WorkerOf("v", "r")];
        // Earlier rounds may allocate while the store of copies grows; only the last round has to
        // be free of allocations.
        var waiting = new long[3];
        for (var round = 0; round < waiting.Length; round++)
        {
            using var held = new ManualResetEventSlim();
            using var release = new ManualResetEventSlim();
            // A second thread holds the loop, so the copies are made on this thread, where they
            // are measured, and released on the other.
            var holder = new Thread(() => worker.Run(_ =>
            {
                held.Set();
                release.Wait();
                return 0;
            }));
            holder.Start();
            // Without this wait the first updates could find the loop still free and would not be
            // queued.
            held.Wait();
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 2000; i++)
            {
                core.Receive(sessions[0], ScoreUpdate(score, i), reliable: true);
            }
            waiting[round] = GC.GetAllocatedBytesForCurrentThread() - before;
            release.Set();
            // Join waits for the holder to finish with the queue, so its copies are back before
            // the next round and the final properties can be read.
            holder.Join();
        }
        Assert.Equal(0, waiting[^1]);
        // Score 1999 is the last of the 2000 updates, with time 1.5 × 1999 = 2998.5, so the newest
        // waiting value was applied last.
        Assert.Equal("{score=1999, time=2998.5}", sessions[0].Properties.ToString());
    }

    /// <summary>
    /// The returned span points into the writer's buffer and is valid only until that writer is
    /// used again.
    /// </summary>
    private static ReadOnlySpan<byte> ScoreUpdate(WireWriter w, int score)
    {
        w.Reset().WriteByte((byte)MessageType.SetPlayerProperties);
        return w.AppendScoreAndTime(score);
    }

    /// <summary>
    /// Counts messages by delivery kind and ignores their content, so the link itself allocates
    /// nothing during the garbage test.
    /// </summary>
    private sealed class CountingLink : IServerLink
    {
        public int Unreliable { get; private set; }

        public int Reliable { get; private set; }

        public void Send(ReadOnlySpan<byte> message, bool reliable)
        {
            if (reliable)
            {
                Reliable++;
            }
            else
            {
                Unreliable++;
            }
        }

        public void Close(ReadOnlySpan<byte> reason)
        {
        }
    }

    /// <summary>
    /// Writes down the first value of each state it reads, which is the name the owner's
    /// ViewRecorder streams. Several replicas may add to the same list, so a player's list shows
    /// everyone it hears.
    /// </summary>
    private sealed class NamedReplica : INetworkViewListener
    {
        private readonly List<string> from;

        public NamedReplica(List<string> from)
        {
            this.from = from;
        }

        public void OnRemoteCall(RemoteCall call)
        {
        }

        public void OnWriteState(StateWriter writer)
        {
        }

        public void OnReadState(StateReader reader) => from.Add(reader.ReadNext().AsString());
    }
}
