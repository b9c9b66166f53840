using System.Globalization;
using Vantor.Core;
using Vantor.Engine.Services;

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

    /// <summary>The local server's probe page, probed when no <c>ProbeUrl</c> is configured.</summary>
    public const string LocalProbePath = "/probe";

    /// <summary>The marker when none is configured (the local server's default too).</summary>
    public const string DefaultMarker = "schema.org/WebPage";

    /// <summary>
    /// The configured probe page; without one, the local server's (empty while it is not known yet, which probes
    /// as offline, so Retry works once it is up).
    /// </summary>
    public static string ProbeAddress => VantorConfig.Current.Get(UrlKey) ?? LocalServer.Current?.Endpoints?.Url(LocalProbePath) ?? string.Empty;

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
        using BlockingResponse? response = WebRequests.GetBlocking(resource, timeout, maxBytes: 4 * ProbeLength);
        if (response is null || response.StatusCode < 200 || response.StatusCode > 298)
        {
            return string.Empty;
        }
        char[] buffer = new char[ProbeLength];
        using var reader = new StreamReader(response.Body, response.Encoding);
        // The body is all here already: read until the buffer is full or the body ends.
        int filled = 0;
        int read;
        while (filled < ProbeLength && (read = reader.Read(buffer, filled, ProbeLength - filled)) > 0)
        {
            filled += read;
        }
        return new string(buffer);
    }
}
