using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Core;

/// <summary>
/// The local background server (rooms over UDP, ads and the probe over HTTP, both on 127.0.0.1) for a machine
/// with nothing configured. <see cref="Start"/> finds a running one (its announcement file, then the preferred
/// HTTP port) or starts `Vantor --server` as a detached background process, all off the calling thread. While the
/// game runs it calls the server now and then, so the server's idle exit only comes once every game has gone.
/// </summary>
public sealed class LocalServer : IDisposable
{
    /// <summary>The identity the server's /hello page reports.</summary>
    public const string ServiceName = "vantor-local-server";

    /// <summary>How long a port may take to answer when nothing says our server is behind it.</summary>
    private static readonly TimeSpan QuickAnswer = TimeSpan.FromSeconds(1);

    // Each call bounds its own wait (see Hello).
    private static readonly HttpClient Client = new(new SocketsHttpHandler()) { Timeout = Timeout.InfiniteTimeSpan };

    private readonly Logger logger;
    private readonly object gate = new();
    private Task<LocalServerEndpoints?>? starting;
    private Timer? keepAlive;
    private volatile LocalServerEndpoints? endpoints;
    private bool disposed;
    private int keepingAlive;

    public LocalServer(LocalServerOptions options, Logger logger)
    {
        Options = options;
        this.logger = logger;
    }

    /// <summary>The run's local server when the executable set one up (a windowed game with nothing configured), else null.</summary>
    public static LocalServer? Current => GameEngine.TryCurrent?.FindSingleton<LocalServer>();

    public LocalServerOptions Options { get; }

    /// <summary>Where the server listens, once found or started; null before and after a failure.</summary>
    public LocalServerEndpoints? Endpoints => endpoints;

    /// <summary>True when this instance started the process (false when it found one running).</summary>
    public bool StartedProcess { get; private set; }

    /// <summary>Makes this the engine's local server (see <see cref="Current"/>).</summary>
    public static LocalServer Install(GameEngine engine, LocalServerOptions options) =>
        engine.Singleton(() => new LocalServer(options, engine.Logger));

    /// <summary>Finds or starts the server; the same task on every call. Completes with null when none could be reached.</summary>
    public Task<LocalServerEndpoints?> Start()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return starting ??= Task.Run(LocateOrLaunch);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            keepAlive?.Dispose();
            keepAlive = null;
        }
    }

    private async Task<LocalServerEndpoints?> LocateOrLaunch()
    {
        LocalServerEndpoints? found = await Locate().ConfigureAwait(false) ?? await Launch().ConfigureAwait(false);
        endpoints = found;
        if (found is null)
        {
            logger.Warning("LocalServer - No local server could be reached; local ads and rooms are off.");
            return null;
        }
        logger.Info($"LocalServer - {(StartedProcess ? "Started" : "Found")} the local server at {found.HttpBase} (rooms on UDP {found.RoomPort}).");
        lock (gate)
        {
            if (!disposed)
            {
                keepAlive = new Timer(_ => KeepAlive(), null, Options.KeepAliveInterval, Options.KeepAliveInterval);
            }
        }
        return found;
    }

    /// <summary>The announced server, else one on the preferred port (unless <paramref name="preferredPort"/> is false).</summary>
    private async Task<LocalServerEndpoints?> Locate(bool preferredPort = true)
    {
        if (LocalServerAnnouncement.Read(Options.AnnouncementFile) is { } announced &&
            await Hello(announced.HttpPort, Patience(announced.Pid)).ConfigureAwait(false) is { } viaFile)
        {
            return viaFile;
        }
        return preferredPort && Options.HttpPort > 0 ? await Hello(Options.HttpPort, QuickAnswer).ConfigureAwait(false) : null;
    }

    private async Task<LocalServerEndpoints?> Launch()
    {
        // A preferred port held by another program is replaced by a free one; the announcement tells the way.
        int roomPort = Options.RoomPort > 0 && UdpFree(Options.RoomPort) ? Options.RoomPort : 0;
        int httpPort = Options.HttpPort > 0 && TcpFree(Options.HttpPort) ? Options.HttpPort : 0;
        var arguments = new List<string>(Options.PrefixArguments)
        {
            "--server", "--bind", "127.0.0.1", "--port", roomPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--http-port", httpPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--idle-exit", Options.IdleExitSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--announce", Options.AnnouncementFile,
            // A few players on one machine: one thread, not a socket per core.
            "--threads", "1",
        };
        try
        {
            Directory.CreateDirectory(Options.DataFolder);
            StartDetached(Options.Executable, arguments);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            logger.Error($"LocalServer - Could not start '{Options.Executable}': {e.Message}");
            return null;
        }
        StartedProcess = true;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Options.StartTimeout)
        {
            await Task.Delay(100).ConfigureAwait(false);
            // Two games starting at once both launch; the loser cannot bind and exits, and both find the winner. A
            // preferred port held by another program is not asked again: each time would cost a second of its
            // silence, and the server just started could reach its idle time-out before it is found.
            if (await Locate(preferredPort: httpPort == Options.HttpPort).ConfigureAwait(false) is { } up)
            {
                return up;
            }
        }
        logger.Error($"LocalServer - The local server did not answer within {Options.StartTimeout.TotalSeconds:0} s; see '{Options.LogFile}'.");
        return null;
    }

    /// <summary>
    /// Starts the server in its own session with its output appended to the log file, so it outlives this game and
    /// a Ctrl+C in the game's terminal. The arguments go as separate words, never through the shell's parser.
    /// </summary>
    private void StartDetached(string executable, IReadOnlyList<string> arguments)
    {
        ProcessStartInfo start;
        if (File.Exists("/bin/sh") && (File.Exists("/usr/bin/setsid") || File.Exists("/bin/setsid")))
        {
            start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, WorkingDirectory = Options.DataFolder };
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add("exec setsid -f \"$@\" </dev/null >>\"$VANTOR_SERVER_LOG\" 2>&1");
            start.ArgumentList.Add("sh");
            start.ArgumentList.Add(executable);
            foreach (string argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }
            start.Environment["VANTOR_SERVER_LOG"] = Options.LogFile;
            using Process? shell = Process.Start(start);
            shell?.WaitForExit(5000);
            return;
        }
        start = new ProcessStartInfo(executable) { UseShellExecute = false, WorkingDirectory = Options.DataFolder };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using Process? child = Process.Start(start);
    }

    private void KeepAlive()
    {
        // A slow search (a server being started again) must not overlap the next tick.
        if (Interlocked.Exchange(ref keepingAlive, 1) == 1)
        {
            return;
        }
        try
        {
            KeepAliveOnce();
        }
        finally
        {
            Volatile.Write(ref keepingAlive, 0);
        }
    }

    private void KeepAliveOnce()
    {
        LocalServerEndpoints? known = endpoints;
        if (known is null)
        {
            return;
        }
        if (Hello(known.HttpPort, Patience(known.Pid)).GetAwaiter().GetResult() is { } alive)
        {
            endpoints = alive;
            return;
        }
        // It went away (stopped, or idle while this machine slept): find or start one again.
        LocalServerEndpoints? again = Locate().GetAwaiter().GetResult() ?? Launch().GetAwaiter().GetResult();
        if (again is not null)
        {
            endpoints = again;
        }
    }

    /// <summary>
    /// How long to wait for the server a process id was announced for. While that process runs, a slow answer means
    /// a busy machine or a server still warming up, not a missing server: giving up quickly would start a second one.
    /// </summary>
    private TimeSpan Patience(int pid) => Running(pid) ? Options.AnnouncedAnswerTimeout : QuickAnswer;

    private static bool Running(int pid)
    {
        try
        {
            using Process process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>The server's identity page on a port, when it is a Vantor local server answering within <paramref name="timeout"/>.</summary>
    private static async Task<LocalServerEndpoints?> Hello(int httpPort, TimeSpan timeout)
    {
        try
        {
            using var cancel = new CancellationTokenSource(timeout);
            string body = await Client.GetStringAsync(new Uri($"http://127.0.0.1:{httpPort}/hello"), cancel.Token).ConfigureAwait(false);
            using JsonDocument hello = JsonDocument.Parse(body);
            JsonElement root = hello.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("service", out JsonElement service) &&
                service.ValueKind == JsonValueKind.String && service.GetString() == ServiceName &&
                root.TryGetProperty("roomPort", out JsonElement room) && room.TryGetInt32(out int roomPort) &&
                root.TryGetProperty("pid", out JsonElement pid) && pid.TryGetInt32(out int pidValue))
            {
                return new LocalServerEndpoints(roomPort, httpPort, pidValue);
            }
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException or InvalidOperationException)
        {
        }
        return null;
    }

    private static bool TcpFree(int port)
    {
        try
        {
            var listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            listener.Stop();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool UdpFree(int port)
    {
        try
        {
            using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
