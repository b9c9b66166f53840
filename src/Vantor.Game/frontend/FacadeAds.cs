namespace Vantor.Frontend;

/// <summary>
/// The game's ad facade behind the front end's questions. Until the facade answers them, there is no ad document:
/// the first loading screen waits for its time limit and no ad is shown.
/// </summary>
internal sealed class FacadeAds : ILoadingAds
{
    public bool IsAdDataAvailable() => false;

    public bool IsShowAdOnGameLoadEnabled() => false;

    public bool AdIsAvaliable() => false;

    public void ShowAd()
    {
    }

    public void GetAdData()
    {
    }
}
