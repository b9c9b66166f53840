using System.Globalization;
using System.Net;
using System.Text;
using Vantor.Core;

namespace Vantor.Frontend;

/// <summary>
/// The connectivity probe: a blocking GET of a known page whose first 80 characters must hold a marker. The call
/// blocks the main thread, so it is bounded by <c>ProbeTimeoutSeconds</c> (3 s unless configured).
/// </summary>
public static class ConnectivityCheck
{
    public const int ProbeLength = 80;
    public const double DefaultTimeoutSeconds = 3;
    public const string UrlKey = "ProbeUrl";
    public const string MarkerKey = "ProbeMarker";
    public const string TimeoutKey = "ProbeTimeoutSeconds";

    /// <summary>What an empty <c>ProbeUrl</c> probes: the page of the local game server.</summary>
    public const string LocalProbeAddress = "http://127.0.0.1:5056/probe";

    /// <summary>The marker when none is configured.</summary>
    public const string DefaultMarker = "vantor-online";

    // One client for the run; redirects are followed (the default). The time-out is per call.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>The configured probe page; the local server's when none is set.</summary>
    public static string ProbeAddress => VantorConfig.Current.Get(UrlKey) ?? LocalProbeAddress;

    public static string Marker => VantorConfig.Current.Get(MarkerKey) ?? DefaultMarker;

    public static TimeSpan ProbeTimeout =>
        double.TryParse(VantorConfig.Current.Get(TimeoutKey), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && double.IsFinite(s)
            ? TimeSpan.FromSeconds(s)
            : TimeSpan.FromSeconds(DefaultTimeoutSeconds);

    /// <summary>Probes the configured page and says what its answer means.</summary>
    public static ProbeResult Probe() => Decide(GetHtmlFromUri(ProbeAddress), Marker);

    /// <summary>Empty is offline; text holding the marker (same case) is online; any other text is neither.</summary>
    public static ProbeResult Decide(string text, string marker) =>
        text.Length == 0 ? ProbeResult.Offline : text.Contains(marker, StringComparison.Ordinal) ? ProbeResult.Online : ProbeResult.Neither;

    /// <summary>The probe with the configured time-out.</summary>
    public static string GetHtmlFromUri(string resource) => GetHtmlFromUri(resource, ProbeTimeout);

    /// <summary>
    /// GETs <paramref name="resource"/> (blocking, redirects followed). Empty when nothing answers in time or the
    /// status is outside 200..298; otherwise exactly 80 characters: the body's first ones, NUL where it had none.
    /// </summary>
    public static string GetHtmlFromUri(string resource, TimeSpan timeout)
    {
        if (!Uri.TryCreate(resource, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return string.Empty;
        }
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage response = Client.Send(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            int status = (int)response.StatusCode;
            if (status < 200 || status > 298)
            {
                return string.Empty;
            }
            char[] buffer = new char[ProbeLength];
            using Stream body = response.Content.ReadAsStream(cancel.Token);
            using var reader = new StreamReader(body, Encoding.UTF8);
            // Read until the buffer is full or the body ends: a page that arrives in small pieces still shows its
            // first 80 characters.
            int filled = 0;
            while (filled < ProbeLength)
            {
                int read = reader.ReadAsync(buffer.AsMemory(filled), cancel.Token).AsTask().GetAwaiter().GetResult();
                if (read == 0)
                {
                    break;
                }
                filled += read;
            }
            return new string(buffer);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or WebException or InvalidOperationException)
        {
            return string.Empty;
        }
    }
}
