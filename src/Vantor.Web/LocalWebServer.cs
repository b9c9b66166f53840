/*
 * Runs a bare Kestrel server, without the ASP.NET Core host or routing, and answers requests from
 * one handler. StartAsync builds the server, which loads both JSON files once, then starts Kestrel
 * and learns the port it really got. Each request passes through HandleAsync, which picks the
 * reply by fixed path or by pattern and writes it with an explicit length. Requests can run at the
 * same time, so the counters, picture cache and room port they share are held in concurrent
 * collections or accessed through Interlocked and Volatile. The loaded JSON is only ever cloned,
 * never changed.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Vantor.Web;

/// <summary>
/// The HTTP side of the dedicated server for local play: the ad document (also at the path of its public home),
/// generated offer pictures, house interstitials and their store pages, click counting, the connectivity probe
/// page and an identity page (/hello) by which game instances recognise the server.
/// </summary>
public sealed partial class LocalWebServer : IAsyncDisposable
{
    /// <summary>The identity the /hello page reports.</summary>
    public const string ServiceName = "vantor-local-server";

    /// <summary>Where the public ad document lives; served here too.</summary>
    public const string DocumentPath = "/Kelmori/cross-promotion/raw/dev/cp.json";

    /// <summary>
    /// Once the cache holds this many entries, the next picture request empties it completely
    /// before looking up its own picture.
    /// </summary>
    private const int MaxCachedPictures = 64;

    private readonly LocalWebServerOptions options;
    private readonly Action<string> log;
    private readonly KestrelServer server;
    /// <summary>
    /// Null when no path was given or the file could not be read; its address then answers 404. The
    /// same holds for the house list.
    /// </summary>
    private readonly JsonNode? document;
    private readonly JsonNode? houseAds;
    /// <summary>
    /// Finished picture bytes by "kind/name", so an offer and a house ad with the same name stay
    /// apart.
    /// </summary>
    private readonly ConcurrentDictionary<string, byte[]> pictures = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> counts = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept as ticks because Interlocked works on a long but not on a DateTime.
    /// </summary>
    private long lastRequestTicks;
    private long requests;
    private int roomPort;

    private LocalWebServer(LocalWebServerOptions options, Action<string> log)
    {
        this.options = options;
        this.log = log;
        // The log must already be assigned here, since ReadJson reports failures through it.
        document = ReadJson(options.DocumentPath, "ad document");
        houseAds = ReadJson(options.HouseAdsPath, "house interstitial list");
        var kestrel = new KestrelServerOptions();
        kestrel.Listen(options.BindAddress, options.Port);
        kestrel.AddServerHeader = false;
        server = new KestrelServer(Options.Create(kestrel),
            new SocketTransportFactory(Options.Create(new SocketTransportOptions()), NullLoggerFactory.Instance),
            NullLoggerFactory.Instance);
        // Counting the start as activity keeps LastRequestUtc meaningful before anyone connects; a
        // zero would read as the year 1.
        lastRequestTicks = DateTime.UtcNow.Ticks;
        roomPort = options.RoomPort;
    }

    /// <summary>The port it listens on.</summary>
    public int Port { get; private set; }

    /// <summary>"http://address:port", the base of every address it hands out when a request names no host.</summary>
    public string BaseAddress => $"http://{(options.BindAddress.Equals(IPAddress.Any) ? IPAddress.Loopback : options.BindAddress)}:{Port}";

    /// <summary>UTC time of the last request (or of the start).</summary>
    public DateTime LastRequestUtc => new(Interlocked.Read(ref lastRequestTicks), DateTimeKind.Utc);

    /// <summary>
    /// Includes requests that end in 404 or 405, since counting comes before any check.
    /// </summary>
    public long RequestCount => Interlocked.Read(ref requests);

    /// <summary>The UDP port of the room server beside it, reported by /hello (0: none).</summary>
    public int RoomPort
    {
        // Volatile access lets a port set after start-up reach handlers running on other threads.
        get => Volatile.Read(ref roomPort);
        set => Volatile.Write(ref roomPort, value);
    }

    /// <summary>Clicks and views counted so far, by "kind/id".</summary>
    public IReadOnlyDictionary<string, int> Counts => counts;

    /// <summary>Starts listening; throws <see cref="IOException"/> when the address is in use.</summary>
    public static async Task<LocalWebServer> StartAsync(LocalWebServerOptions options, Action<string>? log = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var web = new LocalWebServer(options, log ?? (_ => { }));
        await web.server.StartAsync(new Application(web.HandleAsync), cancel).ConfigureAwait(false);
        // Kestrel replaces the requested address with the bound one, so this yields the real port
        // even when the options asked for 0.
        string bound = web.server.Features.Get<IServerAddressesFeature>()!.Addresses.First();
        web.Port = new Uri(bound).Port;
        return web;
    }

    public async ValueTask DisposeAsync()
    {
        // Open requests get two seconds to finish. When that runs out, the cancellation is
        // swallowed and the server is disposed anyway.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            await server.StopAsync(stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        server.Dispose();
    }

    /// <summary>
    /// Answers one request. The branches are tried in order and the first match wins; anything
    /// unmatched falls through to the 404 page at the end.
    /// </summary>
    private async Task HandleAsync(HttpContext context)
    {
        Interlocked.Exchange(ref lastRequestTicks, DateTime.UtcNow.Ticks);
        Interlocked.Increment(ref requests);
        HttpResponse response = context.Response;
        string path = context.Request.Path.Value ?? "/";
        // HEAD takes the same route as GET; Kestrel sends the headers, including the length, and
        // leaves out the body.
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        string origin = Origin(context.Request);
        Match match;
        if (path is "/cp.json" or DocumentPath)
        {
            await WriteJson(response, document, origin).ConfigureAwait(false);
        }
        else if (path == "/ads/house.json")
        {
            await WriteJson(response, houseAds, origin).ConfigureAwait(false);
        }
        else if ((match = PicturePattern().Match(path)).Success)
        {
            string kind = match.Groups[1].Value, name = match.Groups[2].Value;
            // The check comes before the lookup, so at 64 entries even a request for a cached
            // picture clears the cache and draws that picture again.
            if (pictures.Count >= MaxCachedPictures)
            {
                pictures.Clear();
            }
            // Two simultaneous first requests may both draw the picture, but only one result is
            // stored and both receive it.
            byte[] png = pictures.GetOrAdd(kind + "/" + name, _ => kind == "offers" ? AdPictures.Offer(Title(name)) : AdPictures.House("VANTOR " + Title(name)));
            response.ContentType = "image/png";
            response.ContentLength = png.Length;
            await response.Body.WriteAsync(png).ConfigureAwait(false);
        }
        else if ((match = CountPattern().Match(path)).Success)
        {
            string key = match.Groups[1].Value + "/" + match.Groups[2].Value;
            // The update is atomic: the first hit stores 1, and a competing hit makes the lambda
            // run again on the newer value, so none is lost.
            int total = counts.AddOrUpdate(key, 1, (_, n) => n + 1);
            log($"counted {key} ({total})");
            await WriteText(response, "text/plain; charset=utf-8", $"counted {key}: {total}").ConfigureAwait(false);
        }
        else if ((match = StorePattern().Match(path)).Success)
        {
            // For "kart-pro" the heading becomes "Vantor KART PRO".
            string title = WebUtility.HtmlEncode("Vantor " + Title(match.Groups[1].Value));
            await WriteText(response, "text/html; charset=utf-8",
                $"<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>{title}</title></head>" +
                $"<body style=\"font-family:sans-serif;background:#182040;color:#fff;text-align:center\"><h1>{title}</h1>" +
                "<p>The store page of this edition. On a phone this opens the store.</p></body></html>").ConfigureAwait(false);
        }
        else if (path == "/probe")
        {
            // The marker must sit within the page's first 80 characters.
            string marker = WebUtility.HtmlEncode(options.ProbeMarker);
            // The text before the marker takes 48 characters, which leaves 32 of the 80. The
            // default marker has 18 and so ends at character 66; anything added ahead of it uses
            // up that room.
            await WriteText(response, "text/html; charset=utf-8",
                $"<!doctype html><html itemscope itemtype=\"http://{marker}\" lang=\"en\"><head><title>Vantor</title></head><body>online</body></html>")
                .ConfigureAwait(false);
        }
        else if (path == "/hello")
        {
            // Built anew for each request, so it reports the room port as it is now.
            string hello = new JsonObject
            {
                ["service"] = ServiceName,
                ["pid"] = Environment.ProcessId,
                ["httpPort"] = Port,
                ["roomPort"] = RoomPort,
            }.ToJsonString();
            await WriteText(response, "application/json", hello).ConfigureAwait(false);
        }
        else
        {
            // The status has to be set before the body, because the first write sends the headers.
            response.StatusCode = StatusCodes.Status404NotFound;
            await WriteText(response, "text/html; charset=utf-8", "<!doctype html><html><body><h1>404 Not Found</h1></body></html>").ConfigureAwait(false);
        }
    }

    /// <summary>"scheme://host[:port]" as the client addressed the server (Kestrel has validated the host), else the bound address.</summary>
    private string Origin(HttpRequest request) =>
        request.Host.HasValue ? $"{request.Scheme}://{request.Host.Value}" : BaseAddress;

    private async Task WriteJson(HttpResponse response, JsonNode? source, string origin)
    {
        if (source is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        // Addresses depend on the host the client used, so they are filled into a copy. Filling
        // the shared document would fix the first client's origin for everyone, as the strings
        // would no longer start with "/".
        JsonNode copy = source.DeepClone();
        FillAddresses(copy, origin);
        await WriteText(response, "application/json; charset=utf-8", copy.ToJsonString(new JsonSerializerOptions { WriteIndented = true })).ConfigureAwait(false);
    }

    /// <summary>Every string under a key ending in "Url" that starts with "/" becomes an address on this server.</summary>
    internal static void FillAddresses(JsonNode node, string origin)
    {
        switch (node)
        {
            case JsonObject obj:
                // The keys are copied first because assigning to a property while enumerating the
                // object would throw.
                foreach (string key in obj.Select(p => p.Key).ToArray())
                {
                    JsonNode? value = obj[key];
                    // "imageUrl": "/ads/house/a.png" gets the origin in front. Text starting with
                    // "//" already names a host and is kept, and so are numbers. The key test is
                    // case-sensitive, so a plain "url" does not count.
                    if (value is JsonValue v && key.EndsWith("Url", StringComparison.Ordinal) && v.TryGetValue(out string? text) &&
                        text.StartsWith('/') && !text.StartsWith("//", StringComparison.Ordinal))
                    {
                        obj[key] = origin + text;
                    }
                    else if (value is not null)
                    {
                        FillAddresses(value, origin);
                    }
                }
                break;
            case JsonArray array:
                // Strings directly inside an array have no key and stay as they are; only objects
                // nested in it can be changed.
                foreach (JsonNode? item in array)
                {
                    if (item is not null)
                    {
                        FillAddresses(item, origin);
                    }
                }
                break;
        }
    }

    private static async Task WriteText(HttpResponse response, string contentType, string text)
    {
        // The length header counts bytes, not characters: "é" is one character but two bytes in
        // UTF-8.
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        response.ContentType = contentType;
        response.ContentLength = bytes.Length;
        await response.Body.WriteAsync(bytes).ConfigureAwait(false);
    }

    /// <summary>
    /// A null path means the document is not wanted and returns null silently. A missing,
    /// unreadable or malformed file is logged and also gives null, so the server still starts.
    /// </summary>
    private JsonNode? ReadJson(string? path, string what)
    {
        if (path is null)
        {
            return null;
        }
        try
        {
            // A file holding only the word null parses to a null reference; throwing here sends it
            // down the same logged path as broken JSON.
            return JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
                ?? throw new JsonException("the file holds null");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log($"error: the {what} '{path}' cannot be served: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// "kart-pro_2" becomes "KART PRO 2".
    /// </summary>
    private static string Title(string name) => name.Replace('-', ' ').Replace('_', ' ').ToUpperInvariant();

    /// <summary>
    /// Names are 1 to 40 letters, digits, underscores or hyphens, so a captured name contains no
    /// dot or slash. A longer name simply does not match and ends as a 404.
    /// </summary>
    [GeneratedRegex("^/ads/(offers|house)/([A-Za-z0-9_-]{1,40})\\.png$")]
    private static partial Regex PicturePattern();

    /// <summary>
    /// Limiting the kind to click or view keeps other words out of the count keys.
    /// </summary>
    [GeneratedRegex("^/ads/count/(click|view)/([A-Za-z0-9_-]{1,40})$")]
    private static partial Regex CountPattern();

    [GeneratedRegex("^/store/([A-Za-z0-9_-]{1,40})$")]
    private static partial Regex StorePattern();

    /// <summary>
    /// The adapter Kestrel needs when it runs without a host: it wraps each request's features in
    /// an HttpContext and passes that to the handler.
    /// </summary>
    private sealed class Application : IHttpApplication<HttpContext>
    {
        private readonly Func<HttpContext, Task> handle;

        public Application(Func<HttpContext, Task> handle)
        {
            this.handle = handle;
        }

        public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

        public Task ProcessRequestAsync(HttpContext context) => handle(context);

        public void DisposeContext(HttpContext context, Exception? exception)
        {
        }
    }
}
