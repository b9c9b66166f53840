/*
 * Checks the options, starts a room server and then keeps the calling thread in a wait loop until
 * cancellation, while the server works on its own threads. The local Write function serves both
 * this loop and the server as log sink. Each pass of the loop takes a statistics snapshot and logs
 * its difference from the previous one. Leaving the loop logs a last summary before the server is
 * disposed.
 */
using System.Globalization;
using System.Net;

namespace Vantor.Rooms.Server;

/// <summary>The dedicated server's entry: runs a room server until cancelled, logging to a writer.</summary>
public static class DedicatedServer
{
    /// <summary>Runs until <paramref name="cancel"/> fires. Returns the process exit code (0, or 1 when it cannot start).</summary>
    public static int Run(DedicatedServerOptions options, TextWriter log, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        // Write is also handed to the server, which calls it from its own threads; the lock keeps
        // each line and its flush together.
        var gate = new object();
        void Write(string line)
        {
            lock (gate)
            {
                log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z {line}"));
                log.Flush();
            }
        }
        if (!IPAddress.TryParse(options.BindAddress, out var address))
        {
            Write($"error: '{options.BindAddress}' is not an IP address");
            return 1;
        }
        // Port 0 passes, since it asks for a free port. The summary interval is not checked here
        // because it is clamped further down.
        if (options.Port is < 0 or > 65535 || options.MaxUsers < 1 || options.MaxPerAddress < 1 || options.UpdateIntervalMs is < 1 or > 1000 || options.StateHoldMs is < 0 or > 1000
            || options.Threads is < 1 or > 256)
        {
            Write("error: the port must be 0 to 65535, the user and per-address limits at least 1, the update interval 1 to 1000 ms, the state hold 0 to 1000 ms and the threads 1 to 256");
            return 1;
        }
        RoomServer server;
        try
        {
            server = RoomServer.Start(
                new RoomServerOptions
                {
                    BindAddress = address,
                    Port = options.Port,
                    MaxUsers = options.MaxUsers,
                    MaxConnectionsPerAddress = options.MaxPerAddress,
                    GameVersion = options.GameVersion,
                    UseNativeSockets = options.UseNativeSockets,
                    UpdateIntervalMs = options.UpdateIntervalMs,
                    StateCoalesceMs = options.StateHoldMs,
                    Threads = options.Threads,
                },
                Write);
        }
        catch (InvalidOperationException e)
        {
            // Covers a port that cannot be bound; the message already names the cause. Other
            // exception types pass through to the caller.
            Write("error: " + e.Message);
            return 1;
        }
        using (server)
        {
            // Logs server.Port, not options.Port, because the two differ when port 0 was
            // requested.
            Write($"room server listening on {address}:{server.Port}, up to {options.MaxUsers} users, {options.MaxPerAddress} per address, {options.Threads} threads"
                + (options.StateHoldMs > 0 ? $", room mates' states held together up to {options.StateHoldMs} ms" : ""));
            // Runs on this thread before the loop begins, so a slow callback delays the first
            // summary and the reaction to cancellation.
            options.Listening?.Invoke(server);
            // Zero or negative settings become 1 second, so the wait below cannot turn into a busy
            // loop.
            var interval = TimeSpan.FromSeconds(Math.Max(1, options.SummaryIntervalSeconds));
            var last = server.GetStatistics();
            // WaitOne returns false when the interval runs out, which gives a summary, and true as
            // soon as cancellation fires, which ends the loop without waiting out the interval.
            while (!cancel.WaitHandle.WaitOne(interval))
            {
                var s = server.GetStatistics();
                Write("summary: " + Summary(s, last));
                // The same snapshot that was just logged becomes the next baseline, so no count is
                // lost or reported twice. With 100 connects accepted at one summary and 130 at the
                // next, the second line says 30.
                last = s;
            }
            Write("room server stopping");
            // Reports the partial interval since the last summary, and runs inside the using block
            // so the server is still up when its counters are read.
            Write("summary: " + Summary(server.GetStatistics(), last));
        }
        return 0;
    }

    /// <summary>The counters since <paramref name="last"/>; users and rooms as they are now.</summary>
    private static string Summary(RoomServerStatistics s, RoomServerStatistics last) =>
        $"{s.Users} users, {s.Rooms} rooms, {s.ConnectsAccepted - last.ConnectsAccepted} connects "
        + $"({s.ConnectsRefused - last.ConnectsRefused} refused), {s.MessagesReceived - last.MessagesReceived} messages in, "
        + $"{s.MessagesDropped - last.MessagesDropped} dropped ({s.MalformedMessages - last.MalformedMessages} malformed, "
        + $"{s.RateLimitedMessages - last.RateLimitedMessages} over rate), "
        + $"{s.FloodDisconnects - last.FloodDisconnects} closed for flooding, {s.HandshakeTimeouts - last.HandshakeTimeouts} half-open closed, "
        + $"{s.TransportErrors - last.TransportErrors} transport errors, {s.BytesReceived - last.BytesReceived} B in, "
        + $"{s.BytesSent - last.BytesSent} B out";
}
