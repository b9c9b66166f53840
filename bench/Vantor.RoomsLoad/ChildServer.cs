using System.Diagnostics;
using System.Globalization;
using Vantor.Rooms;

namespace Vantor.RoomsLoad;

/// <summary>
/// The server side of a run, in its own process so that taskset can pin it to one core and its CPU time is its own.
/// Talks to the driver over stdin/stdout: prints "port N", answers "stat" with CPU time and socket bytes, stops on
/// "quit" or end of input.
/// </summary>
internal static class ChildServer
{
    public static int Run(string kind, int updateMs)
    {
        Func<(long Sent, long Received)> bytes;
        IDisposable server;
        int port;
        if (kind == "bare")
        {
            var bare = new BareRelayServer(updateMs);
            (server, port, bytes) = (bare, bare.Port, () => bare.SocketBytes);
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
            });
            (server, port, bytes) = (rooms, rooms.Port, () => rooms.SocketBytes);
        }
        using (server)
        {
            Console.WriteLine("port " + port.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
            string? line;
            while ((line = Console.ReadLine()) is not null && line != "quit")
            {
                if (line == "stat")
                {
                    using var self = Process.GetCurrentProcess();
                    var (sent, received) = bytes();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stat {self.TotalProcessorTime.TotalMilliseconds} {sent} {received}"));
                    Console.Out.Flush();
                }
            }
        }
        return 0;
    }
}
