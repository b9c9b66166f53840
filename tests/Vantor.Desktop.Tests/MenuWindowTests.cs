using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using static Vantor.Desktop.Tests.WindowDriver;

namespace Vantor.Desktop.Tests;

/// <summary>
/// The game as a player starts it: the main menu in a window, driven once with the keyboard alone and once with the
/// mouse alone, through every screen, a level and back. The ad document and the probe page come from a loopback
/// server of the test's own, so no background server is started.
/// </summary>
[Collection(ExclusiveDisplay.Name)]
public sealed class MenuWindowTests : IDisposable
{
    private readonly TcpListener web = new(IPAddress.Loopback, 0);
    private readonly Thread serving;

    public MenuWindowTests()
    {
        web.Start();
        serving = new Thread(Serve) { IsBackground = true };
        serving.Start();
    }

    public void Dispose() => web.Stop();

    private string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)web.LocalEndpoint).Port}{path}";

    // The document is empty (every default: no ad on load), and the probe page fails, so "Online" shows the check screen.
    private void Serve()
    {
        while (true)
        {
            try
            {
                using TcpClient client = web.AcceptTcpClient();
                NetworkStream stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                string path = reader.ReadLine()?.Split(' ') is { Length: >= 2 } parts ? parts[1] : "/";
                while (!string.IsNullOrEmpty(reader.ReadLine()))
                {
                }
                string answer = path.EndsWith(".json", StringComparison.Ordinal)
                    ? "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}"
                    : "HTTP/1.1 500 Internal Server Error\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                stream.Write(Encoding.ASCII.GetBytes(answer));
            }
            catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException or InvalidOperationException)
            {
                if (!web.Server.IsBound)
                {
                    return;
                }
            }
        }
    }

    private (GameProcess.Running Game, string Window) Start()
    {
        var environment = new Dictionary<string, string>
        {
            ["VANTOR_ADCONFIGURL"] = Url("/cp.json"),
            ["VANTOR_ADSERVER"] = "none",
            ["VANTOR_PROBEURL"] = Url("/probe"),
        };
        // Bounded: at the 60 fps cap 12,000 frames are 200 s, far more than the test needs.
        GameProcess.Running game = GameProcess.Start(new[] { "--size", "1280x720", "--frames", "12000", "--prefs", GameProcess.TempFolder() },
            environment: environment);
        string window = Xdotool(30, "search", "--sync", "--onlyvisible", "--pid", game.ProcessId.ToString(CultureInfo.InvariantCulture)).Trim().Split('\n')[0];
        Xdotool(10, "windowraise", window);
        // Out of the way of every control.
        Xdotool(10, "mousemove", "--window", window, "1000", "690");
        WaitFor(game, "LoadingScreen - Add data ready");
        WaitFor(game, "MenuNavigator - Screen MainCanvas");
        return (game, window);
    }

    [SkippableFact]
    public void TheWholeMenuWorksWithTheKeyboardAlone()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayReason);
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (.ci/run installs it).");
        (GameProcess.Running game, string window) = Start();
        using (game)
        {
            // Each key is held until the game logs what it did once more than before.
            void Key(string key, string seen) => Hold(game, window, key, seen, Occurrences(game.Stderr, seen) + 1, "1000", "690");

            Key("Right", "Stand - Showing CarViper");
            Key("Down", "Focus Online");
            Key("Return", "Screen InternetCheckCanvas");
            Key("Return", "Connection Not Found");
            Key("Escape", "Screen MainCanvas");
            Key("Down", "Focus Options");
            Key("Return", "Screen OptionsCanvas");
            Key("Escape", "Screen MainCanvas");
            Key("Down", "Focus About");
            Key("Return", "Screen AboutCanvas");
            Key("Escape", "Screen MainCanvas");
            Key("Up", "Focus Options");
            Key("Up", "Focus Online");
            Key("Up", "Focus Play");
            Key("Return", "Screen LevelSelectCanvas");
            Key("Return", "Scene City_1");
            Key("Escape", "Screen PauseMenuCanvas");
            Key("Down", "Focus Restart");
            Key("Down", "Focus Options");
            Key("Down", "Focus Menu");
            Key("Return", "Screen MainCanvas");
            Xdotool(10, "keydown", "Escape");
            Thread.Sleep(300);
            Xdotool(10, "keyup", "Escape");
            GameProcess.Result result = game.Wait(60);
            Assert.True(result.ExitCode == 0, result.Stderr);
            AssertQuitBeforeTheLimit(result);
        }
    }

    [SkippableFact]
    public void TheWholeMenuWorksWithTheMouseAlone()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayReason);
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (.ci/run installs it).");
        (GameProcess.Running game, string window) = Start();
        using (game)
        {
            void Click(int x, int y, string seen)
            {
                int times = Occurrences(game.Stderr, seen) + 1;
                // Apart as a hand makes them: a press that reaches the game in the same frame as the pointer's jump (or
                // as the last release) lands where the pointer was, and the click is lost.
                Xdotool(10, "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
                Thread.Sleep(150);
                Xdotool(10, "mousedown", "1");
                Thread.Sleep(150);
                Xdotool(10, "mouseup", "1");
                WaitFor(game, seen, times);
                Thread.Sleep(150);
            }

            // A drag over the car turns the stand to the next car.
            Xdotool(10, "mousemove", "--window", window, "900", "400");
            Xdotool(10, "mousedown", "1");
            for (int x = 890; x >= 780; x -= 10)
            {
                Xdotool(10, "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), "400");
                Thread.Sleep(30);
            }
            Xdotool(10, "mouseup", "1");
            WaitFor(game, "Stand - Showing CarViper");
            Thread.Sleep(150);

            // The left column's buttons sit 76 pixels apart from Play at y 168.
            Click(190, 244, "Screen InternetCheckCanvas");
            Click(640, 437, "Connection Not Found");
            Click(640, 507, "Screen MainCanvas");
            Click(190, 320, "Screen OptionsCanvas");
            Click(640, 567, "Screen MainCanvas");
            Click(190, 396, "Screen AboutCanvas");
            Click(640, 627, "Screen MainCanvas");
            Click(190, 168, "Screen LevelSelectCanvas");
            Click(478, 198, "Scene City_1");
            Click(1220, 60, "Screen PauseMenuCanvas");
            Click(640, 487, "Screen MainCanvas");
            Xdotool(10, "mousemove", "--window", window, "190", "548");
            Xdotool(10, "click", "1");
            GameProcess.Result result = game.Wait(60);
            Assert.True(result.ExitCode == 0, result.Stderr);
            AssertQuitBeforeTheLimit(result);
        }
    }

    private static void AssertQuitBeforeTheLimit(GameProcess.Result result)
    {
        using var summary = System.Text.Json.JsonDocument.Parse(result.Stdout.Trim());
        Assert.True(summary.RootElement.GetProperty("frames").GetInt32() < 12000, "the menu's own way out ended the run");
    }
}
