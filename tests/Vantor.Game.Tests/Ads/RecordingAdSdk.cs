using Vantor.Engine.Services;

namespace Vantor.Game.Tests.Ads;

/// <summary>An SDK that records what the game asked of it; its availability is set by the test.</summary>
internal sealed class RecordingAdSdk : IAdSdk
{
    public List<string> Calls { get; } = new();

    public bool Available { get; set; }

    public int Shown => Calls.Count(c => c == "show");

    public string Name => "recording";

    public void SetConsent(bool given) => Calls.Add($"consent {given}");

    public void Start(string publisherId, int options) => Calls.Add($"start {publisherId} {options}");

    public void FetchInterstitial() => Calls.Add("fetch");

    public bool IsInterstitialAvailable() => Available;

    public void ShowInterstitial() => Calls.Add("show");

    public void ShowTestScreen() => Calls.Add("test screen");

    public void SetDisplayListener(Action<string, string>? listener) => Calls.Add("listener");
}
