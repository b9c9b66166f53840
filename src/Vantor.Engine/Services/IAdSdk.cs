namespace Vantor.Engine.Services;

/// <summary>
/// The interstitial advertising SDK as the game uses it. Every call is made on the main thread; the SDK calls its
/// display listener there too.
/// </summary>
public interface IAdSdk
{
    /// <summary>A short name for logs and the test screen ("house", "none").</summary>
    string Name { get; }

    /// <summary>Records whether data-protection consent was given.</summary>
    void SetConsent(bool given);

    /// <summary>Starts the SDK with the ad network's publisher id and option flags (0: none).</summary>
    void Start(string publisherId, int options);

    /// <summary>Starts loading one interstitial in the background.</summary>
    void FetchInterstitial();

    /// <summary>True when an interstitial has loaded and can be shown now.</summary>
    bool IsInterstitialAvailable();

    /// <summary>Shows the loaded interstitial full-screen; without one, nothing is shown.</summary>
    void ShowInterstitial();

    /// <summary>Opens the SDK's test screen, which shows its state and lets a tester fetch and show.</summary>
    void ShowTestScreen();

    /// <summary>Registers the listener that receives a state text and a tag text whenever an interstitial's display state changes.</summary>
    void SetDisplayListener(Action<string, string>? listener);
}
