using Vantor.Engine;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Frontend;
using Vantor.Engine.Timing;

namespace Vantor.Ads;

/// <summary>
/// Chooses, for a windowed game, where ads come from: the configured addresses, or the local background server
/// when "AdConfigUrl" is empty (started off the calling thread; "none" switches ads off), and which interstitial SDK runs ("AdServer":
/// "none" for none, an address for that server's house interstitials, empty for the document's own server).
/// </summary>
public static class AdSetup
{
    /// <summary>Above every menu screen: while an ad is up, the back key closes the ad and nothing behind it.</summary>
    public const int OverlayScreenOrder = 1000;

    /// <summary>The path of the house interstitial list on an ad server.</summary>
    public const string HouseListPath = "/ads/house.json";

    /// <summary>Where the local server serves the ad document.</summary>
    public const string LocalDocumentPath = "/Kelmori/cross-promotion/raw/dev/cp.json";

    public static void ConfigureWindowedGame(GameEngine engine, VantorConfig config, Func<LocalServerOptions> localServer)
    {
        string? documentUrl = config.Get("AdConfigUrl");
        string? adServer = config.Get("AdServer");
        string publisherId = config.Get("AdPublisherId") ?? string.Empty;
        if (string.Equals(documentUrl, "none", StringComparison.OrdinalIgnoreCase))
        {
            // Ads switched off for this installation: no document, no local server, no SDK.
            engine.Application.AdSdk = new NullAdSdk(engine.Logger);
            return;
        }

        Task<string?> document;
        Task<string?> houseList;
        if (documentUrl is null)
        {
            Task<LocalServerEndpoints?> local = LocalServer.Install(engine, localServer()).Start();
            document = local.ContinueWith(t => t.Result?.Url(LocalDocumentPath), TaskScheduler.Default);
            houseList = local.ContinueWith(t => t.Result?.Url(HouseListPath), TaskScheduler.Default);
        }
        else
        {
            document = Task.FromResult<string?>(documentUrl);
            houseList = Task.FromResult(Uri.TryCreate(documentUrl, UriKind.Absolute, out Uri? uri) ? uri.GetLeftPart(UriPartial.Authority) + HouseListPath : null);
        }
        if (adServer is not null && !string.Equals(adServer, "none", StringComparison.OrdinalIgnoreCase))
        {
            houseList = Task.FromResult<string?>(adServer);
        }
        engine.Application.AdSdk = string.Equals(adServer, "none", StringComparison.OrdinalIgnoreCase)
            ? new NullAdSdk(engine.Logger)
            : new HouseAdSdk(engine, houseList) { OverlayCreated = TakeKeys };
        AdSettings.Current.Enable(document, publisherId);
    }

    /// <summary>Makes an ad overlay the screen that has the keys: Enter presses its focused button, Escape closes it.</summary>
    public static void TakeKeys(SceneObject overlay, Action close)
    {
        MenuScreen screen = overlay.AddComponent<MenuScreen>();
        screen.back = close;
        screen.order = OverlayScreenOrder;
    }
}
