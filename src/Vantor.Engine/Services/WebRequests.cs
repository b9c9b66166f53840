using System.Net;
using System.Net.Http.Headers;
using System.Text;
using StbImageSharp;
using Vantor.Engine.UI;

namespace Vantor.Engine.Services;

/// <summary>
/// Background HTTP GETs on one shared client (time-outs, redirects followed, bodies size-limited) and the one
/// blocking GET the connectivity probe needs. Results never reach game code off the main thread: callers poll
/// <see cref="WebRequest.IsDone"/> from a routine.
/// </summary>
public sealed class WebRequests
{
    /// <summary>Largest body accepted (text or picture); a larger one fails the request.</summary>
    public const int DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>Largest picture side accepted before decoding, so a small file cannot ask for gigabytes of pixels.</summary>
    public const int MaxPictureSide = 4096;

    private static readonly HttpClient Shared = CreateClient(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(20));

    /// <summary>Largest body accepted by this engine's requests.</summary>
    public int MaxBytes { get; set; } = DefaultMaxBytes;

    /// <summary>Starts a GET whose body is kept as bytes (and text).</summary>
    public WebRequest Get(string? url) => Start(url, decodePicture: false);

    /// <summary>Starts a GET whose body is decoded as a picture (PNG, JPEG, BMP, TGA, GIF) off the main thread.</summary>
    public WebRequest GetPicture(string? url) => Start(url, decodePicture: true);

    /// <summary>
    /// A blocking GET with its own time-out: the status code and the body, or null when no answer arrived (refused,
    /// unresolvable, timed out, not HTTP). Only for the connectivity probe; everything else goes through <see cref="Get"/>.
    /// </summary>
    public static BlockingResponse? GetBlocking(string? url, TimeSpan timeout, int maxBytes = 64 * 1024)
    {
        if (!IsWebAddress(url, out Uri? uri))
        {
            return null;
        }
        try
        {
            using var cancel = new CancellationTokenSource(timeout);
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage response = Shared.Send(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            using Stream body = response.Content.ReadAsStream(cancel.Token);
            var copy = new MemoryStream();
            var buffer = new byte[8192];
            int n;
            while (copy.Length < maxBytes && (n = body.Read(buffer, 0, (int)Math.Min(buffer.Length, maxBytes - copy.Length))) > 0)
            {
                copy.Write(buffer, 0, n);
            }
            copy.Position = 0;
            return new BlockingResponse((int)response.StatusCode, copy, EncodingOf(response.Content.Headers.ContentType));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>An absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url, out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host);

    private WebRequest Start(string? url, bool decodePicture)
    {
        var request = new WebRequest(url ?? string.Empty, decodePicture);
        if (!IsWebAddress(url, out Uri? uri))
        {
            request.Error = $"'{url}' is not an http or https address";
            request.IsDone = true;
            return request;
        }
        int cap = MaxBytes;
        _ = Task.Run(() => RunAsync(request, uri!, cap));
        return request;
    }

    private static async Task RunAsync(WebRequest request, Uri uri, int cap)
    {
        // The client's time-out ends waiting for the headers; this one also bounds a body that trickles in.
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            using HttpResponseMessage response = await Shared.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            request.StatusCode = (int)response.StatusCode;
            request.BodyEncoding = EncodingOf(response.Content.Headers.ContentType);
            if (response.Content.Headers.ContentLength > cap)
            {
                throw new InvalidDataException($"the body of {response.Content.Headers.ContentLength} bytes is larger than the limit of {cap} bytes");
            }
            await using Stream body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var copy = new MemoryStream();
            var buffer = new byte[16384];
            int n;
            while ((n = await body.ReadAsync(buffer, cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (copy.Length + n > cap)
                {
                    throw new InvalidDataException($"the body is larger than the limit of {cap} bytes");
                }
                copy.Write(buffer, 0, n);
            }
            request.Bytes = copy.ToArray();
            if (request.DecodesPicture)
            {
                request.Picture = DecodePicture(request.Bytes, uri.AbsolutePath);
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException or InvalidDataException)
        {
            request.Error = e is TaskCanceledException or OperationCanceledException ? "the request timed out" : Describe(e);
            request.Bytes = [];
            request.Picture = null;
        }
        finally
        {
            request.IsDone = true;
        }
    }

    private static Texture DecodePicture(byte[] bytes, string name)
    {
        ImageInfo? info;
        using (var stream = new MemoryStream(bytes, writable: false))
        {
            info = ImageInfo.FromStream(stream);
        }
        if (info is null)
        {
            throw new InvalidDataException($"the body ({bytes.Length} bytes) is not a picture");
        }
        if (info.Value.Width > MaxPictureSide || info.Value.Height > MaxPictureSide)
        {
            throw new InvalidDataException($"the picture of {info.Value.Width}x{info.Value.Height} pixels is larger than {MaxPictureSide}x{MaxPictureSide}");
        }
        return Texture.Decode(bytes, name);
    }

    private static string Describe(Exception e)
    {
        // The innermost message names the cause (connection refused, name not resolved); keep the outer one too.
        Exception inner = e;
        while (inner.InnerException is not null)
        {
            inner = inner.InnerException;
        }
        return ReferenceEquals(inner, e) || e.Message.Contains(inner.Message, StringComparison.Ordinal) ? e.Message : $"{e.Message} ({inner.Message})";
    }

    private static Encoding? EncodingOf(MediaTypeHeaderValue? type)
    {
        if (type?.CharSet is not { Length: > 0 } charset)
        {
            return null;
        }
        try
        {
            return Encoding.GetEncoding(charset.Trim('"'));
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    internal static HttpClient CreateClient(TimeSpan connectTimeout, TimeSpan timeout) =>
        new(new SocketsHttpHandler
        {
            ConnectTimeout = connectTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 10,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
        })
        {
            Timeout = timeout,
        };
}
