/*
 * Tests the online check against a local server, first the probe alone and then the menu screens
 * that act on its result. ProbeServer answers each connection on its own thread and chooses the
 * reply from the requested path. ConnectivityCheck fetches the text and Decide turns it into
 * online, offline or neither by looking for the marker. Screens wires a menu and a check screen to
 * one such path, so a test picks the outcome by choosing the path. The server must exist before
 * its address goes into the configuration.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Frontend;

namespace Vantor.Game.Tests.Frontend;

/// <summary>
/// A tiny HTTP server on a loopback port of the system's choosing; each path answers one way. It runs on threads of
/// its own, so a busy thread pool (the probe blocks its caller) cannot hold up its answers.
/// </summary>
internal sealed class ProbeServer : IDisposable
{
    public const string Marker = "vantor-online";
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Holds the "/silent" handlers until Dispose sets it, so those threads end with the server.
    /// </summary>
    private readonly ManualResetEventSlim stopped = new();

    public ProbeServer()
    {
        // The listener starts before the constructor returns, because Url reads the port and the
        // system assigns it only when the socket is bound.
        listener.Start();
        new Thread(Serve) { IsBackground = true, Name = "ProbeServer" }.Start();
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    /// <summary>
    /// In "/late" the marker starts at character 81, just past what the probe reads. "/moved"
    /// carries no marker itself, so it passes only if the redirect to "/ok" is followed.
    /// </summary>
    private static string Answer(string path) => path switch
    {
        "/ok" => Response("200 OK", "<html>" + Marker + "</html>"),
        "/204" => Response("204 No Content", string.Empty),
        "/299" => Response("299 Odd", Marker),
        "/500" => Response("500 Internal Server Error", Marker),
        "/moved" => "HTTP/1.1 301 Moved Permanently\r\nLocation: /ok\r\nContent-Length: 0\r\nConnection: close\r\n\r\n",
        "/late" => Response("200 OK", new string('x', 80) + Marker),
        "/portal" => Response("200 OK", "<html>Please log in to the hotel network</html>"),
        _ => Response("404 Not Found", string.Empty),
    };

    /// <summary>
    /// Content-Length is counted in UTF-8 bytes and not in characters, so the client knows where
    /// the body ends even if it holds non-ASCII text.
    /// </summary>
    private static string Response(string status, string body) =>
        $"HTTP/1.1 {status}\r\nContent-Type: text/html\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    /// <summary>
    /// Blocks in AcceptTcpClient until a client connects. Stopping the listener makes that call
    /// throw, which is the normal way out of this loop.
    /// </summary>
    private void Serve()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = listener.AcceptTcpClient();
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException or InvalidOperationException)
            {
                return;
            }
            // One thread per connection keeps a waiting "/silent" request from holding up the next
            // client.
            new Thread(() => Handle(client)) { IsBackground = true }.Start();
        }
    }

    private void Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                string? request = reader.ReadLine();
                // Skips the request headers up to the blank line that ends them; a closed
                // connection gives null and ends the loop as well.
                while (!string.IsNullOrEmpty(reader.ReadLine()))
                {
                }
                // "GET /ok HTTP/1.1" splits into three parts and the second is the path. A missing
                // or broken request line falls back to "/", which is answered with 404.
                string path = request?.Split(' ') is { Length: >= 2 } parts ? parts[1] : "/";
                if (path == "/silent")
                {
                    // Accepts and never answers: only the probe's time-out ends the wait.
                    stopped.Wait();
                    return;
                }
                byte[] bytes = Encoding.UTF8.GetBytes(Answer(path));
                stream.Write(bytes);
            }
            catch (IOException)
            {
                // The probe gave up and closed the connection.
            }
        }
    }

    public void Dispose()
    {
        // Setting the event frees the silent handlers, and stopping the listener then ends the
        // accept loop.
        stopped.Set();
        listener.Stop();
    }
}

public class ConnectivityTests
{
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Offline means no usable text came back, neither means text came back without the marker. A
    /// login page or an empty 204 is therefore neither, while 299 and 500 are offline even though
    /// their bodies hold the marker.
    /// </summary>
    [Theory]
    [InlineData("/ok", ProbeResult.Online)]
    [InlineData("/moved", ProbeResult.Online)]
    [InlineData("/204", ProbeResult.Neither)]
    [InlineData("/299", ProbeResult.Offline)]
    [InlineData("/500", ProbeResult.Offline)]
    [InlineData("/late", ProbeResult.Neither)]
    [InlineData("/portal", ProbeResult.Neither)]
    public void TheProbeReadsTheFirst80CharactersOfAPassingAnswer(string path, ProbeResult expected)
    {
        using var server = new ProbeServer();
        string text = ConnectivityCheck.GetHtmlFromUri(server.Url(path), Quick);
        Assert.Equal(expected, ConnectivityCheck.Decide(text, ProbeServer.Marker));
        // A passing answer comes back at the full probe length however short its body is; a failed
        // one is empty.
        Assert.Equal(expected == ProbeResult.Offline ? 0 : ConnectivityCheck.ProbeLength, text.Length);
        if (path == "/204")
        {
            // A 204 has no body, so all 80 characters stay NUL. The text is not empty, which is
            // why the result is neither and not offline.
            Assert.Equal(new string('\0', 80), text);
        }
        if (path == "/moved")
        {
            Assert.StartsWith("<html>" + ProbeServer.Marker, text);
        }
    }

    [Fact]
    public void NoAnswerInTimeAndNoServerAreBothOffline()
    {
        using var server = new ProbeServer();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(string.Empty, ConnectivityCheck.GetHtmlFromUri(server.Url("/silent"), TimeSpan.FromMilliseconds(300)));
        // The lower bound shows that the 300 ms limit was really waited for, and the wide upper
        // bound leaves room for a slow machine.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.2, 5.0);

        // Opening and closing a listener yields a port that was free a moment ago, so the request
        // below meets no server.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        Assert.Equal(string.Empty, ConnectivityCheck.GetHtmlFromUri($"http://127.0.0.1:{port}/ok", Quick));
        // A malformed address has to give the same empty text instead of an exception.
        Assert.Equal(string.Empty, ConnectivityCheck.GetHtmlFromUri("not an address", Quick));
    }

    /// <summary>A menu with the check screen, probing <paramref name="path"/> of the server, and an empty "Lobby".</summary>
    private static (GameEngine Engine, ScriptedAds Ads) Screens(ProbeServer server, string path)
    {
        GameEngine engine = TestGame.Create();
        // The configuration is supplied before the menu scene loads, so the screens find the test
        // server's address and marker in it.
        engine.Singleton(() => VantorConfig.FromValues(new Dictionary<string, string>
        {
            [ConnectivityCheck.UrlKey] = server.Url(path),
            [ConnectivityCheck.MarkerKey] = ProbeServer.Marker,
            [ConnectivityCheck.TimeoutKey] = "2",
        }));
        var ads = new ScriptedAds();
        LoadingAds.Use(ads);
        engine.AddScene("Menu", _ =>
        {
            var main = new SceneObject("Main");
            var check = new SceneObject("Check");
            check.AddComponent<InternetCheckCanvas>().mainMenu = main;
            // The check screen starts hidden, as in the menu. Its component can still be fetched
            // from the inactive object on the next line.
            check.SetActive(false);
            main.AddComponent<MainCanvas>().internetCheckCanvas = check.GetComponent<InternetCheckCanvas>();
        });
        engine.AddEmptyScenes("Lobby");
        engine.Scenes.LoadNow("Menu");
        engine.Step();
        return (engine, ads);
    }

    /// <summary>
    /// Three outcomes: online enters the scene, neither leaves the menu as it was, and offline
    /// swaps the menu for the check screen.
    /// </summary>
    [Theory]
    [InlineData("/ok", "Lobby", false)]
    [InlineData("/portal", "Menu", false)]
    [InlineData("/500", "Menu", true)]
    public void TheOnlineButtonEntersTheSceneOnlyWhenOnlineAndShowsTheCheckScreenWhenOffline(string path, string scene, bool checkShown)
    {
        using var server = new ProbeServer();
        (GameEngine engine, ScriptedAds _) = Screens(server, path);
        using (engine)
        {
            SceneObject.Find("Main")!.GetComponent<MainCanvas>()!.LoadSceneIfOnline("Lobby");
            engine.Step();
            Assert.Equal(scene, SceneManager.ActiveSceneName);
            Assert.Equal(checkShown, SceneObject.Find("Check") is not null);
            // Find does not return inactive objects, so null means hidden while the menu is
            // loaded. In "Lobby", an empty scene, the object is gone altogether.
            Assert.Equal(checkShown || scene == "Lobby", SceneObject.Find("Main") is null);
        }
    }

    [Theory]
    [InlineData("/500", "Menu", true, 0)]
    [InlineData("/204", "Menu", false, 0)]
    [InlineData("/ok", "Lobby", false, 1)]
    public void RetryEntersTheSceneAndFetchesTheAdDocumentOnlyWhenOnline(string path, string scene, bool notFound, int downloads)
    {
        using var server = new ProbeServer();
        (GameEngine engine, ScriptedAds ads) = Screens(server, path);
        using (engine)
        {
            // Both references are taken while the menu is active, because Find would no longer
            // return it after it is hidden.
            SceneObject main = SceneObject.Find("Main")!;
            InternetCheckCanvas check = main.GetComponent<MainCanvas>()!.internetCheckCanvas!;
            // Sets up by hand the state an offline result leaves behind, so the retry is the only
            // probe in this test.
            main.SetActive(false);
            check.SceneObject.SetActive(true);
            check.OnRetry("Lobby");
            engine.Step();
            Assert.Equal(scene, SceneManager.ActiveSceneName);
            // Only the offline result logs the message. The 204 case logs nothing, yet it also
            // stays on the check screen and downloads nothing.
            Assert.Equal(notFound, engine.Logger.Messages().Contains("Connection Not Found"));
            Assert.Equal(downloads, ads.downloads);
            Assert.Equal(scene == "Menu", SceneObject.Find("Check") is not null);
        }
    }

    [Fact]
    public void CancelGoesBackToTheMenu()
    {
        using var server = new ProbeServer();
        (GameEngine engine, ScriptedAds _) = Screens(server, "/500");
        using (engine)
        {
            // The 500 answer brings up the check screen through the normal path, so cancel has to
            // undo a real switch: menu shown again, check screen hidden.
            SceneObject.Find("Main")!.GetComponent<MainCanvas>()!.LoadSceneIfOnline("Lobby");
            engine.Step();
            SceneObject.Find("Check")!.GetComponent<InternetCheckCanvas>()!.OnCancel();
            Assert.NotNull(SceneObject.Find("Main"));
            Assert.Null(SceneObject.Find("Check"));
        }
    }
}
