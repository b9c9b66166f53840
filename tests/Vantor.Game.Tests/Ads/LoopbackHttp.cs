/*
 * Runs Kestrel directly, without a web host, so tests can exchange real HTTP traffic with code
 * under test. The constructor returns once the server listens, and tests then fill the route table
 * through Route, Text or Bytes. App looks up each request in that table on the server's threads
 * and counts it, while the test thread reads the counts. StepUntil goes with this: it keeps the
 * engine stepping while answers arrive from those other threads.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Vantor.Engine;
using Vantor.Engine.Timing;

namespace Vantor.Game.Tests.Ads;

/// <summary>A real HTTP server on 127.0.0.1 (free port) whose routes a test sets, counting the requests per path.</summary>
internal sealed class LoopbackHttp : IDisposable
{
    private readonly KestrelServer server;
    /// <summary>
    /// Written by the test while server threads read it, hence the concurrent map. Keys are
    /// case-sensitive paths without the query string.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<HttpContext, Task>> routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> hits = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> texts = new(StringComparer.Ordinal);

    public LoopbackHttp()
    {
        var options = new KestrelServerOptions();
        options.Listen(IPAddress.Loopback, 0);
        server = new KestrelServer(Options.Create(options),
            new SocketTransportFactory(Options.Create(new SocketTransportOptions()), NullLoggerFactory.Instance), NullLoggerFactory.Instance);
        // Blocks because a constructor cannot await. The real port is known only after the start,
        // as port 0 leaves the choice to the system, so Port has to be read after this line.
        server.StartAsync(new App(this), CancellationToken.None).GetAwaiter().GetResult();
        Port = new Uri(server.Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public int Hits(string path) => hits.TryGetValue(path, out int n) ? n : 0;

    /// <summary>
    /// A later call for the same path replaces its handler, so a test can change an answer midway.
    /// </summary>
    public void Route(string path, Func<HttpContext, Task> handler) => routes[path] = handler;

    /// <summary>The body last given to <see cref="Text"/> for a path.</summary>
    public string Routes(string path) => texts.TryGetValue(path, out string? body) ? body : string.Empty;

    public void Text(string path, string body, int status = 200, string type = "text/plain; charset=utf-8")
    {
        // Filled here alone, so Routes gives an empty string for a path set only through Route or
        // Bytes.
        texts[path] = body;
        Route(path, async c =>
        {
            c.Response.StatusCode = status;
            c.Response.ContentType = type;
            await c.Response.WriteAsync(body);
        });
    }

    public void Bytes(string path, byte[] body, string type = "image/png") =>
        Route(path, async c =>
        {
            c.Response.ContentType = type;
            await c.Response.Body.WriteAsync(body);
        });

    public void Dispose()
    {
        // A handler may still be held by a test's gate; the token limits the wait for such
        // requests to 2 s.
        server.StopAsync(new CancellationTokenSource(2000).Token).GetAwaiter().GetResult();
        server.Dispose();
    }

    /// <summary>Steps frames until the condition holds, bounded by wall time (not frames), so a busy machine cannot make it fail.</summary>
    public static bool StepUntil(GameEngine engine, Func<bool> condition, double seconds = 5)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the first step, so one that already holds costs no frame,
        // and again after each step before the time limit is looked at.
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }
            engine.Step();
            // Yields the processor so that server and worker threads can progress between frames.
            Thread.Sleep(1);
        }
        return true;
    }

    private sealed class App : IHttpApplication<HttpContext>
    {
        private readonly LoopbackHttp owner;

        public App(LoopbackHttp owner)
        {
            this.owner = owner;
        }

        public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

        public async Task ProcessRequestAsync(HttpContext context)
        {
            string path = context.Request.Path.Value ?? "/";
            // Counted before the handler runs, so a request that its handler is holding back
            // already shows in Hits, as do requests without a route.
            owner.hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (owner.routes.TryGetValue(path, out Func<HttpContext, Task>? handler))
            {
                await handler(context);
                return;
            }
            context.Response.StatusCode = 404;
            await context.Response.Body.WriteAsync(Encoding.UTF8.GetBytes("<html><body>Not here</body></html>"));
        }

        public void DisposeContext(HttpContext context, Exception? exception)
        {
        }
    }
}
