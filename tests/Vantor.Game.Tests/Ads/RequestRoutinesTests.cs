/*
 * Covers the queue and the callbacks of RequestRoutines.Shared: text and picture requests, their
 * limits and their failures. Most tests pair an engine with a loopback server through AdFixture,
 * set a route, make a request and then step frames until a callback or a logged error appears.
 * Stepping is essential, since queued pictures start and results are delivered as frames pass.
 * Tests of failures step a few frames more before asserting that no callback came.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;
using Vantor.Ads;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Engine.UI;

namespace Vantor.Game.Tests.Ads;

public class RequestRoutinesTests
{
    /// <summary>
    /// Once the listener has stopped, nothing listens on the port it was given, so a connection
    /// there is refused.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public void PicturesStartOnePerFrameAtMostTenAtATimeAndEndedOnesFreeTheirSlots()
    {
        using var ads = new AdFixture();
        var gates = new TaskCompletionSource[12];
        for (int i = 0; i < gates.Length; i++)
        {
            // Each gate holds back one picture's answer, so the test decides when a request ends.
            // Asynchronous continuations keep the server's handler from running on the test thread
            // inside SetResult.
            var gate = gates[i] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            byte[] png = AdFixture.Png(8, 4);
            bool broken = i == 1;
            ads.Http.Route($"/p{i}.png", async c =>
            {
                await gate.Task;
                await c.Response.Body.WriteAsync(broken ? "<html>not a picture</html>"u8.ToArray() : png);
            });
        }
        RequestRoutines routines = RequestRoutines.Shared;
        var delivered = new List<int>();
        for (int i = 0; i < gates.Length; i++)
        {
            // The index travels as the caller's value, so the callback can tell which picture
            // arrived.
            routines.GetTexture($"{ads.Http.Url($"/p{i}.png")}", (Texture t, int n) => delivered.Add(n), i);
        }
        Assert.Equal(12, routines.QueuedTextureRequests);
        var running = new List<int>();
        for (int frame = 0; frame < 14; frame++)
        {
            ads.Engine.Step();
            running.Add(routines.currentTextureRequests);
        }
        // Twelve are queued and one starts per frame, so the count climbs to 10 in ten frames and
        // stays there for the last four, leaving 12 - 10 = 2 queued.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10, 10, 10], running);
        Assert.Equal(2, routines.QueuedTextureRequests);

        // The broken picture ends with a logged failure and frees its slot; the eleventh starts in its place.
        gates[1].SetResult();
        Assert.True(LoopbackHttp.StepUntil(ads.Engine, () => routines.QueuedTextureRequests == 1));
        Assert.Contains(ads.Engine.Logger.Messages(LogLevel.Error), m => m.Contains("/p1.png", StringComparison.Ordinal));
        // One slot was freed and taken again, so the count is back at ten while the queue went
        // from 2 to 1.
        Assert.Equal(10, routines.currentTextureRequests);
        // The request itself reaches the server from a worker thread, a moment later.
        Assert.True(LoopbackHttp.StepUntil(ads.Engine, () => ads.Http.Hits("/p10.png") == 1));
        // The twelfth picture is still queued, so the server must not have seen it.
        Assert.Equal(0, ads.Http.Hits("/p11.png"));

        foreach (TaskCompletionSource gate in gates)
        {
            // Gate 1 is already complete and SetResult would throw on it, so the Try form is used
            // for the whole set.
            gate.TrySetResult();
        }
        // Eleven of the twelve are delivered, as the broken one never calls back. The answers may
        // arrive in any order, so the indexes are sorted before they are compared.
        Assert.True(LoopbackHttp.StepUntil(ads.Engine, () => delivered.Count == 11 && routines.currentTextureRequests == 0));
        Assert.Equal(Enumerable.Range(0, 12).Where(n => n != 1), delivered.Order());
    }

    [Fact]
    public void AnUnreachableHostIsLoggedAndNeverCalledBack()
    {
        using var ads = new AdFixture();
        string url = $"http://127.0.0.1:{ClosedPort()}/cp.json";
        int calls = 0;
        RequestRoutines.Shared.GetText(url, (string _, byte[] _, int _) => calls++, 0);
        RequestRoutines.Shared.GetTexture(url, (Texture _, int _) => calls++, 0);
        // Text and picture requests share the address, and each must log its own error, which
        // makes two.
        Assert.True(LoopbackHttp.StepUntil(ads.Engine, () => ads.Engine.Logger.Messages(LogLevel.Error).Count(m => m.Contains(url, StringComparison.Ordinal)) == 2));
        Assert.Contains(ads.Engine.Logger.Messages(LogLevel.Error), m => m.StartsWith($"RequestRoutines - GET {url} failed: ", StringComparison.Ordinal));
        // Gives a late callback the chance to show itself before the count is checked.
        ads.Engine.StepFrames(5);
        Assert.Equal(0, calls);
        Assert.Equal(0, RequestRoutines.Shared.currentTextureRequests);
    }

    [Fact]
    public void ANotFoundPageIsDeliveredAsTextWithTheCallersValue()
    {
        using var ads = new AdFixture();
        ads.Http.Text("/gone", "<h1>Nothing here</h1>", status: 404, type: "text/html; charset=utf-8");
        (string Text, int Bytes, string Data)? answer = null;
        var data = "mine";
        RequestRoutines.Shared.GetText(ads.Http.Url("/gone"), (string text, byte[] bytes, string d) => answer = (text, bytes.Length, d), data);
        Assert.True(LoopbackHttp.StepUntil(ads.Engine, () => answer is not null));
        // A 404 status is not a failure here: the page arrives like any other text. Its 21 bytes
        // are 4 for the opening tag, 12 for the words and 5 for the closing tag.
        Assert.Equal(("<h1>Nothing here</h1>", 21, "mine"), answer!.Value);
        Assert.Same(data, answer.Value.Data);

        // A document saved with a byte-order mark reads as its text alone.
        ads.Http.Bytes("/bom.json", [0xEF, 0xBB, 0xBF, .. "{\"GamesData\":[]}"u8.ToArray()], "application/json");
        string? text = null;
        RequestRoutines.Shared.GetText(ads.Http.Url("/bom.json"), (string t, byte[] _, int _) => text = t, 0);
        Assert.True(LoopbackHttp.StepUntil(ads.Engine, () => text is not null));
        Assert.Equal("{\"GamesData\":[]}", text);
        Assert.Empty(AdGamesData.Parse(text!).GamesData);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOversizedBodyIsRefusedAndLogged(bool picture)
    {
        using var ads = new AdFixture();
        ads.Engine.Application.Web.MaxBytes = 1000;
        // The 5000 bytes after the picture exceed the limit of 1000 by themselves, however small
        // the PNG turns out.
        ads.Http.Bytes("/big", AdFixture.Png(400, 400).Concat(new byte[5000]).ToArray());
        int calls = 0;
        if (picture)
        {
            RequestRoutines.Shared.GetTexture(ads.Http.Url("/big"), (Texture _, int _) => calls++, 0);
        }
        else
        {
            RequestRoutines.Shared.GetText(ads.Http.Url("/big"), (string _, byte[] _, int _) => calls++, 0);
        }
        Assert.True(LoopbackHttp.StepUntil(ads.Engine, () => ads.Engine.Logger.Messages(LogLevel.Error).Any(m => m.Contains("larger than the limit of 1000 bytes", StringComparison.Ordinal))));
        ads.Engine.StepFrames(3);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void APictureTooLargeToDecodeIsRefusedBeforeDecoding()
    {
        using var ads = new AdFixture();
        // A valid PNG header claiming 5000x10 pixels; refused from its header alone.
        ads.Http.Bytes("/wide.png", AdFixture.Png(5000, 10));
        RequestRoutines.Shared.GetTexture(ads.Http.Url("/wide.png"), (Texture _, int _) => Assert.Fail("called back"), 0);
        Assert.True(LoopbackHttp.StepUntil(ads.Engine, () => ads.Engine.Logger.Messages(LogLevel.Error).Any(m => m.Contains("5000x10", StringComparison.Ordinal))));
    }

    [Fact]
    public void ASlowServerNeverHoldsUpAFrame()
    {
        using var ads = new AdFixture();
        // One gate holds both requests, so neither can finish until the frames have been counted.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        ads.Http.Route("/slow", async c =>
        {
            await gate.Task;
            await c.Response.WriteAsync("late");
        });
        string? text = null;
        RequestRoutines.Shared.GetText(ads.Http.Url("/slow"), (string t, byte[] _, int _) => text = t, 0);
        RequestRoutines.Shared.GetTexture(ads.Http.Url("/slow"), (Texture _, int _) => { }, 0);
        // Frames go on while both requests wait on the server.
        Assert.True(LoopbackHttp.StepUntil(ads.Engine, () => ads.Http.Hits("/slow") == 2));
        int frame = ads.Engine.Clock.FrameCount;
        ads.Engine.StepFrames(30);
        Assert.Equal(frame + 30, ads.Engine.Clock.FrameCount);
        Assert.Null(text);
        gate.SetResult();
        Assert.True(LoopbackHttp.StepUntil(ads.Engine, () => text == "late"));
    }

    /// <summary>
    /// Two rows are valid addresses with other schemes and one is empty; all must end in the same
    /// logged error. No server is needed, because nothing may be sent.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("")]
    public void AddressesThatAreNotWebAddressesAreRefused(string url)
    {
        using GameEngine engine = TestGame.Create();
        int calls = 0;
        RequestRoutines.Shared.GetText(url, (string _, byte[] _, int _) => calls++, 0);
        engine.StepFrames(2);
        Assert.Equal(0, calls);
        Assert.Contains(engine.Logger.Messages(LogLevel.Error), m => m.Contains("is not an http or https address", StringComparison.Ordinal));
    }
}
