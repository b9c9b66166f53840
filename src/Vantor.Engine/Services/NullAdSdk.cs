namespace Vantor.Engine.Services;

/// <summary>The SDK of a build without an ad network: nothing is ever available and nothing is shown.</summary>
public sealed class NullAdSdk : IAdSdk
{
    private readonly Logger? logger;

    public NullAdSdk(Logger? logger = null)
    {
        this.logger = logger;
    }

    public string Name => "none";

    public void SetConsent(bool given)
    {
    }

    public void Start(string publisherId, int options)
    {
    }

    public void FetchInterstitial()
    {
    }

    public bool IsInterstitialAvailable() => false;

    public void ShowInterstitial()
    {
    }

    public void ShowTestScreen() => logger?.Info("AdSdk - No ad network is configured; there is nothing to test.");

    public void SetDisplayListener(Action<string, string>? listener)
    {
    }
}
