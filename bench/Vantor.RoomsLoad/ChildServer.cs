using System.Diagnostics;
using System.Globalization;
using Vantor.Rooms;
using Vantor.Rooms.Client;
using Vantor.Rooms.Server;

namespace Vantor.RoomsLoad;

/// <summary>
/// The server side of a run, in its own process so that taskset can pin it to its cores and its CPU time is its own.
/// Talks to the driver over stdin/stdout: prints "port N", answers "stat" with CPU time and socket bytes, stops on
/// "quit" or end of input.
/// </summary>
internal static class ChildServer
{
    private static int shown;

    public static int Run(string kind, int updateMs, bool nativeSockets, int coalesceMs, int threads)
    {
        Func<(long Sent, long Received)> bytes;
        Func<string> counters = () => "";
        Func<(long Sent, long Received)> packets;
        IDisposable server;
        int port;
        if (kind == "bare")
        {
            var bare = new BareRelayServer(updateMs, nativeSockets);
            (server, port, bytes, packets) = (bare, bare.Port, () => bare.SocketBytes, () => bare.SocketPackets);
        }
        else
        {
            var rooms = RoomServer.Start(new RoomServerOptions
            {
                BindAddress = System.Net.IPAddress.Loopback,
                Port = 0,
                MaxUsers = 20000,
                UpdateIntervalMs = updateMs,
                DisconnectTimeoutMs = 10000,
                UseNativeSockets = nativeSockets,
                StateCoalesceMs = coalesceMs,
                Threads = threads,
            }, line =>
            {
                // Faults, refusals and closures show on the driver's error stream (the first few of them).
                if (!line.StartsWith("connect ", StringComparison.Ordinal) && !line.StartsWith("room ", StringComparison.Ordinal)
                    && !line.StartsWith("disconnect ", StringComparison.Ordinal) && Interlocked.Increment(ref shown) <= 20)
                {
                    Console.Error.WriteLine("server: " + line);
                }
            });
            (server, port, bytes, packets) = (rooms, rooms.Port, () => rooms.SocketBytes, () => rooms.SocketPackets);
            counters = () => rooms.GetStatistics().ToString() + " late frames " + rooms.LateFrames + ", " + rooms.FrameCounters;
        }
        using (server)
        {
            Console.WriteLine("port " + port.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
            string? line;
            // The collector's figures between the last two "stat" questions (the driver asks before and after its window).
            var gc = new (int Gen0, int Gen2, double PausedMs, long Allocated)[2];
            while ((line = Console.ReadLine()) is not null && line != "quit")
            {
                if (line == "stat")
                {
                    gc[0] = gc[1];
                    gc[1] = (GC.CollectionCount(0), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds, GC.GetTotalAllocatedBytes());
                    using var self = Process.GetCurrentProcess();
                    var (sent, received) = bytes();
                    var (packetsOut, packetsIn) = packets();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stat {self.TotalProcessorTime.TotalMilliseconds} {sent} {received} {self.UserProcessorTime.TotalMilliseconds} {self.PrivilegedProcessorTime.TotalMilliseconds} {packetsOut} {packetsIn}"));
                    Console.Out.Flush();
                }
                else if (line == "counters")
                {
                    Console.WriteLine(counters() + string.Create(CultureInfo.InvariantCulture,
                        $"; server GCs between the last two stats: gen0 {gc[1].Gen0 - gc[0].Gen0}, gen2 {gc[1].Gen2 - gc[0].Gen2}, paused {gc[1].PausedMs - gc[0].PausedMs:F0} ms, allocated {(gc[1].Allocated - gc[0].Allocated) / 1e6:F1} MB"));
                    Console.Out.Flush();
                }
            }
        }
        return 0;
    }
}
