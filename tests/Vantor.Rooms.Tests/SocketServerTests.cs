using System.Net.Sockets;
using System.Net;
using System.Numerics;
using Vantor.Rooms.Client;
using Vantor.Rooms.Protocol;
using Vantor.Rooms.Server;
using Vantor.Rooms.Tests.Support;
using Vantor.Rooms.Transport;
using Vantor.Rooms;

namespace Vantor.Rooms.Tests;

/// <summary>A real server on 127.0.0.1 with several socket clients; polls with bounded deadlines.</summary>
public class SocketServerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void LobbyRoomsPropertiesCallsInstantiationStreamsAndMasterSwitchOverSockets(int threads)
    {
        using var f = new ServerFixture(new RoomServerOptions { Threads = threads });
        var watcher = f.Join("watcher");
        var a = f.Join("a");
        var b = f.Join("b");
        var c = f.Join("c");
        var hidden = f.Join("hidden");
        Assert.True(hidden.Client.CreateRoom("secret", InProcessFixture.Options(visible: false)));
        f.Room("r", a, b, c);
        f.Until(() => watcher.LastRoomList.Count == 1 && watcher.LastRoomList[0].PlayerCount == 3, what: "room list");
        Assert.Equal(("r", 4), (watcher.LastRoomList[0].Name, watcher.LastRoomList[0].MaxPlayers));

        // Properties reach everyone.
        a.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["SelectedLevel"] = 2 });
        c.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 3, ["time"] = a.Client.ServerTime });
        f.Until(
            () => new[] { a, b }.All(r => r.Client.PlayerList[2].CustomProperties.ContainsKey("score"))
                && b.Client.CurrentRoom!.CustomProperties["SelectedLevel"] == 2
                && watcher.LastRoomList[0].CustomProperties["SelectedLevel"] == 2,
            what: "properties");

        // Calls to the play object's view 999 reach their targets.
        var views = new[] { a, b, c }.ToDictionary(r => r, r =>
        {
            var v = new ViewRecorder();
            r.Client.RegisterView(999, v);
            return v;
        });
        Assert.True(b.Client.Rpc(999, "RPC_LoadedGameScene", RpcTarget.MasterClient, b.Client.LocalPlayer));
        Assert.True(a.Client.Rpc(999, "RPC_CreatePlayer", RpcTarget.All, new[] { "a", "b", "c" }));
        f.Until(() => views[a].Calls.Count == 2 && views[b].Calls.Count == 1 && views[c].Calls.Count == 1, what: "calls");
        // Two senders: the server's order between them is either.
        Assert.Equal(new[] { "RPC_CreatePlayer", "RPC_LoadedGameScene" }, views[a].Calls.Select(x => x.MethodName).Order());
        Assert.Same(a.Client.PlayerList[1], views[a].Calls.Single(x => x.MethodName == "RPC_LoadedGameScene").Arguments[0].AsPlayer());
        Assert.Equal("RPC_CreatePlayer", views[b].Calls.Single().MethodName);

        // Instantiation and streams arrive at the others.
        var replica = new ViewRecorder();
        b.Client.RemoteInstantiated += info => b.Client.RegisterView(info.ViewId, replica);
        var car = c.Client.Instantiate("Prefabs/CarOriginal_multy", new Vector3(1, 2, 3), Quaternion.Identity)!;
        var x = 0f;
        c.Client.RegisterView(car.ViewId, new ViewRecorder { StateToWrite = () => new RoomValue[] { new Vector3(x++, 0, 0), Quaternion.Identity, false } });
        f.Until(() => replica.States.Count >= 3, what: "states");
        Assert.Equal("c", b.Client.GetOwner(car.ViewId)!.NickName);
        var xs = replica.States.Select(s => s[0].AsVector3().X).ToList();
        Assert.Equal(xs.OrderBy(v => v), xs);

        // The master leaves: the next by join order is master, and everyone is told.
        a.Client.LeaveRoom();
        f.Until(() => b.Saw("master is b") && c.Saw("master is b") && a.Client.State == ClientState.ConnectedToMaster, what: "master switch");
        Assert.True(b.Client.IsMasterClient);
        Assert.Equal(new[] { "gone a", "master is b" }, c.Events.TakeLast(2));
    }

    [Fact]
    public void HeldStatesLeaveAsSoonAsARecipientHasAllItsRoomMatesStates()
    {
        // A hold far longer than the test: whatever arrives in time was not sent by the deadline.
        using var f = new ServerFixture(new RoomServerOptions { StateCoalesceMs = 60_000, Threads = 2 });
        var x = f.Join("x");
        var y = f.Join("y");
        var z = f.Join("z");
        f.Room("h", x, y, z);
        var seen = ViewRecorder.RecordReplicas(new[] { x, y, z });
        ViewRecorder.StreamOwnNames(new[] { x, y });
        f.Until(() => seen.Count == 4, what: "replicas");
        // z streams nothing: its batch is whole with x's and y's states. x and y each wait for z's in vain, and get the
        // other's state when their own next one shows that round is over.
        f.Until(() => seen.Values.All(v => v.States.Count >= 3), seconds: 5, what: "held states");
        Assert.All(seen, p => Assert.All(p.Value.States, state => Assert.Equal(p.Key.Owner, state[0].AsString())));
    }

    [Fact]
    public void UserLimitVersionAndNicknameRefusalsCarryTheirReasons()
    {
        using var f = new ServerFixture(new RoomServerOptions { MaxUsers = 2, GameVersion = InProcessFixture.Version });
        f.Join("a");
        var wrong = f.Join("wrong", version: "Solmara-0.0.0");
        Assert.Equal(DisconnectCause.VersionMismatch, wrong.Client.LastDisconnectCause);
        Assert.Contains("not served", wrong.Client.LastDisconnectMessage);

        // Peers compare nicknames exactly, so an over-long one is refused, not cut.
        var sink = new SinkRecorder();
        using (var raw = new LiteNetClientTransport(15, 5000))
        {
            raw.Connect("127.0.0.1", f.Server.Port, Handshake.EncodeRequest(RoomServerOptions.DefaultAppId, InProcessFixture.Version, new string('n', 65)));
            Pump.Until(
                () =>
                {
                    raw.Poll(sink);
                    return sink.Disconnect is not null;
                },
                Array.Empty<RoomClient>(),
                what: "refusal");
        }
        Assert.Equal((DisconnectCause.NicknameRefused, "Nickname longer than 64 characters."), sink.Disconnect);

        f.Join("b");
        var c = f.Join("c");
        Assert.Equal(new[] { "user limit", "disconnected ConcurrentUserLimit" }, c.Events);
        Assert.Contains("limit of 2", c.Client.LastDisconnectMessage);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void OneAddressGetsAtMostItsShareOfConnectionsAndHalfOpenOnesAreClosed(int threads)
    {
        using var f = new ServerFixture(new RoomServerOptions { MaxConnectionsPerAddress = 2, ExemptLoopback = false, HandshakeTimeoutMs = 1000, Threads = threads });
        var a = f.Join("a");

        // Connected at the transport but never answering the welcome: closed after the time-out.
        var sink = new SinkRecorder();
        using (var silent = new LiteNetClientTransport(15, 5000))
        {
            silent.Connect("127.0.0.1", f.Server.Port, Handshake.EncodeRequest(RoomServerOptions.DefaultAppId, InProcessFixture.Version, "silent"));
            Pump.Until(
                () =>
                {
                    silent.Poll(sink);
                    return sink.Disconnect is not null;
                },
                f.All,
                what: "the half-open connection is closed");
        }
        Assert.Equal(DisconnectCause.HandshakeTimeout, sink.Disconnect!.Value.Item1);
        Assert.True(a.Client.IsConnectedAndReady, "a client that answered stays past the time-out");
        // Not the number of accepts: a client sends its connect request before it registers the connection, so on a
        // busy machine the server's first answers can find it not yet listening; that session is dropped and the
        // repeated request opens another one, unnoticed by the client.
        // The server sends the refusal before its loop frees the slot, so the client can hear it first: wait for the slot.
        f.Until(() => f.Server.GetStatistics().Users == 1, what: "the half-open connection's slot is freed");
        var stats = f.Server.GetStatistics();
        Assert.Equal((1, 0L, 1L), (stats.Users, stats.ConnectsRefused, stats.HandshakeTimeouts));

        // The slot it held is free again; the address limit then refuses the third connection.
        var b = f.Join("b");
        Assert.True(b.Client.IsConnectedAndReady);
        var third = f.Join("third");
        Assert.Equal(DisconnectCause.AddressLimit, third.Client.LastDisconnectCause);
        Assert.Contains("limit is 2", third.Client.LastDisconnectMessage);
        b.Client.Disconnect();
        f.Until(() => f.Server.GetStatistics().Users == 1, what: "b's slot is freed");
        Assert.True(f.Join("fourth").Client.IsConnectedAndReady);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void AClientThatVanishesMidRoomIsRemovedAfterTheTimeOut(int threads)
    {
        // Above the library's one-second ping interval, and with room for a busy machine: pings and their answers are
        // all that idle members send, so a shorter time-out drops them too.
        using var f = new ServerFixture(new RoomServerOptions { DisconnectTimeoutMs = 2000, Threads = threads });
        var a = f.Join("a");
        var b = f.Join("b");
        f.Room("r", a, b);
        ((LiteNetClientTransport)a.Client.Transport).StopSilently();
        // The master switch follows the leave in its own message, which may arrive a poll later.
        f.Until(() => b.Saw("gone a") && b.Client.IsMasterClient, seconds: 10, what: "time-out");
        f.Until(() => f.Server.GetStatistics().Users == 1, what: "user count");
    }

    [Fact]
    public void AManualClientThatIsToldNothingArrivedStillHearsItsTimeOutAndAFailedConnect()
    {
        // An owner that waits on the socket polls with nothing to receive between datagrams: what the transport's own
        // updates find must still reach the client.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        RoomClient ManualClient(int port, out LiteNetClientTransport transport)
        {
            var settings = new RoomClientSettings { ServerPort = port, DisconnectTimeoutMs = 1000 };
            transport = new LiteNetClientTransport(settings.UpdateIntervalMs, settings.DisconnectTimeoutMs, manualMode: true);
            return new RoomClient(settings, transport, () => watch.Elapsed.TotalSeconds);
        }
        void Until(RoomClient client, Func<bool> condition, string what) => Pump.Until(condition, new[] { client }, seconds: 10, what);

        var server = new ServerFixture();
        using var client = ManualClient(server.Server.Port, out var transport);
        Assert.True(client.Connect(InProcessFixture.Version));
        Until(client, () => client.IsConnectedAndReady, "connected");
        transport.NothingToReceive = true;
        server.Dispose();
        Until(client, () => client.State == ClientState.Disconnected, "time-out");
        Assert.Equal(DisconnectCause.Timeout, client.LastDisconnectCause);

        using var failing = ManualClient(server.Server.Port, out var unanswered);
        Assert.True(failing.Connect(InProcessFixture.Version));
        unanswered.Manager.MaxConnectAttempts = 3;
        unanswered.Manager.ReconnectDelay = 100;
        unanswered.NothingToReceive = true;
        Until(failing, () => failing.State == ClientState.Disconnected, "failed connect");
        Assert.Equal(DisconnectCause.ConnectionFailed, failing.LastDisconnectCause);
    }

    [Fact]
    public void TenPercentLossAndFiftyMsLatencyStillDeliverReliableMessagesInOrder()
    {
        using var f = new ServerFixture();
        using var proxyA = new LossyUdpProxy(f.Server.Port, 0.10, TimeSpan.FromMilliseconds(50), seed: 1);
        using var proxyB = new LossyUdpProxy(f.Server.Port, 0.10, TimeSpan.FromMilliseconds(50), seed: 2);
        var a = f.Join("a", port: proxyA.Port, seconds: 15);
        var b = f.Join("b", port: proxyB.Port, seconds: 15);
        // Held before joining, as the game's play object is: the server knows it by the time b is in the room.
        var view = new ViewRecorder();
        b.Client.RegisterView(999, view);
        f.Room("r", a, b);
        const int Count = 150;
        for (var i = 0; i < Count; i++)
        {
            Assert.True(a.Client.Rpc(999, "N", RpcTarget.Others, i));
            if (i % 10 == 0)
            {
                a.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = i });
                a.Client.DeliverQueued();
            }
        }
        f.Until(() => view.Calls.Count == Count && b.Client.PlayerList[0].CustomProperties["score"] == 140, seconds: 20, what: "all calls");
        Assert.Equal(Enumerable.Range(0, Count), view.Calls.Select(call => call.Arguments[0].AsInt()));
        Assert.True(proxyA.Dropped + proxyB.Dropped > 10, $"{proxyA.Dropped} + {proxyB.Dropped} dropped");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void GarbageDatagramsAndGarbageMessagesLeaveTheServerServing(int threads)
    {
        using var f = new ServerFixture(new RoomServerOptions { Threads = threads });
        var a = f.Join("a");
        var random = new Random(7);
        using (var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            var target = new IPEndPoint(IPAddress.Loopback, f.Server.Port);
            for (var i = 0; i < 2000; i++)
            {
                var junk = new byte[random.Next(1, 1400)];
                random.NextBytes(junk);
                udp.Send(junk, junk.Length, target);
            }
        }
        for (var i = 0; i < 200; i++)
        {
            var junk = new byte[random.Next(1, 900)];
            random.NextBytes(junk);
            a.Client.SendRaw(junk, reliable: i % 2 == 0);
        }
        var b = f.Join("b");
        var view = new ViewRecorder();
        b.Client.RegisterView(999, view);
        f.Room("r", a, b);
        a.Client.Rpc(999, "RPC_Alive", RpcTarget.Others);
        f.Until(() => view.Calls.Count == 1, what: "a call after the garbage");
        var stats = f.Server.GetStatistics();
        Assert.True(stats.MalformedMessages > 0);
        // The transport's complaints about the junk are counted, and only a few reach the log.
        // (Some of the burst may be lost on the way: the kernel drops what the receive buffer cannot hold.)
        Assert.True(stats.TransportErrors > 10, stats.ToString());
        lock (f.Log)
        {
            Assert.InRange(f.Log.Count(l => l.StartsWith("transport ", StringComparison.Ordinal)), 1, 20);
        }
    }

    [Fact]
    public void DisconnectingWhileStillConnectingEndsDisconnected()
    {
        using var f = new ServerFixture();
        var a = f.NewClient("a");
        Assert.True(a.Client.Connect(InProcessFixture.Version));
        a.Client.Disconnect();
        Assert.Equal(ConnectionState.Disconnecting, a.Client.ConnectionState);
        f.Until(() => a.Client.ConnectionState == ConnectionState.Disconnected, what: "disconnected");
        Assert.Equal("disconnected ClientDisconnect", a.Events.Single());
        Assert.True(a.Client.Connect(InProcessFixture.Version));
        f.Until(() => a.Client.IsConnectedAndReady, what: "connects again");
    }

    /// <summary>
    /// Keeps just the cause and text of a disconnect. The other callbacks are empty because the
    /// test waits only for a refusal.
    /// </summary>
    private sealed class SinkRecorder : IClientTransportSink
    {
        /// <summary>
        /// Null until a disconnect is reported, which is what the polling condition tests.
        /// </summary>
        public (DisconnectCause, string)? Disconnect { get; private set; }

        public void OnTransportConnected()
        {
        }

        public void OnTransportReceive(ReadOnlySpan<byte> message, bool reliable)
        {
        }

        public void OnTransportDisconnected(DisconnectCause cause, string message) => Disconnect = (cause, message);
    }
}
