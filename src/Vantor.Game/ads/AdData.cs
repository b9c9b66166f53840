namespace Vantor.Ads;

/// <summary>The ad settings of one store platform and edition, as the ad document holds them.</summary>
public sealed class AdData
{
    private string[] crossPromotions = [];

    /// <summary>Name of a <see cref="Core.Platform"/> value, compared exactly.</summary>
    public string? Platform { get; set; }

    /// <summary>Name of a <see cref="Core.Game"/> value, compared exactly.</summary>
    public string? Game { get; set; }

    /// <summary>Ad occasions before the next ad (the document's key has the double d).</summary>
    public int AddShowCount { get; set; } = 2;

    /// <summary>Shown ads after which a cross-promotion takes an interstitial's place.</summary>
    public int CrossPromotionShowCount { get; set; } = 7;

    /// <summary>Seconds between two shown ads.</summary>
    public int MinTimeBetweenAds { get; set; } = 1;

    public bool IsShowAdOnGameLoadEnabled { get; set; }

    public int PhotonSendRate { get; set; } = 20;

    public int PhotonSendRateOnSerialize { get; set; } = 20;

    /// <summary>Ids of the offers this build may show; order and repeats count.</summary>
    public string[] CrossPromotions
    {
        get => crossPromotions;
        set => crossPromotions = value is null ? [] : Array.FindAll(value, id => id is not null);
    }
}
