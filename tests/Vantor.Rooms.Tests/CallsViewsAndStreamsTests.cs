/*
 * Runs several clients and a server in one process on a clock that the tests move by hand. The
 * constructor puts a, b and c into room "r", with a as master, and gives each a recorder for the
 * shared view, kept in playViews. Most tests send something, let Settle carry it through, and
 * compare what the recorders saw; those about timing call Advance and DeliverQueued themselves,
 * because the order of those calls decides who has written when. Forged messages go through
 * SendRaw, which passes by the client's own checks and leaves the refusal to the server.
 */
using System.Numerics;
using Vantor.Rooms;
using Vantor.Rooms.Protocol;
using Vantor.Rooms.Tests.Support;
using Vantor.Rooms.Client;
using Vantor.Rooms.Server;

namespace Vantor.Rooms.Tests;

/// <summary>Remote calls, network instantiation, state streams and the server's authority over them.</summary>
public class CallsViewsAndStreamsTests
{
    /// <summary>
    /// This id lies below 1001, the first id a receives for an object of its own, so the shared
    /// view does not clash with it.
    /// </summary>
    private const int PlayNetworkView = 999;

    private readonly InProcessFixture f = new();
    private readonly ClientRecorder a;
    private readonly ClientRecorder b;
    private readonly ClientRecorder c;
    private readonly Dictionary<RoomClient, ViewRecorder> playViews = new();

    /// <summary>
    /// The order of joining matters: tests rely on a being the master and on player lists reading
    /// a, b, c.
    /// </summary>
    public CallsViewsAndStreamsTests()
    {
        a = f.Join("a");
        b = f.Join("b");
        c = f.Join("c");
        f.Room("r", a, b, c);
        foreach (var client in f.All)
        {
            var view = new ViewRecorder();
            client.RegisterView(PlayNetworkView, view);
            playViews[client] = view;
        }
    }

    [Theory]
    [InlineData(RpcTarget.All, "b", "a b c")]
    [InlineData(RpcTarget.Others, "b", "a c")]
    [InlineData(RpcTarget.MasterClient, "b", "a")]
    [InlineData(RpcTarget.MasterClient, "a", "a")]
    public void ACallToTheSceneViewReachesItsTargets(RpcTarget target, string sender, string expected)
    {
        var from = sender == "a" ? a : b;
        Assert.True(from.Client.Rpc(PlayNetworkView, "RPC_LoadScene", target, 2));
        f.Settle();
        // A client counts as reached only with exactly one call, so a duplicate delivery would
        // drop its name from the list and fail the test too.
        var reached = new[] { a, b, c }.Where(r => playViews[r.Client].Calls.Count == 1).Select(r => r.Name);
        Assert.Equal(expected, string.Join(" ", reached));
        foreach (var r in new[] { a, b, c }.Where(r => playViews[r.Client].Calls.Count == 1))
        {
            var call = playViews[r.Client].Calls.Single();
            Assert.Equal(("RPC_LoadScene", PlayNetworkView, 2), (call.MethodName, call.ViewId, call.Arguments.Single().AsInt()));
            // The sender must be the very object in the receiver's own player list, not a copy
            // with the same name.
            Assert.Same(r.Client.PlayerList.Single(p => p.NickName == sender), call.Sender);
        }
    }

    [Fact]
    public void TypedArgumentsArriveWithTheirTypesAndPlayerReferencesResolveToTheReceiversObjects()
    {
        var names = b.Client.PlayerList.Select(p => p.NickName).ToArray();
        RoomValue[] args =
        {
            7, 1.5f, 2.25, true, "text", names, b.Client.LocalPlayer, new Vector3(1, 2, 3), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        };
        Assert.True(b.Client.Rpc(PlayNetworkView, "RPC_Everything", RpcTarget.Others, args));
        f.Settle();
        var got = playViews[a.Client].Calls.Single().Arguments;
        Assert.Equal(args.Select(v => v.Kind), got.Select(v => v.Kind));
        // Player values are left out because each client resolves them to its own objects, which
        // are not equal across clients; the last assertion checks that one by reference.
        Assert.Equal(args.Where(v => v.Kind != RoomValueKind.Player), got.Where(v => v.Kind != RoomValueKind.Player));
        Assert.Equal(new[] { "a", "b", "c" }, got[5].AsStringArray());
        Assert.Same(a.Client.PlayerList[1], got[6].AsPlayer());
    }

    [Fact]
    public void CallsAreDeliveredInTheOrderTheServerRelayedThemToEveryone()
    {
        for (var i = 0; i < 20; i++)
        {
            // Even numbers come from a and odd ones from b. Settling only after 0, 3, 6 and so on
            // leaves calls of both senders in flight together, for example 1, 2 and 3.
            Assert.True((i % 2 == 0 ? a : b).Client.Rpc(PlayNetworkView, "N", RpcTarget.All, i));
            if (i % 3 == 0)
            {
                f.Settle();
            }
        }
        f.Settle();
        var orders = f.All.Select(client => string.Join(",", playViews[client].Calls.Select(call => call.Arguments[0].AsInt()))).ToList();
        Assert.Equal(20, playViews[c.Client].Calls.Count);
        // The clients are compared with one another and not with 0 to 19, since only a common
        // order is required, not the order of sending.
        Assert.All(orders, o => Assert.Equal(orders[0], o));
    }

    [Fact]
    public void CallsAreRefusedForUnknownViewsAndBadArguments()
    {
        // These four calls are turned down by the client itself, which shows in the false result.
        // The last two exceed their limits by exactly one argument and one character.
        Assert.False(a.Client.Rpc(5000, "RPC_X", RpcTarget.All));
        Assert.False(a.Client.Rpc(PlayNetworkView, "", RpcTarget.All));
        Assert.False(a.Client.Rpc(PlayNetworkView, "RPC_X", RpcTarget.All, Enumerable.Range(0, RoomLimits.MaxRpcArguments + 1).Select(i => (RoomValue)i).ToArray()));
        Assert.False(a.Client.Rpc(PlayNetworkView, "RPC_X", RpcTarget.All, new string('s', RoomLimits.MaxStringLength + 1)));

        // The server checks the view too: a raw call to a view that does not exist is refused, nobody gets it.
        var w = new WireWriter();
        // The fields must follow the order the server reads: message type, target, view id, method
        // name, argument count.
        w.WriteByte((byte)MessageType.Rpc);
        w.WriteByte((byte)RpcTarget.All);
        w.WriteInt(5000);
        w.WriteString("RPC_X");
        w.WriteByte(0);
        a.Client.SendRaw(w.Span, reliable: true);
        f.Settle();
        Assert.Equal("refused InvalidArgument", a.Events.Last());
        Assert.All(f.All, client => Assert.Empty(playViews[client].Calls));
    }

    [Fact]
    public void ASceneViewTakesCallsOnlyWhileAMemberHoldsIt()
    {
        // The sender cannot know what the others hold; the server refuses it as a missing view, and nobody is bothered.
        Assert.True(a.Client.Rpc(5, "RPC_X", RpcTarget.Others));
        f.Settle();
        Assert.Equal("refused InvalidArgument", a.Events.Last());

        var held = new ViewRecorder();
        // Registering also declares the view to the server, which is why the same call from a now
        // goes through.
        c.Client.RegisterView(5, held);
        Assert.True(a.Client.Rpc(5, "RPC_X", RpcTarget.Others));
        f.Settle();
        Assert.Single(held.Calls);

        // Declarations go again with every connect; a withdrawn one stops the calls.
        c.Client.Disconnect();
        f.Settle();
        // The recorder stays registered on the client across the disconnect, so the test does not
        // register it again before RPC_Y arrives.
        Assert.True(c.Client.Connect(InProcessFixture.Version));
        f.Settle();
        Assert.True(c.Client.JoinRoom("r"));
        f.Settle();
        Assert.True(a.Client.Rpc(5, "RPC_Y", RpcTarget.Others));
        f.Settle();
        Assert.Equal(new[] { "RPC_X", "RPC_Y" }, held.Calls.Select(x => x.MethodName));
        c.Client.UnregisterView(5);
        // The call still returns true, as the sender learns of the missing view only from the
        // server's refusal. With the very first call that makes two refusals.
        Assert.True(a.Client.Rpc(5, "RPC_Z", RpcTarget.Others));
        f.Settle();
        Assert.Equal(2, held.Calls.Count);
        Assert.Equal(2, a.Events.Count(e => e == "refused InvalidArgument"));
    }

    /// <summary>
    /// Each row pairs a description, shown when the assertion fails, with the raw message to send.
    /// </summary>
    public static TheoryData<string, byte[]> Unsound => new()
    {
        { "a position that is not a number", Instantiation(new Vector3(float.NaN, 0, 0), Quaternion.Identity) },
        { "an infinite rotation", Instantiation(Vector3.Zero, new Quaternion(0, float.PositiveInfinity, 0, 1)) },
        { "a call without a method name", Call(PlayNetworkView, "") },
    };

    [Theory]
    [MemberData(nameof(Unsound))]
    public void UnsoundInstantiationsAndCallsAreRefused(string what, byte[] message)
    {
        a.Client.SendRaw(message, reliable: true);
        f.Settle();
        Assert.True(a.Events.Last() == "refused InvalidArgument", what);
        Assert.All(new[] { b, c }, r => Assert.DoesNotContain(r.Events, e => e.StartsWith("instantiated")));
        Assert.All(f.All, client => Assert.Empty(playViews[client].Calls));
        // The client's own method rejects an unsound pose as well, returning null instead of an
        // object.
        Assert.Null(a.Client.Instantiate("Prefabs/X", new Vector3(0, float.NegativeInfinity, 0), Quaternion.Identity));
    }

    /// <summary>
    /// Builds an instantiation by hand. The view id is one that a may use, so the refusal can only
    /// come from the position or rotation.
    /// </summary>
    private static byte[] Instantiation(Vector3 position, Quaternion rotation)
    {
        var w = new WireWriter();
        w.WriteByte((byte)MessageType.Instantiate);
        w.WriteInt(RoomLimits.ViewIdsPerActor + 1);
        w.WriteString("Prefabs/X");
        w.WriteVector3(position);
        w.WriteQuaternion(rotation);
        w.WriteByte(0);
        return w.ToArray();
    }

    /// <summary>
    /// Builds a call without arguments; the closing zero is their count. The view passed in exists,
    /// which leaves the empty method name as the reason for refusal.
    /// </summary>
    private static byte[] Call(int viewId, string method)
    {
        var w = new WireWriter();
        w.WriteByte((byte)MessageType.Rpc);
        w.WriteByte((byte)RpcTarget.All);
        w.WriteInt(viewId);
        w.WriteString(method);
        w.WriteByte(0);
        return w.ToArray();
    }

    [Fact]
    public void InstantiationReachesOthersAndLaterJoinersAndStreamsFlowFromTheOwnerOnly()
    {
        var pose = (new Vector3(10, 0, 5), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0));
        var car = a.Client.Instantiate("Prefabs/CarOriginal_multy", pose.Item1, pose.Item2, group: 0)!;
        // The id is known at once, before the server has answered, because the client picks it
        // from its own range.
        Assert.Equal(1001, car.ViewId);
        Assert.Same(a.Client.LocalPlayer, car.Owner);
        var owner = new ViewRecorder();
        var position = Vector3.Zero;
        a.Client.RegisterView(car.ViewId, owner);
        var replicas = new Dictionary<RoomClient, ViewRecorder>();
        void Replicate(RoomClient client, NetworkObjectInfo info)
        {
            var view = new ViewRecorder();
            client.RegisterView(info.ViewId, view);
            replicas[client] = view;
        }
        // The handler must be attached before Settle, which delivers the event. Registering the
        // replica inside it makes sure a view is in place before the first state arrives.
        b.Client.RemoteInstantiated += info => Replicate(b.Client, info);
        f.Settle();

        Assert.Contains($"instantiated {car.ViewId} Prefabs/CarOriginal_multy", b.Events);
        Assert.DoesNotContain(a.Events, e => e.StartsWith("instantiated"));
        Assert.True(a.Client.IsMine(car.ViewId));
        Assert.False(b.Client.IsMine(car.ViewId));
        Assert.Same(b.Client.PlayerList[0], b.Client.GetOwner(car.ViewId));

        // The lambda reads the local variable when a state is written, so changing position in the
        // loop changes the next state sent.
        owner.StateToWrite = () => new RoomValue[] { position, Quaternion.Identity, false };
        for (var i = 1; i <= 5; i++)
        {
            position = new Vector3(i, 0, 0);
            // Each turn lasts one serialization interval: a's delivery call writes and sends its
            // state, then b's call reads what has arrived.
            f.Service.Advance(0.05);
            a.Client.DeliverQueued();
            b.Client.DeliverQueued();
        }
        // The server holds a room's states for a few milliseconds to send them together.
        f.Service.Advance(0.01);
        b.Client.DeliverQueued();
        var states = replicas[b.Client].States;
        Assert.NotEmpty(states);
        Assert.All(states, s => Assert.Equal(new[] { RoomValueKind.Vector3, RoomValueKind.Quaternion, RoomValueKind.Bool }, s.Select(v => v.Kind)));
        var xs = states.Select(s => s[0].AsVector3().X).ToList();
        // Sorted values show that no older state was delivered after a newer one; the last must be
        // 5, the final position. The number of states is left open.
        Assert.Equal(xs.OrderBy(x => x), xs);
        Assert.Equal(5f, xs.Last());
        // Neither the owner's own view nor c's shared view may receive these states.
        Assert.Empty(owner.States);
        Assert.Empty(playViews[c.Client].States);
        owner.StateToWrite = null;

        // A later joiner gets the object too.
        var d = f.Join("d");
        var dSaw = new List<NetworkObjectInfo>();
        // The fixture's Join only connects d, so there is still time to subscribe before JoinRoom
        // brings the existing objects in.
        d.Client.RemoteInstantiated += dSaw.Add;
        Assert.True(d.Client.JoinRoom("r"));
        f.Settle();
        Assert.Equal((car.ViewId, pose.Item1, "a"), (dSaw.Single().ViewId, dSaw.Single().Position, dSaw.Single().Owner!.NickName));

        // The owner leaving destroys its object on the others.
        a.Client.LeaveRoom();
        f.Settle();
        Assert.Contains($"destroyed {car.ViewId}", d.Events);
        Assert.False(b.Client.IsMine(car.ViewId));
        Assert.Null(b.Client.GetOwner(car.ViewId));
    }

    [Fact]
    public void WithAStateHoldEachMemberGetsItsRoomMatesStatesTogetherOnceAllAreInOrTheHoldEnds()
    {
        var held = new InProcessFixture(new RoomServerOptions { StateCoalesceMs = 3 });
        var x = held.Join("x");
        var y = held.Join("y");
        var z = held.Join("z");
        held.Room("h", x, y, z);
        // Replicas are keyed by receiver and owner. Three are expected: y's on x, and both x's and
        // y's on z.
        var replicas = ViewRecorder.RecordReplicas(new[] { x, z });
        ViewRecorder.StreamOwnNames(new[] { x, y });
        // Both owners write within one serialization interval; z does not stream.
        for (var i = 0; i < 4 && replicas.Count < 3; i++)
        {
            held.Service.Advance(0.05);
            foreach (var client in held.All)
            {
                client.DeliverQueued();
            }
        }
        Assert.Equal(3, replicas.Count);
        // Four milliseconds outlast the hold of three, so leftovers from the set-up are delivered
        // and then cleared. Without this the Single calls below could see more than one state.
        held.Service.Advance(0.004);
        held.All.ToList().ForEach(c => c.DeliverQueued());
        foreach (var r in replicas.Values)
        {
            r.States.Clear();
        }
        held.Service.Advance(0.05);
        x.Client.DeliverQueued();
        y.Client.DeliverQueued();
        z.Client.DeliverQueued();
        // The first call for x came before y had written, so x has to look again to show that y's
        // state is still being held.
        x.Client.DeliverQueued();
        // z's batch is whole with x's and y's states and leaves at once; x's waits for z's state until the hold ends.
        Assert.Equal(new[] { "x", "y" }, new[] { "x", "y" }.Select(o => replicas[("z", o)].States.Single()[0].AsString()));
        Assert.Empty(replicas[("x", "y")].States);
        // This passes the end of the three millisecond hold, which releases y's state to x
        // although z never wrote.
        held.Service.Advance(0.004);
        x.Client.DeliverQueued();
        Assert.Equal("y", replicas[("x", "y")].States.Single()[0].AsString());
    }

    [Fact]
    public void AfterAHoldEndsTheLateMembersStatesLeaveAsTheyComeAndTheNextRoundIsHeldWhole()
    {
        var held = new InProcessFixture(new RoomServerOptions { StateCoalesceMs = 3 });
        var members = new[] { held.Join("x"), held.Join("y"), held.Join("z") };
        var (x, y, z) = (members[0], members[1], members[2]);
        held.Room("h", x, y, z);
        var replicas = ViewRecorder.RecordReplicas(members);
        ViewRecorder.StreamOwnNames(members);
        void Deliver(params ClientRecorder[] clients) => clients.ToList().ForEach(c => c.Client.DeliverQueued());
        // The receiver comes first and the owner second, as in the replica keys.
        int Count(string receiver, string owner) => replicas[(receiver, owner)].States.Count;
        // Six replicas are three receivers times the two other owners each of them sees.
        for (var i = 0; i < 4 && replicas.Count < 6; i++)
        {
            held.Service.Advance(0.05);
            Deliver(members);
        }
        Assert.Equal(6, replicas.Count);
        held.Service.Advance(0.01);
        Deliver(members);
        // The counts below start from zero here, so they stand for rounds.
        replicas.Values.ToList().ForEach(r => r.States.Clear());

        // z writes after the hold of x's and y's states ended: its state then goes out at once, not after a second hold.
        held.Service.Advance(0.05);
        // The order makes z late: x and y write, four milliseconds end their hold, and only then
        // does z write. The second delivery to x and y picks up z's state with no further time
        // passing.
        Deliver(x, y);
        held.Service.Advance(0.004);
        Deliver(z);
        Deliver(x, y);
        Assert.Equal((1, 1, 1, 1), (Count("x", "y"), Count("x", "z"), Count("y", "x"), Count("y", "z")));

        // The next round, written together, is held until all three are in and then reaches everyone at once.
        held.Service.Advance(0.05);
        Deliver(x, y);
        // The first call makes x and y write, and this second one would read anything already
        // released. The counts stay at 1 because z's state is missing.
        Deliver(x, y);
        Assert.Equal((1, 1), (Count("x", "y"), Count("y", "x")));
        Deliver(z);
        // The clock has not moved since z wrote, so the second state can only have come from the
        // batch being complete.
        Deliver(members);
        Assert.All(replicas, p => Assert.Equal(2, p.Value.States.Count));
    }

    [Fact]
    public void OnlyTheOwnerStreamsOrDestroysAViewAndOnlyTheMasterChangesTheRoom()
    {
        var car = a.Client.Instantiate("Prefabs/CarOriginal_multy", Vector3.Zero, Quaternion.Identity)!;
        var replicaOnC = new ViewRecorder();
        c.Client.RegisterView(car.ViewId, replicaOnC);
        f.Settle();

        // b forges a state for a's car and a destroy of it, and tries to close the room.
        var state = new WireWriter();
        // A state message holds a sequence number, a count of views, and for each view its id, a
        // count of values and the values.
        state.WriteByte((byte)MessageType.State);
        state.WriteUInt(1);
        state.WriteByte(1);
        state.WriteInt(car.ViewId);
        state.WriteByte(1);
        state.WriteValue(true);
        b.Client.SendRaw(state.Span, reliable: false);
        var destroy = new WireWriter();
        destroy.WriteByte((byte)MessageType.Destroy);
        destroy.WriteInt(car.ViewId);
        b.Client.SendRaw(destroy.Span, reliable: true);
        var flags = new WireWriter();
        flags.WriteByte((byte)MessageType.SetRoomFlags);
        flags.WriteBool(false);
        flags.WriteBool(false);
        b.Client.SendRaw(flags.Span, reliable: true);
        // On a client that is not the master the setter leaves the local value unchanged, so b
        // does not see a closed room that is open for the others.
        b.Client.CurrentRoom!.IsOpen = false;
        Assert.True(b.Client.CurrentRoom.IsOpen);
        // A view id outside b's own range cannot be claimed by instantiation either.
        var claim = new WireWriter();
        claim.WriteByte((byte)MessageType.Instantiate);
        // The id after the car's is unused but belongs to a's range, so the refusal rests on the
        // range and not on a duplicate.
        claim.WriteInt(car.ViewId + 1);
        claim.WriteString("Prefabs/X");
        claim.WriteVector3(Vector3.Zero);
        claim.WriteQuaternion(Quaternion.Identity);
        claim.WriteByte(0);
        b.Client.SendRaw(claim.Span, reliable: true);
        // The room's properties are the master's too.
        Assert.False(b.Client.CurrentRoom.SetCustomProperties(new PropertyTable { ["SelectedLevel"] = 7 }));
        var properties = new WireWriter();
        properties.WriteByte((byte)MessageType.SetRoomProperties);
        properties.WriteProperties(new PropertyTable { ["SelectedLevel"] = 7 });
        b.Client.SendRaw(properties.Span, reliable: true);
        f.Settle();

        Assert.Empty(replicaOnC.States);
        Assert.DoesNotContain(c.Events, e => e.StartsWith("destroyed") || e == $"instantiated {car.ViewId + 1} Prefabs/X");
        Assert.True(c.Client.CurrentRoom!.IsOpen);
        Assert.Equal(1, c.Client.CurrentRoom.CustomProperties["SelectedLevel"]);
        // The four refusals are for the destroy, the flags, the claim and the properties. The
        // forged state is dropped without an answer.
        Assert.Equal(Enumerable.Repeat("refused NotAllowed", 4), b.Events.Where(e => e.StartsWith("refused")));

        // The owner and the master now do what b could not, which shows that the refusals depended
        // on who asked.
        Assert.True(a.Client.Destroy(car.ViewId));
        Assert.False(b.Client.Destroy(car.ViewId));
        a.Client.CurrentRoom!.IsOpen = false;
        a.Client.CurrentRoom.IsVisible = false;
        f.Settle();
        Assert.Contains($"destroyed {car.ViewId}", c.Events);
        Assert.False(c.Client.CurrentRoom.IsOpen);
        Assert.False(c.Client.CurrentRoom.IsVisible);
    }

    [Fact]
    public void AHoldStopsDeliveryAtOnceMidBatchAndTheReleaseResumesInOrder()
    {
        var view = playViews[b.Client];
        b.Client.DeliverQueued();
        var holdAt = 2;
        // The recorder from the constructor is swapped for one that holds. It is kept in a local
        // so the end of the test can show it received nothing more.
        b.Client.UnregisterView(PlayNetworkView);
        var holding = new HoldingView(b.Client, holdAt);
        b.Client.RegisterView(PlayNetworkView, holding);
        for (var i = 1; i <= 5; i++)
        {
            a.Client.Rpc(PlayNetworkView, "N", RpcTarget.Others, i);
        }
        a.Client.DeliverQueued();
        f.Service.Advance(0.1);
        a.Client.DeliverQueued();

        // The return value counts delivered messages: two up to the hold, none while it lasts, and
        // three after the release, five in all.
        Assert.Equal(2, b.Client.DeliverQueued());
        Assert.True(b.Client.IsIncomingHeld);
        Assert.Equal(0, b.Client.DeliverQueued());
        Assert.Equal(new[] { 1, 2 }, holding.Seen);
        b.Client.ReleaseIncoming();
        Assert.Equal(3, b.Client.DeliverQueued());
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, holding.Seen);
        Assert.Empty(view.Calls);
    }

    [Fact]
    public void ASynchronizedLoadHoldsTheQueueAndAutomaticSyncRepeatsTheMastersLoad()
    {
        var loads = new List<string>();
        foreach (var r in new[] { a, b, c })
        {
            r.Client.SceneLoader = index => loads.Add($"{r.Name}:{index}");
        }
        a.Client.AutomaticallySyncScene = true;
        b.Client.AutomaticallySyncScene = true;

        Assert.True(a.Client.LoadSceneSynchronized(3));
        Assert.True(a.Client.IsIncomingHeld);
        // The test does by hand what must follow a finished load; until then the client delivers
        // nothing.
        a.Client.ReleaseIncoming();
        f.Settle();
        // c received the same message but has the automatic flag off, so it neither loads nor
        // holds its queue.
        Assert.Equal(new[] { "a:3", "b:3" }, loads);
        Assert.True(b.Client.IsIncomingHeld);
        Assert.False(c.Client.IsIncomingHeld);

        // A later joiner with the flag on loads the room's scene as it joins.
        var d = f.Join("d");
        d.Client.AutomaticallySyncScene = true;
        // The flag and the loader are both set before joining, because the join itself triggers
        // the load.
        d.Client.SceneLoader = index => loads.Add($"d:{index}");
        d.Client.JoinRoom("r");
        f.Settle();
        Assert.Equal("d:3", loads.Last());

        var noLoader = f.Service.CreateClient();
        // This client has no loader and is not in a room; the load is refused and its queue must
        // not be left held.
        Assert.False(noLoader.LoadSceneSynchronized(1));
        Assert.False(noLoader.IsIncomingHeld);
    }

    // Ticks every 50 ms from 0.01 s. The tick just served never comes round again, as it would when the clock estimate
    // was revised back a little since it was planned; a late serialization still takes the very next tick.
    [Theory]
    [InlineData(1.010, 20, 21)] // on time
    [InlineData(1.009, 20, 21)] // on time by a clock revised back 1 ms: not tick 20 again 1 ms later
    [InlineData(1.049, 20, 21)] // late by most of an interval: the next tick, none skipped
    [InlineData(1.070, 20, 22)] // the clock jumped on past a tick
    [InlineData(0.000, long.MinValue, 0)] // the first
    public void TheNextStateTickIsNeverTheOneJustServed(double shared, long served, long expected)
    {
        // Tick n falls at 0.01 + 0.05 n, so tick 20 is at 1.01. At 1.009 the next tick by time
        // alone would be 20 again, but 20 was already served, so 21 is expected. At 1.070 tick 21,
        // due at 1.06, has passed, which gives 22.
        Assert.Equal(expected, RoomClient.NextTick(shared, 0.01, 0.05, served));
    }

    [Fact]
    public void TheSharedClockFollowsTheServers()
    {
        f.Service.Advance(12.345);
        f.Settle();
        foreach (var client in f.All)
        {
            Assert.InRange(client.ServerTime, f.Service.Now - 0.05, f.Service.Now + 0.05);
        }
        // A client that never connected has no estimate and reports zero.
        Assert.Equal(0, f.Service.CreateClient().ServerTime);
    }

    /// <summary>
    /// Records the numbers it is called with and stops its client's delivery from inside a call,
    /// which is the case where messages of the same batch are still waiting.
    /// </summary>
    private sealed class HoldingView : INetworkViewListener
    {
        private readonly RoomClient client;
        private readonly int holdAt;

        public HoldingView(RoomClient client, int holdAt)
        {
            this.client = client;
            this.holdAt = holdAt;
        }

        public List<int> Seen { get; } = new();

        public void OnRemoteCall(RemoteCall call)
        {
            Seen.Add(call.Arguments[0].AsInt());
            // Testing for equality makes the hold happen once, so delivery is not stopped again
            // after the release.
            if (Seen.Count == holdAt)
            {
                client.HoldIncoming();
            }
        }

        public void OnWriteState(StateWriter writer)
        {
        }

        public void OnReadState(StateReader reader)
        {
        }
    }
}
