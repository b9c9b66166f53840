/*
 * Measures how many bytes a joined client allocates while it reads states and property updates and
 * writes its own. A scripted transport plays the server: the test encodes each message into one
 * shared WireWriter, and Deliver copies it and lets the client process it. The set-up messages
 * must follow the client's own calls in order, from Connect to JoinRoom to Instantiate. After a
 * warm-up, a thousand rounds are measured, and the counters then prove that real work was done.
 */
using System.Numerics;
using Vantor.Rooms;
using Vantor.Rooms.Client;
using Vantor.Rooms.Protocol;
using Vantor.Rooms.Tests.Support;
using Vantor.Rooms.Transport;

namespace Vantor.Rooms.Tests;

/// <summary>
/// What a client in a race does many times a second (read its mates' states and property updates, write its own
/// state) must leave no garbage: the load tool runs thousands of clients in one process, and the game pays for it in
/// collections mid-race.
/// </summary>
public class ClientGarbageTests
{
    private const int Mate = 2;
    private const int MyCar = 1001;
    /// <summary>
    /// The mate's car uses an id from the mate's range, just as 1001 is the first id of actor 1.
    /// </summary>
    private const int MateCar = 2001;

    [Fact]
    public void StatesAndPropertyUpdatesLeaveNoGarbage()
    {
        var transport = new ScriptedTransport();
        // The client reads its time from this variable, so only Round moves the clock, by 0.05 a
        // time.
        var now = 0.0;
        var client = new RoomClient(new RoomClientSettings(), transport, () => now);
        var w = new WireWriter();
        Assert.True(client.Connect("v"));
        transport.Deliver(client, Welcome(w));
        Assert.True(client.JoinRoom("r"));
        transport.Deliver(client, JoinedRoom(w));
        Assert.Equal(ClientState.Joined, client.State);
        var car = client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        var mine = new Car();
        client.RegisterView(car.ViewId, mine);
        transport.Deliver(client, Instantiated(w));
        var replica = new Car();
        client.RegisterView(MateCar, replica);

        var seen = 0;
        // Touching the changed value here includes reading an update in the measurement; a handler
        // that ignored it would leave that cost unseen.
        client.PlayerPropertiesUpdated += (player, changes) =>
        {
            if (player.ActorNumber == Mate && changes["score"].AsInt() >= 0)
            {
                seen++;
            }
        };
        // The table is created once and refilled, so the test adds no garbage of its own to the
        // count.
        var scoreUpdate = new PropertyTable();
        var sequence = 0u;
        void Round(int i)
        {
            now += 0.05;
            // The sequence number starts at 1 and grows with each batch, so none looks old or
            // repeated.
            transport.Deliver(client, StateBatch(w, ++sequence));
            if (i % 10 == 0)
            {
                transport.Deliver(client, MateScore(w, i));
                scoreUpdate["score"] = i;
                scoreUpdate["time"] = client.ServerTime;
                Assert.True(client.LocalPlayer.SetCustomProperties(scoreUpdate));
            }
        }
        // The warm-up takes in one-time allocations, such as buffers growing to size, and covers
        // the property path ten times.
        for (var i = 0; i < 100; i++)
        {
            Round(i);
        }
        var (read, written, sent, updates) = (replica.Reads, mine.Writes, transport.Sent, seen);
        // The counter is read last, just before the loop, and covers this thread only, so work on
        // other threads does not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 100; i < 1100; i++)
        {
            Round(i);
        }
        // This comes before the other checks, whose queries and strings allocate memory
        // themselves.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each round brings one batch, and every tenth, from 100 to 1090, a score: 1000 reads and
        // 100 updates.
        Assert.Equal((1000, 100), (replica.Reads - read, seen - updates));
        // The client writes on its own tick schedule and not once per batch, so a range is
        // accepted.
        Assert.InRange(mine.Writes - written, 900, 1000);
        Assert.True(transport.Sent - sent >= mine.Writes - written);
        // The last update was sent in round 1090; the expected time of 1635 is one and a half
        // times that score.
        Assert.Equal("{score=1090, time=1635}", client.PlayerList.Single(p => p.ActorNumber == Mate).CustomProperties.ToString());
        Assert.Equal(1090, client.LocalPlayer.CustomProperties["score"].AsInt());
    }

    /// <summary>
    /// Like the other builders, this resets the shared writer and returns its memory, so the span
    /// must be used before the next message is built.
    /// </summary>
    private static ReadOnlySpan<byte> Welcome(WireWriter w)
    {
        w.Reset().WriteByte((byte)MessageType.Welcome);
        w.WriteDouble(100);
        w.WriteInt(0);
        return w.Span;
    }

    private static ReadOnlySpan<byte> JoinedRoom(WireWriter w)
    {
        w.Reset().WriteByte((byte)MessageType.JoinedRoom);
        w.WriteString("r");
        w.WriteInt(4);
        w.WriteBool(true);
        w.WriteBool(true);
        w.WriteInt(1);
        w.WriteInt(1);
        w.WriteInt(-1);
        w.WriteDouble(0.25);
        w.WriteProperties(new PropertyTable());
        w.WriteStrings(Array.Empty<string>());
        // Two players follow, the client itself as actor 1 and then the mate. The mate starts with
        // both keys present, so later updates replace values and do not add entries.
        w.WriteUShort(2);
        w.WriteInt(1);
        w.WriteString("me");
        w.WriteProperties(new PropertyTable());
        w.WriteInt(Mate);
        w.WriteString("mate");
        w.WriteProperties(new PropertyTable { ["score"] = 0, ["time"] = 0.0 });
        return w.Span;
    }

    private static ReadOnlySpan<byte> Instantiated(WireWriter w)
    {
        w.Reset().WriteByte((byte)MessageType.Instantiated);
        w.WriteInt(MateCar);
        w.WriteInt(Mate);
        w.WriteDouble(100);
        w.WriteString("car");
        w.WriteVector3(Vector3.Zero);
        w.WriteQuaternion(Quaternion.Identity);
        w.WriteByte(0);
        return w.Span;
    }

    /// <summary>The mate's state and the room's other member's, in one datagram as the server batches them.</summary>
    private static ReadOnlySpan<byte> StateBatch(WireWriter w, uint sequence)
    {
        w.Reset().WriteByte((byte)MessageType.StateBatch);
        // The batch holds one member with one view and four values, whose kinds and order must
        // match what OnReadState reads.
        w.WriteByte(1);
        w.WriteInt(Mate);
        w.WriteUInt(sequence);
        w.WriteByte(1);
        w.WriteInt(MateCar);
        w.WriteByte(4);
        w.WriteValue(new Vector3(sequence, 1, 2));
        w.WriteValue(Quaternion.Identity);
        w.WriteValue(false);
        w.WriteValue(sequence * 0.05);
        return w.Span;
    }

    private static ReadOnlySpan<byte> MateScore(WireWriter w, int score)
    {
        w.Reset().WriteByte((byte)MessageType.PlayerProperties);
        w.WriteInt(Mate);
        return w.AppendScoreAndTime(score);
    }

    private sealed class Car : INetworkViewListener
    {
        private float x;

        public int Writes { get; private set; }

        public int Reads { get; private set; }

        public void OnRemoteCall(RemoteCall call)
        {
        }

        public void OnWriteState(StateWriter writer)
        {
            // The value moves with each write, so no two states are alike and none could be left
            // out as unchanged.
            x += 0.5f;
            writer.Write(new Vector3(x, 1, 2));
            writer.Write(Quaternion.Identity);
            writer.Write(false);
            writer.Write(x * 2.0);
            Writes++;
        }

        /// <summary>
        /// Values are read in the order they were written and then dropped, so only the cost of
        /// decoding remains.
        /// </summary>
        public void OnReadState(StateReader reader)
        {
            reader.ReadVector3();
            reader.ReadQuaternion();
            reader.ReadBool();
            reader.ReadDouble();
            Reads++;
        }
    }

    /// <summary>A transport that hands the client what the test gives it and only counts what the client sends.</summary>
    private sealed class ScriptedTransport : IClientTransport
    {
        /// <summary>
        /// One fixed buffer serves all messages to avoid allocating; a message over 1024 bytes
        /// would make CopyTo throw.
        /// </summary>
        private readonly byte[] pending = new byte[1024];
        private int pendingLength;

        public int Sent { get; private set; }

        /// <summary>Receives one message from the "server" and lets the client deliver it (and send what is due).</summary>
        public void Deliver(RoomClient client, ReadOnlySpan<byte> message)
        {
            message.CopyTo(pending);
            pendingLength = message.Length;
            client.DeliverQueued();
        }

        public void Connect(string host, int port, byte[] request)
        {
        }

        public void Send(ReadOnlySpan<byte> message, bool reliable) => Sent++;

        public void Flush()
        {
        }

        public void Poll(IClientTransportSink sink)
        {
            if (pendingLength > 0)
            {
                var length = pendingLength;
                // The length is cleared before the message is handed on, so a further poll during
                // its handling would not deliver it twice.
                pendingLength = 0;
                sink.OnTransportReceive(pending.AsSpan(0, length), reliable: true);
            }
        }

        public void Disconnect()
        {
        }

        public void Dispose()
        {
        }
    }
}
