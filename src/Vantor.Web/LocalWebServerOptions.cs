using System.Net;

namespace Vantor.Web;

/// <summary>What the local HTTP side serves and where it listens.</summary>
public sealed class LocalWebServerOptions
{
    public IPAddress BindAddress { get; set; } = IPAddress.Loopback;

    /// <summary>0 picks a free port.</summary>
    public int Port { get; set; }

    /// <summary>The ad document (relative addresses in it are filled with the server's own address).</summary>
    public string? DocumentPath { get; set; }

    /// <summary>The list of house interstitials (same rule for its addresses).</summary>
    public string? HouseAdsPath { get; set; }

    /// <summary>Text the probe page carries within its first 80 characters.</summary>
    public string ProbeMarker { get; set; } = "schema.org/WebPage";

    /// <summary>The UDP port of the room server beside it, reported by /hello (0: none).</summary>
    public int RoomPort { get; set; }
}
