/*
 * Runs the dedicated server's whole entry method inside the test process and judges it by exit
 * code and log text alone. The tests of a live server go through ServerOnThread, which calls
 * DedicatedServer.Run on its own thread, reads the bound port from the log and returns the exit
 * code from Stop. The start-failure tests call Run directly and need it to return unaided. The
 * server's thread and the test share the log buffer, so a running server's log must be read
 * through Log.
 */
using System.Text.RegularExpressions;
using Vantor.Rooms.Client;
using Vantor.Rooms.Server;
using Vantor.Rooms.Tests.Support;
using Vantor.Rooms;

namespace Vantor.Rooms.Tests;

public class DedicatedServerTests
{
    [Fact]
    public void RunsUntilCancelledAndLogsConnectsRoomsAndSummaries()
    {
        var server = new ServerOnThread(new DedicatedServerOptions { Port = 0, BindAddress = "127.0.0.1", MaxUsers = 10, SummaryIntervalSeconds = 1, StateHoldMs = 30 });

        using var client = new RoomClient(new RoomClientSettings { ServerPort = server.Port }) { NickName = "Ann#abc1234" };
        client.Connect("Cindral-0.0.0");
        Pump.Until(() => client.IsConnectedAndReady, new[] { client }, what: "connect");
        client.CreateRoom("room-1", new RoomOptions { MaxPlayers = 4 });
        Pump.Until(() => client.InRoom, new[] { client }, what: "room");
        // The server has not been stopped yet, so this summary comes from the one-second interval,
        // with the client and its room still live.
        Pump.Until(() => server.Log().Contains("summary: 1 users, 1 rooms"), new[] { client }, what: "summary");

        Assert.Equal(0, server.Stop());
        var all = server.Log();
        Assert.Contains("'Ann#abc1234' version 'Cindral-0.0.0'", all);
        Assert.Contains("room 'room-1' created", all);
        Assert.Contains("states held together up to 30 ms", all);
        // Stopping closes with a last summary, so the final stretch is not lost.
        var lines = all.TrimEnd().Split('\n');
        // TrimEnd removed the final newline; with it, lines[^1] would be an empty string and both
        // indexes would point one line too far down.
        Assert.Contains("room server stopping", lines[^2]);
        Assert.Contains("summary: 1 users, 1 rooms", lines[^1]);
    }

    [Fact]
    public void GarbageDatagramsAreCountedInTheSummaryAndTheirLogIsRateLimited()
    {
        var server = new ServerOnThread(new DedicatedServerOptions { Port = 0, BindAddress = "127.0.0.1", SummaryIntervalSeconds = 1 });

        // One byte 0xFF is a datagram the transport rejects with one error each.
        const int Sent = 3000;
        using (var udp = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0)))
        {
            for (var i = 0; i < Sent; i++)
            {
                udp.Send(new byte[] { 0xFF }, 1, "127.0.0.1", server.Port);
            }
        }
        // Adds up the figures of the summaries logged so far: 60 in one and 45 in the next give
        // 105, enough for the wait below.
        long Counted() => Regex.Matches(server.Log(), @"(\d+) transport errors").Sum(m => long.Parse(m.Groups[1].Value));
        // Not all of them: the kernel drops what the receive buffer cannot hold when the receive thread is slow.
        Pump.Until(() => Counted() >= 100, Array.Empty<RoomClient>(), what: "the summary counts the bad datagrams");
        Assert.Equal(0, server.Stop());
        // The colon keeps summary lines, which say "transport errors", out of this count. At least
        // 100 errors were counted by now, so one log line for each would break the limit of 20.
        var shown = server.Log().Split('\n').Count(l => l.Contains("transport error:"));
        Assert.InRange(shown, 1, 20);
        Assert.Contains("DataReceived", server.Log());
    }

    [Theory]
    [InlineData("not-an-address", 0)]
    [InlineData("127.0.0.1", 70000)]
    public void BadOptionsEndWithExitCode1AndAReason(string address, int port)
    {
        var log = new StringWriter();
        // The token can never be cancelled, so Run has to give up by itself. Each row has one bad
        // value: port 0 is usable, and 70000 is above the highest port, 65535.
        Assert.Equal(1, DedicatedServer.Run(new DedicatedServerOptions { BindAddress = address, Port = port }, log, CancellationToken.None));
        Assert.Contains("error:", log.ToString());
    }

    [Fact]
    public void APortInUseEndsWithExitCode1AndSaysSoOnce()
    {
        using var first = RoomServer.StartEmbedded();
        var log = new StringWriter();
        var options = new DedicatedServerOptions { BindAddress = "127.0.0.1", Port = first.Port };
        Assert.Equal(1, DedicatedServer.Run(options, log, CancellationToken.None));
        var line = Assert.Single(log.ToString().TrimEnd().Split('\n'));
        Assert.EndsWith($"error: port {first.Port} is already in use", line.TrimEnd());
    }

    /// <summary>The dedicated server running on its own thread, as the executable runs it, logging into memory.</summary>
    private sealed class ServerOnThread
    {
        private readonly System.Text.StringBuilder text = new();
        private readonly TextWriter log;
        private readonly CancellationTokenSource cancel = new();
        private readonly Thread thread;
        /// <summary>
        /// Stays -1 until Run returns on the server's thread; Stop reads it only after joining that
        /// thread.
        /// </summary>
        private int exit = -1;

        public ServerOnThread(DedicatedServerOptions options)
        {
            log = TextWriter.Synchronized(new StringWriter(text));
            thread = new Thread(() => exit = DedicatedServer.Run(options, log, cancel.Token));
            thread.Start();
            Pump.Until(() => Log().Contains("listening on"), Array.Empty<RoomClient>(), what: "start");
            Port = int.Parse(Regex.Match(Log(), @"listening on 127\.0\.0\.1:(\d+)").Groups[1].Value);
        }

        public int Port { get; }

        public string Log()
        {
            // The synchronized writer locks on itself for each write, so holding the same object
            // keeps the server from changing the buffer during the copy.
            lock (log)
            {
                return text.ToString();
            }
        }

        /// <summary>Cancels the run as Ctrl+C would and returns its exit code.</summary>
        public int Stop()
        {
            cancel.Cancel();
            Assert.True(thread.Join(TimeSpan.FromSeconds(5)), "the server stopped");
            // Disposed only once the thread has ended, because Run holds the token until then.
            cancel.Dispose();
            return exit;
        }
    }
}
