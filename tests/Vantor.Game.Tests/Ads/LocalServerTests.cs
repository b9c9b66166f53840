/*
 * Covers how a local ad server process is found, started, reused and left to stop, and how
 * settings choose the ad SDK. Start gives the endpoints or null, and StartedProcess tells whether
 * that LocalServer launched the process itself. Two LocalServer objects built from the same
 * options meet through the announcement file those options name, which is how the second finds
 * what the first started. The last two tests look at the engine's SDK instead and check that
 * LocalServer.Current stays null.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Vantor.Ads;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Services;

namespace Vantor.Game.Tests.Ads;

public class LocalServerTests
{
    /// <summary>
    /// GetProcessById throws ArgumentException when no process has the id, so a server that is
    /// already gone counts as not running rather than failing the test.
    /// </summary>
    private static bool Running(int pid)
    {
        try
        {
            using Process process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// The child runs Vantor.dll from the test output through the host named by DOTNET_HOST_PATH,
    /// or "dotnet" when that variable is unset or empty. The idle time of 2 s keeps the stop test
    /// short, and that test also expects the figure in the server's log text.
    /// </summary>
    private static LocalServerOptions Options(int roomPort = 0, int httpPort = 0, string? executable = null) => new()
    {
        Executable = executable ?? (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet"),
        PrefixArguments = [Path.Combine(AppContext.BaseDirectory, "Vantor.dll")],
        DataFolder = TemporaryFolders.New("vantor-local-server-"),
        // Free ports only; the announcement file tells a second game where the server is.
        RoomPort = roomPort,
        HttpPort = httpPort,
        IdleExitSeconds = 2,
        StartTimeout = TimeSpan.FromSeconds(20),
    };

    [Fact]
    public async Task PreferredPortsHeldByAnotherProgramAreReplacedByFreeOnes()
    {
        // Another program holds both preferred ports (its TCP side accepts connections but never answers).
        var tcp = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        tcp.Start();
        // The room port is held over UDP and the HTTP port over TCP. Both sockets stay open until
        // the end, so the ports remain taken while the server looks for others.
        using var udp = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        int httpPort = ((System.Net.IPEndPoint)tcp.LocalEndpoint).Port;
        int roomPort = ((System.Net.IPEndPoint)udp.Client.LocalEndPoint!).Port;
        try
        {
            LocalServerOptions options = Options(roomPort, httpPort);
            using var log = new Logger();
            using var server = new LocalServer(options, log);
            LocalServerEndpoints? found = await server.Start();
            // A null result gives no reason, so the server's own log becomes the failure message.
            Assert.True(found is not null, File.Exists(options.LogFile) ? File.ReadAllText(options.LogFile) : "no server log");
            Assert.True(server.StartedProcess);
            Assert.NotEqual(httpPort, found.HttpPort);
            Assert.NotEqual(roomPort, found.RoomPort);
            // Asked once, not again while the started server comes up: each time costs a second of its silence.
            int asked = 0;
            // Nothing accepts during Start, so each connection attempt waits in the listener's
            // backlog and can be counted here afterwards.
            while (tcp.Pending())
            {
                tcp.AcceptTcpClient().Dispose();
                asked++;
            }
            Assert.Equal(1, asked);
        }
        finally
        {
            tcp.Stop();
        }
    }

    [Fact]
    public async Task AStartedServerIsFoundByTheNextGameAndStopsWhenNoneIsLeft()
    {
        LocalServerOptions options = Options();
        using var log = new Logger();
        LocalServerEndpoints? first;
        using (var starter = new LocalServer(options, log))
        {
            first = await starter.Start();
            Assert.True(first is not null, File.Exists(options.LogFile) ? File.ReadAllText(options.LogFile) : "no server log");
            Assert.True(starter.StartedProcess);
            Assert.True(first.RoomPort > 0);
            // Repeated calls hand back the same task object, so callers share one start instead of
            // launching several.
            Assert.Same(starter.Start(), starter.Start());

            using var finder = new LocalServer(options, log);
            LocalServerEndpoints? found = await finder.Start();
            // The endpoints hold the process id besides the ports, so equality shows that both
            // objects reached the same process.
            Assert.Equal(first, found);
            Assert.False(finder.StartedProcess);

            using BlockingResponse? probe = WebRequests.GetBlocking(first.Url("/probe"), TimeSpan.FromSeconds(5));
            Assert.Equal(200, probe?.StatusCode);
        }

        // Nobody calls any more: the server stops by itself and takes its announcement with it.
        var watch = Stopwatch.StartNew();
        // The server needs 2 s without clients before it stops; 15 s leaves room for a busy
        // machine. The loop can also end by timeout, so the process is checked again below.
        while (Running(first.Pid) && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            await Task.Delay(100);
        }
        Assert.False(Running(first.Pid));
        Assert.False(File.Exists(options.AnnouncementFile));
        Assert.Contains("no clients for 2 s: stopping", File.ReadAllText(options.LogFile), StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnAnnouncedServerThatIsSlowToAnswerIsWaitedForNotStartedAgain()
    {
        // A busy machine: the announced server (its process runs) takes longer than a quick probe allows.
        using var slow = new LoopbackHttp();
        // The room port and process id in the answer agree with the announcement written below,
        // and the id is the test's own, so that process is certain to be running.
        slow.Route("/hello", async c =>
        {
            await Task.Delay(1500);
            await c.Response.WriteAsync($"{{\"service\":\"{LocalServer.ServiceName}\",\"roomPort\":4242,\"pid\":{Environment.ProcessId}}}");
        });
        // This executable cannot be launched, so endpoints can only come from the announced
        // server.
        LocalServerOptions options = Options(executable: "/nonexistent/vantor");
        File.WriteAllText(options.AnnouncementFile, $"{{\"Pid\":{Environment.ProcessId},\"RoomPort\":4242,\"HttpPort\":{slow.Port}}}");
        using var log = new Logger();
        using var server = new LocalServer(options, log);
        Assert.Equal(new LocalServerEndpoints(4242, slow.Port, Environment.ProcessId), await server.Start());
        Assert.False(server.StartedProcess);
    }

    [Fact]
    public void AHeadlessRunStartsNothingAndAsksForNoAds()
    {
        using GameEngine engine = TestGame.Create();
        engine.AddEmptyScenes("MainMenu");
        engine.Scenes.LoadNow("MainMenu");
        _ = GameState.Instance;
        engine.StepFrames(3);
        Assert.Null(LocalServer.Current);
        Assert.Null(AdManager.Request);
        Assert.IsType<NullAdSdk>(engine.Application.AdSdk);
        Assert.Equal(1, AdManager.InitialisationCount);
    }

    /// <summary>
    /// "none" in either setting gives the SDK named "none", but only the document address decides
    /// Enabled: the second row has no SDK yet ad settings that are enabled.
    /// </summary>
    [Theory]
    [InlineData("none", "", "none")]
    [InlineData("http://127.0.0.1:9/cp.json", "none", "none")]
    [InlineData("http://127.0.0.1:9/cp.json", "", "house")]
    [InlineData("http://127.0.0.1:9/cp.json", "http://127.0.0.1:9/list.json", "house")]
    public void TheSettingsChooseTheSdkWithoutStartingALocalServerWhenAnAddressIsGiven(string documentUrl, string adServer, string sdk)
    {
        using GameEngine engine = TestGame.Create();
        VantorConfig config = VantorConfig.FromValues([new("AdConfigUrl", documentUrl), new("AdServer", adServer)]);
        // The callback throws, so any attempt to obtain a local server fails the test.
        AdSetup.ConfigureWindowedGame(engine, config, () => throw new InvalidOperationException("no local server wanted"));
        Assert.Equal(sdk, engine.Application.AdSdk.Name);
        Assert.Equal(documentUrl != "none", AdSettings.Current.Enabled);
        Assert.Null(LocalServer.Current);
        if (engine.Application.AdSdk is HouseAdSdk house)
        {
            Assert.Equal(adServer.Length > 0 ? adServer : "http://127.0.0.1:9/ads/house.json", house.ListAddress);
        }
    }
}
