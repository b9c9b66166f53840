using Vantor.Engine;
using Vantor.Ads;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;
using Vantor.Web;

namespace Vantor.Game.Tests.Ads;

/// <summary>An engine with ads switched on against a loopback server, a recording SDK and a held wall clock.</summary>
internal sealed class AdFixture : IDisposable
{
    public static readonly DateTime Start = new(2024, 3, 7, 12, 0, 0, DateTimeKind.Utc);

    public AdFixture(string? document = null)
    {
        Engine = TestGame.Create();
        Engine.AddEmptyScenes("MainMenu");
        Engine.Scenes.LoadNow("MainMenu");
        AdTemplates.Register(Engine);
        Engine.Application.AdSdk = Sdk;
        Engine.Application.WallClock.Set(Start);
        Http.Bytes("/a.png", Png(40, 20));
        Http.Bytes("/b.png", Png(40, 20));
        if (document is not null)
        {
            Http.Text("/cp.json", document, type: "application/json");
            AdSettings.Current.Enable(Http.Url("/cp.json"), "0123456789abcdef0123456789abcdef");
        }
    }

    public GameEngine Engine { get; }

    public LoopbackHttp Http { get; } = new();

    public RecordingAdSdk Sdk { get; } = new();

    /// <summary>A document whose build record sets the counts and lists offers "a" (picture /a.png) and "b" (/b.png).</summary>
    public static string Document(int adShowCount = 2, int crossPromotionShowCount = 7, int minTime = 1, string offers = "")
    {
        string list = offers.Length == 0 ? """{"Id":"a","ShowCrossPromotion":true,"CrossPromotionImageUrl":"IMG/a.png","CrossPromotionText":"Try A"}""" : offers;
        return $$"""
            {"GamesData":[{"Platform":"Android","Game":"Cindral","AddShowCount":{{adShowCount}},"CrossPromotionShowCount":{{crossPromotionShowCount}},
              "MinTimeBetweenAds":{{minTime}},"CrossPromotions":["a","b"]}],
             "CrossPromotionData":[{{list}}]}
            """;
    }

    /// <summary>Starts the ad network and steps until the document and its pictures have arrived.</summary>
    public void StartAndWaitForDocument(int pictures = 1)
    {
        Http.Text("/cp.json", Http.Routes("/cp.json").Replace("IMG/", Http.Url("/"), StringComparison.Ordinal), type: "application/json");
        AdManager.InitializeAdNetwork();
        Assert.True(LoopbackHttp.StepUntil(Engine, () => AdRepo.IsAdDataAvailable() && AdRepo.CrossPromotionDataTextures.Count >= pictures));
    }

    /// <summary>Moves the wall clock on.</summary>
    public void Wait(double seconds) => Engine.Application.WallClock.Advance(TimeSpan.FromSeconds(seconds));

    public IReadOnlyList<string> AdLines() =>
        Engine.Logger.Messages().Where(m => m.StartsWith("AdManager - Showing", StringComparison.Ordinal)).ToArray();

    public static byte[] Png(int width, int height) => PngWriter.Encode(width, height, Texture.Solid(width, height, 200, 60, 40).Rgba);

    public void Dispose()
    {
        Http.Dispose();
        Engine.Dispose();
    }
}
