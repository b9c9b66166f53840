using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;
using Vantor.Frontend;

namespace Vantor.Ads;

/// <summary>
/// Class-wide ad facade: decides at every ad occasion and on the loading screen whether to show an interstitial
/// from the SDK, a cross-promotion panel, or nothing. Three brakes: a minimum time between two shown ads, a count
/// of occasions between two ads, and a count of shown ads between two cross-promotions.
/// </summary>
public static class AdManager
{
    private static State Current => GameEngine.Current.Singleton(() => new State());

    private static IAdSdk Sdk => GameEngine.Current.Application.AdSdk;

    private static DateTime UtcNow => GameEngine.Current.Application.WallClock.UtcNow;

    /// <summary>Ad occasions left before <see cref="ShowAdsByCount"/> shows the next ad.</summary>
    public static int AdsCount => Current.adsCount;

    /// <summary>Shown ads left before a cross-promotion takes an interstitial's place; may be below zero.</summary>
    public static int InterstitialCount => Current.interstitialCount;

    /// <summary>When <see cref="ShowAd"/> last showed, or tried to show, something (UTC).</summary>
    public static DateTime LastAddShowTime => Current.lastAddShowTime;

    /// <summary>The request component created at start, or null before (or when ads are off).</summary>
    public static RequestRoutines? Request => Current.request;

    /// <summary>Starts the SDK and the document download; called once, when the game state is created.</summary>
    public static void InitializeAdNetwork()
    {
        State state = Current;
        state.initialisations++;
        if (!AdSettings.Current.Enabled)
        {
            return;
        }
        Sdk.SetConsent(true);
        Sdk.Start(AdSettings.Current.PublisherId, 0);
        Sdk.FetchInterstitial();
        state.request = RequestRoutines.Shared;
        GetAdData();
    }

    /// <summary>(Re)starts the document download; the counters are reset from the document when it arrives.</summary>
    public static void GetAdData()
    {
        State state = Current;
        if (state.request is null || state.request.IsDestroyed)
        {
            return;
        }
        AdRepo.GetAdData(state.request, () =>
        {
            state.interstitialCount = AdRepo.GetCrossPromotionShowCount();
            state.adsCount = AdRepo.GetAdShowCount();
        });
    }

    /// <summary>One ad occasion (game over, level complete): every <c>AddShowCount</c>-th one shows an ad.</summary>
    public static void ShowAdsByCount()
    {
        State state = Current;
        state.occasions++;
        if (!MinTimePassed(out _))
        {
            return;
        }
        state.adsCount--;
        if (state.adsCount > 0)
        {
            return;
        }
        if (Settings.CurrentPlatform == Platform.iOS && Sdk.IsInterstitialAvailable())
        {
            Music.Instance?.Pause();
        }
        ShowAd();
        state.adsCount = AdRepo.GetAdShowCount();
    }

    /// <summary>Shows an ad now if the minimum time since the last one has passed: a cross-promotion on every n-th, an interstitial otherwise.</summary>
    public static void ShowAd()
    {
        State state = Current;
        if (!MinTimePassed(out long elapsed))
        {
            Log.Info($"AdManager - Time left before next ad: {AdRepo.GetMinTimeBetweenAds() - elapsed} seconds");
            return;
        }
        state.interstitialCount--;
        if (state.interstitialCount <= 0 && AdRepo.HasCrossPromotionsOffCooldown())
        {
            bool shown = AdRepo.ShowCrossPromotion();
            Log.Info("AdManager - Showing CrossPromotion - " + (shown ? "True" : "False"));
            state.interstitialCount = AdRepo.GetCrossPromotionShowCount();
        }
        else
        {
            Log.Info("AdManager - Showing Heyzap");
            Sdk.ShowInterstitial();
        }
        Log.Info(state.interstitialCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        state.lastAddShowTime = UtcNow;
    }

    public static bool IsShowAdOnGameLoadEnabled() => AdRepo.IsShowAdOnGameLoadEnabled();

    public static bool IsAdDataAvailable() => AdRepo.IsAdDataAvailable();

    /// <summary>Whether the ad that <see cref="ShowAd"/> would choose now can be shown (the loading screen polls it).</summary>
    public static bool AdIsAvaliable() =>
        Current.interstitialCount <= 0 && AdRepo.HasCrossPromotionsOffCooldown() ? CrossPromotionIsAvailable() : HeyzapAdIsAvailable();

    public static bool CrossPromotionIsAvailable() => AdRepo.IsCrossPromotionAvailable();

    public static bool HeyzapAdIsAvailable() => Sdk.IsInterstitialAvailable();

    /// <summary>Shows an SDK interstitial at once, without pacing.</summary>
    public static void ShowHeyzapInterstitialAd() => Sdk.ShowInterstitial();

    /// <summary>Shows the next offer at once, without pacing.</summary>
    public static void ShowCrossPromotion() => AdRepo.ShowCrossPromotion();

    /// <summary>Fire-and-forget request that counts a view of an offer.</summary>
    public static void CountView(string? viewCountUrl) => Count(viewCountUrl);

    /// <summary>Fire-and-forget request that counts a click on an offer.</summary>
    public static void CountClick(string? countUrl) => Count(countUrl);

    /// <summary>Opens the SDK's test screen (the options screen's hidden button).</summary>
    public static void TestAds()
    {
        Current.testSuiteOpenings++;
        Sdk.ShowTestScreen();
    }

    /// <summary>Registers the listener that receives the SDK's display states ("audio_starting", "audio_finished", ...).</summary>
    public static void SetAdDisplayListener(Action<string, string>? listener) => Sdk.SetDisplayListener(listener);

    /// <summary>Ad occasions counted so far in this engine.</summary>
    internal static int OccasionCount => Current.occasions;

    /// <summary>How often the ad network was started in this engine.</summary>
    internal static int InitialisationCount => Current.initialisations;

    /// <summary>How often the test screen was asked for.</summary>
    internal static int TestSuiteOpenings => Current.testSuiteOpenings;

    private static void Count(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return;
        }
        RequestRoutines? request = Current.request;
        if (request is null || request.IsDestroyed)
        {
            return;
        }
        request.GetText<object?>(url, static (_, _, _) => { }, null);
    }

    /// <summary>Whole seconds since the last show (absolute, 64-bit) and whether they exceed the minimum.</summary>
    private static bool MinTimePassed(out long elapsed)
    {
        TimeSpan since = UtcNow - Current.lastAddShowTime;
        elapsed = (long)Math.Abs(Math.Truncate(since.TotalSeconds));
        return elapsed > AdRepo.GetMinTimeBetweenAds();
    }

    private sealed class State
    {
        public int adsCount;
        public int interstitialCount = 7;
        public RequestRoutines? request;
        public DateTime lastAddShowTime = DateTime.MinValue;
        public int occasions;
        public int initialisations;
        public int testSuiteOpenings;
    }
}
