/*
 * Times RoomServerCore.Receive in-process, with no sockets involved. Four sessions are accepted,
 * the first creates a room and the others join it, and the first then instantiates an object. Only
 * after that is one prebuilt state message fed in two million times, and the averages go to the
 * log. The setup order matters, because each message relies on the room or object made by the one
 * before.
 */
using System.Diagnostics;
using System.Numerics;
using Vantor.Rooms;
using Vantor.Rooms.Protocol;
using Vantor.Rooms.Server;
using Vantor.Rooms.Client;

namespace Vantor.RoomsLoad;

/// <summary>The server core alone, with links that drop what they are given: its cost per relayed state.</summary>
internal static class CoreBench
{
    public static void Run(TextWriter log)
    {
        var clock = Stopwatch.StartNew();
        var core = new RoomServerCore(new RoomServerOptions { StateMessagesPerSecond = 1_000_000 }, () => clock.ElapsedMilliseconds, null);
        var sessions = new List<ServerSession>();
        for (var i = 0; i < 4; i++)
        {
            var s = core.Accept(new NullLink(), new ConnectRequest(Handshake.ProtocolVersion, RoomServerOptions.DefaultAppId, "v", "p" + i), "x");
            sessions.Add(s);
        }
        // One writer serves all the setup messages, so each span must be passed to Receive before
        // the next message is written.
        var w = new WireWriter();
        core.Receive(sessions[0], Requests.CreateRoom(w, "r", new RoomOptions { MaxPlayers = 4 }, new PropertyTable()).Span, true);
        for (var i = 1; i < 4; i++)
        {
            core.Receive(sessions[i], Requests.JoinRoom(w, "r", new PropertyTable()).Span, true);
        }
        w.Reset().WriteByte((byte)MessageType.Instantiate);
        // The state message below carries this same id, 1001, so the two must be changed together.
        w.WriteInt(1001);
        w.WriteString("Prefabs/CarOriginal_multy");
        w.WriteVector3(Vector3.Zero);
        w.WriteQuaternion(Quaternion.Identity);
        w.WriteByte(0);
        core.Receive(sessions[0], w.Span, true);
        // A writer of its own, filled once before timing, keeps encoding out of the measured loop.
        var state = new WireWriter();
        state.WriteByte((byte)MessageType.State);
        state.WriteUInt(1);
        state.WriteByte(1);
        state.WriteInt(1001);
        // Matches the four values written next; adding or removing one means changing this number.
        state.WriteByte(4);
        state.WriteValue(new Vector3(1, 2, 3));
        state.WriteValue(Quaternion.Identity);
        state.WriteValue(false);
        state.WriteValue(123.456);
        const int N = 2_000_000;
        // Counts this thread's allocations only; work moved to another thread would not show up.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < N; i++)
        {
            core.Receive(sessions[0], state.Span, false);
        }
        // Taken before the log line is formatted, so the string's own allocations stay out of the
        // figure.
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)N;
        log.WriteLine($"core: {watch.Elapsed.TotalMilliseconds * 1000 / N:F3} µs and {bytes:F1} bytes allocated per state relayed to 3 ({core.Statistics})");
    }

    private sealed class NullLink : IServerLink
    {
        /// <summary>
        /// Discarding the message leaves the cost of transport out of the result.
        /// </summary>
        public void Send(ReadOnlySpan<byte> message, bool reliable)
        {
        }

        public void Close(ReadOnlySpan<byte> reason)
        {
        }
    }
}
