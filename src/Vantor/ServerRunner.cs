using System.Net;
using System.Runtime.InteropServices;
using System.Text.Json;
using Vantor.Core;
using Vantor.Rooms.Server;
using Vantor.Web;

namespace Vantor.App;

/// <summary>
/// Server mode: the room server, and with --http-port its HTTP side (ad document, pictures, house ads, probe).
/// With --idle-exit it stops after that long without room clients or HTTP requests; with --announce it writes
/// its ports to a file that game instances look for.
/// </summary>
public static class ServerRunner
{
    public static int Run(CommandLine line, TextWriter output, TextWriter errors)
    {
        using var cancel = new CancellationTokenSource();
        // Ctrl+C and SIGTERM (a service manager's stop) both end the run loop, which stops the server and writes
        // the closing summary; cancelling the signal keeps the runtime from ending the process before that.
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            cancel.Cancel();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        void Say(string text)
        {
            lock (output)
            {
                output.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z {text}");
                output.Flush();
            }
        }

        LocalWebServer? web = null;
        if (line.HttpPort is int httpPort)
        {
            try
            {
                web = LocalWebServer.StartAsync(WebOptions(line, httpPort), Say).GetAwaiter().GetResult();
            }
            catch (IOException e)
            {
                errors.WriteLine($"error: the HTTP side cannot listen on {line.BindAddress}:{httpPort}: {e.Message}");
                return 1;
            }
            Say($"http side listening on {web.BaseAddress}");
        }

        RoomServer? rooms = null;
        var options = new DedicatedServerOptions
        {
            Port = line.Port,
            MaxUsers = line.MaxUsers,
            MaxPerAddress = line.MaxPerAddress,
            Threads = line.Threads ?? Environment.ProcessorCount,
            StateHoldMs = line.StateHoldMs,
            BindAddress = line.BindAddress,
            Listening = server =>
            {
                rooms = server;
                if (web is not null)
                {
                    web.RoomPort = server.Port;
                }
                if (line.AnnounceFile is { } file)
                {
                    Announce(file, server.Port, web?.Port ?? 0);
                }
                if (line.IdleExitSeconds is int idle)
                {
                    StartIdleWatch(TimeSpan.FromSeconds(idle), () => server.GetStatistics().Users, web, Say, cancel);
                }
            },
        };
        int code;
        try
        {
            code = DedicatedServer.Run(options, output, cancel.Token);
        }
        finally
        {
            web?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            if (line.AnnounceFile is { } file && rooms is not null)
            {
                Withdraw(file);
            }
        }
        return code;
    }

    private static LocalWebServerOptions WebOptions(CommandLine line, int httpPort)
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "assets", "ads");
        VantorConfig config = VantorConfig.Load(Path.Combine(AppContext.BaseDirectory, VantorConfig.FileName), Environment.GetEnvironmentVariables());
        return new LocalWebServerOptions
        {
            BindAddress = IPAddress.Parse(line.BindAddress),
            Port = httpPort,
            DocumentPath = Path.Combine(assets, "cp.json"),
            HouseAdsPath = Path.Combine(assets, "house.json"),
            ProbeMarker = config.Get("ProbeMarker") ?? new LocalWebServerOptions().ProbeMarker,
        };
    }

    private static void StartIdleWatch(TimeSpan idle, Func<int> users, LocalWebServer? web, Action<string> say, CancellationTokenSource cancel)
    {
        var thread = new Thread(() =>
        {
            DateTime lastBusy = DateTime.UtcNow;
            while (!cancel.Token.WaitHandle.WaitOne(TimeSpan.FromMilliseconds(250)))
            {
                DateTime now = DateTime.UtcNow;
                if (users() > 0)
                {
                    lastBusy = now;
                }
                if (web is not null && web.LastRequestUtc > lastBusy)
                {
                    lastBusy = web.LastRequestUtc;
                }
                if (now - lastBusy >= idle)
                {
                    say($"no clients for {idle.TotalSeconds:0} s: stopping");
                    cancel.Cancel();
                }
            }
        })
        { IsBackground = true, Name = "idle watch" };
        thread.Start();
    }

    /// <summary>Written to a temporary file and renamed, so a reader never sees half of it.</summary>
    private static void Announce(string file, int roomPort, int httpPort)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            string temporary = file + "." + Environment.ProcessId + ".tmp";
            File.WriteAllText(temporary, new LocalServerAnnouncement(Environment.ProcessId, roomPort, httpPort).ToJson());
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot write '{file}': {e.Message}");
        }
    }

    private static void Withdraw(string file)
    {
        try
        {
            // Only our own announcement: a newer server may have replaced it. Read for its process id alone, since
            // the game's reader refuses one without an HTTP port, which a server without --http-port writes.
            if (LocalServerAnnouncement.Parse(File.ReadAllText(file)) is { } mine && mine.Pid == Environment.ProcessId)
            {
                File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
    }
}
