namespace Vantor.Frontend;

/// <summary>The ad calls the loading screen and the connectivity check make; the game answers them from the ad facade.</summary>
public interface ILoadingAds
{
    bool IsAdDataAvailable();

    bool IsShowAdOnGameLoadEnabled();

    bool AdIsAvaliable();

    void ShowAd();

    /// <summary>Starts the ad document download again.</summary>
    void GetAdData();
}
