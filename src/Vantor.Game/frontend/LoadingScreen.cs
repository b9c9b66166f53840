using System.Collections;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Frontend;

/// <summary>
/// Covers the main menu while it loads. The first showing of a run waits for the ad document and, if the document
/// asks for it, for an ad, at most <see cref="waitTimeIfNoAdLoads"/> seconds; later showings close at once and ask
/// for one ad.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public const string LogPrefix = "LoadingScreen - ";

    /// <summary>Seconds left before the first-load wait gives up; counts down each frame.</summary>
    public float waitTimeIfNoAdLoads = 10f;
    public SceneObject? menuCanvas;
    public SceneObject? carStands;
    public SceneObject? carWheel;
    public bool isAdShown;

    protected override void Start()
    {
        LogAnalytics.Instance.LogGameAndPlatform();
        if (Settings.Instance.HasJustBeenLoaded)
        {
            StartRoutine(HandleMinLoadingTime());
            StartRoutine(HandleAds());
            return;
        }
        Log.Info(LogPrefix + "Not first load so trying to show ad on returning to main menu");
        FinishLoading();
        ShowAd();
    }

    private IEnumerator HandleMinLoadingTime()
    {
        while (true)
        {
            waitTimeIfNoAdLoads -= Time.DeltaTime;
            if (waitTimeIfNoAdLoads < 0f)
            {
                Log.Info(LogPrefix + "Finishing loading without ad by timeout");
                FinishLoading();
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator HandleAds()
    {
        ILoadingAds ads = LoadingAds.Current;
        while (!ads.IsAdDataAvailable())
        {
            yield return null;
        }
        Log.Info(LogPrefix + "Add data ready");
        if (!ads.IsShowAdOnGameLoadEnabled())
        {
            Log.Info(LogPrefix + "Finishing loading without ad");
            FinishLoading();
            yield break;
        }
        Log.Info(LogPrefix + "Waiting for an ad");
        while (!ads.AdIsAvaliable())
        {
            yield return null;
        }
        Log.Info(LogPrefix + "Showing ad and finishing loading");
        ShowAd();
        FinishLoading();
    }

    private void FinishLoading()
    {
        menuCanvas?.SetActive(true);
        carStands?.SetActive(true);
        carWheel?.SetActive(false);
        // Deactivating the screen stops both waiting routines: whichever finishes first ends the wait.
        SceneObject.SetActive(false);
        Settings.Instance.HasJustBeenLoaded = false;
    }

    private void ShowAd()
    {
        if (isAdShown)
        {
            return;
        }
        if (Settings.CurrentPlatform == Platform.iOS && App.IsMobilePlatform && !App.IsEditor)
        {
            Log.Info(LogPrefix + "Platform is iOS, stopping music for ad");
            Music.Instance?.Pause();
        }
        isAdShown = true;
        LoadingAds.Current.ShowAd();
    }
}
