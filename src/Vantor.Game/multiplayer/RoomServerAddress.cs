using System.Globalization;
using Vantor.Core;

namespace Vantor.Multiplayer;

/// <summary>
/// Where the room server is: the setting "RoomServer" ("host:port", in vantor.json or VANTOR_ROOMSERVER), else the
/// local background server on 127.0.0.1, found or started on first use.
/// </summary>
public static class RoomServerAddress
{
    public const string SettingKey = "RoomServer";

    /// <summary>Parses "host:port" (an IPv6 host in brackets); null for anything else.</summary>
    public static (string Host, int Port)? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        text = text.Trim();
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
        {
            return null;
        }
        string host = text[..colon];
        if (host.StartsWith('[') && host.EndsWith(']'))
        {
            host = host[1..^1];
        }
        if (host.Length == 0 || host.Contains(':') && !text.StartsWith('['))
        {
            return null;
        }
        return int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is > 0 and <= 65535
            ? (host, port)
            : null;
    }

    /// <summary>
    /// The address to connect to, resolved off the main thread: the configured one, or the local server's room port.
    /// Completes with null (and logs why) when there is none.
    /// </summary>
    public static Task<(string Host, int Port)?> Resolve(VantorConfig config)
    {
        string? configured = config.Get(SettingKey);
        if (configured is not null)
        {
            if (Parse(configured) is { } address)
            {
                return Task.FromResult<(string, int)?>(address);
            }
            Vantor.Engine.Services.Log.Error($"PlayerNetwork - The setting {SettingKey} '{configured}' is not host:port.");
            return Task.FromResult<(string, int)?>(null);
        }
        if (LocalServer.Current is not { } local)
        {
            Vantor.Engine.Services.Log.Error($"PlayerNetwork - No room server: set {SettingKey} (host:port) in vantor.json or VANTOR_ROOMSERVER.");
            return Task.FromResult<(string, int)?>(null);
        }
        return local.Start().ContinueWith(
            t => t.Result is { } endpoints ? ("127.0.0.1", endpoints.RoomPort) : ((string, int)?)null,
            TaskScheduler.Default);
    }
}
