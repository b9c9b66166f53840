using System.Diagnostics;
using Vantor.Rooms;
using Vantor.Rooms.Client;
using Vantor.Rooms.Server;

namespace Vantor.Rooms.Tests.Support;

internal static class Pump
{
    /// <summary>Pumps real-network clients until the condition holds, polling with a bounded deadline.</summary>
    public static void Until(Func<bool> condition, IEnumerable<RoomClient> clients, double seconds = 5, string? what = null)
    {
        var list = clients.ToList();
        var watch = Stopwatch.StartNew();
        while (true)
        {
            foreach (var c in list)
            {
                c.DeliverQueued();
            }
            if (condition())
            {
                return;
            }
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException($"Not reached within {seconds} s: {what ?? "condition"}");
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Pumps in-process clients round by round (20 ms of manual time each) until six rounds in a row deliver nothing:
    /// longer than one send interval, so requests queued by handlers are flushed and answered before it returns.
    /// </summary>
    public static void Settle(InProcessRoomService service, params RoomClient[] clients)
    {
        var quiet = 0;
        for (var round = 0; round < 500; round++)
        {
            var delivered = 0;
            foreach (var c in clients)
            {
                delivered += c.DeliverQueued();
            }
            service.Advance(0.02);
            quiet = delivered == 0 ? quiet + 1 : 0;
            if (quiet >= 6)
            {
                return;
            }
        }
        throw new InvalidOperationException("The in-process service did not settle within 500 rounds.");
    }
}
