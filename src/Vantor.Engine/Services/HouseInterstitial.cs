namespace Vantor.Engine.Services;

/// <summary>One house interstitial of the ad server's list: a full-screen picture and the address it leads to.</summary>
public sealed record HouseInterstitial(string Id, string Title, string ImageUrl, string LinkUrl);
