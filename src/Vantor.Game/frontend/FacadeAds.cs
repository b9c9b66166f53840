using Vantor.Ads;

namespace Vantor.Frontend;

/// <summary>The game's ad facade behind the front end's questions.</summary>
internal sealed class FacadeAds : ILoadingAds
{
    public bool IsAdDataAvailable() => AdManager.IsAdDataAvailable();

    public bool IsShowAdOnGameLoadEnabled() => AdManager.IsShowAdOnGameLoadEnabled();

    public bool AdIsAvaliable() => AdManager.AdIsAvaliable();

    public void ShowAd() => AdManager.ShowAd();

    public void GetAdData() => AdManager.GetAdData();
}
