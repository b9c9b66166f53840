/*
 * Runs the local web server on the ad files that ship with the game and reads them back, first as
 * plain HTTP and then through the game's own ad code. xUnit creates a new instance of the class
 * for each test, so InitializeAsync starts a fresh server and DisposeAsync stops it, and the click
 * counts begin empty each time. The plain checks use the blocking Get helper. The game checks
 * create an engine, point AdManager or a HouseAdSdk at the server's address and step the engine
 * until the requests have come back.
 */
using System.Text.Json;
using Vantor.Ads;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.UI;
using Vantor.Frontend;
using Vantor.Web;

namespace Vantor.Game.Tests.Ads;

/// <summary>The dedicated server's HTTP side serving the shipped ad files, and the game reading them.</summary>
public sealed class LocalHttpSideTests : IAsyncLifetime
{
    /// <summary>
    /// The files are read from beside the test assembly, so the build has to copy them to the
    /// output folder.
    /// </summary>
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets", "ads");
    /// <summary>
    /// Filled in by InitializeAsync, which xUnit awaits before the test method runs. It is still
    /// null in the constructor.
    /// </summary>
    private LocalWebServer web = null!;

    public async Task InitializeAsync() =>
        web = await LocalWebServer.StartAsync(new LocalWebServerOptions
        {
            DocumentPath = Path.Combine(Assets, "cp.json"),
            HouseAdsPath = Path.Combine(Assets, "house.json"),
            ProbeMarker = "vantor-online",
        });

    public async Task DisposeAsync() => await web.DisposeAsync();

    /// <summary>
    /// The port is known only once the server is running, so addresses are built on demand and not
    /// kept in constants.
    /// </summary>
    private string Url(string path) => $"http://127.0.0.1:{web.Port}{path}";

    /// <summary>
    /// Waits on the calling thread for up to five seconds and needs no engine. An error status does
    /// not throw: the body is returned and the caller judges the status, which the 404 checks
    /// depend on.
    /// </summary>
    private static string Get(string url, out int status)
    {
        using BlockingResponse response = WebRequests.GetBlocking(url, TimeSpan.FromSeconds(5), 1 << 22)!;
        status = response.StatusCode;
        return new StreamReader(response.Body).ReadToEnd();
    }

    [Theory]
    [InlineData("/cp.json")]
    [InlineData("/Kelmori/cross-promotion/raw/dev/cp.json")]
    public void TheDocumentIsServedWithItsAddressesOnThisServer(string path)
    {
        using GameEngine engine = TestGame.Create();
        AdGamesData data = AdGamesData.Parse(Get(Url(path), out int status));
        Assert.Equal(200, status);
        Assert.Equal("Android", data.CurrentGameData.Platform);
        Assert.Equal("Cindral", data.CurrentGameData.Game);
        CrossPromotionData[] offers = data.CrossPromotionData;
        Assert.True(offers.Length >= 3);
        foreach (CrossPromotionData offer in offers)
        {
            // All four addresses must be present as well as local, since a null one fails the
            // check. The port differs from run to run, so a file with fixed addresses could not
            // pass.
            foreach (string? address in new[] { offer.CrossPromotionImageUrl, offer.CrossPromotionLinkUrl, offer.CrossPromotionCountUrl, offer.CrossPromotionViewCountUrl })
            {
                Assert.StartsWith($"http://127.0.0.1:{web.Port}/", address);
            }
        }
    }

    /// <summary>
    /// Reads the raw JSON instead of the parsed type, because the parser accepts documents that
    /// leave keys out and would hide a missing one. The key is passed as the message, so a failure
    /// names it.
    /// </summary>
    [Fact]
    public void TheShippedDocumentSetsEveryKey()
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "cp.json")));
        string[] recordKeys = ["Platform", "Game", "AddShowCount", "CrossPromotionShowCount", "MinTimeBetweenAds", "IsShowAdOnGameLoadEnabled",
            "PhotonSendRate", "PhotonSendRateOnSerialize", "CrossPromotions"];
        string[] offerKeys = ["Id", "ShowCrossPromotion", "ShowChance", "MinSecondsBetweenShows", "CrossPromotionImageUrl", "CrossPromotionLinkUrl",
            "CrossPromotionText", "CrossPromotionCountUrl", "CrossPromotionViewCountUrl"];
        JsonElement root = document.RootElement;
        Assert.True(root.TryGetProperty("DefaultData", out _));
        Assert.All(root.GetProperty("GamesData").EnumerateArray(), r => Assert.All(recordKeys, k => Assert.True(r.TryGetProperty(k, out _), k)));
        Assert.All(root.GetProperty("CrossPromotionData").EnumerateArray(), o => Assert.All(offerKeys, k => Assert.True(o.TryGetProperty(k, out _), k)));
        Assert.True(root.GetProperty("CrossPromotionData").GetArrayLength() >= 3);
    }

    [Fact]
    public void TheProbePageCarriesTheMarkerWithinItsFirst80Characters()
    {
        string page = Get(Url("/probe"), out int status);
        Assert.Equal(200, status);
        // The slice throws if the page is shorter than 80 characters, so the page needs that
        // length as well as an early marker.
        Assert.Contains("vantor-online", page[..80], StringComparison.Ordinal);
    }

    [Fact]
    public void PicturesStorePagesAndCountsAreServedAndUnknownPathsAre404()
    {
        using var engine = TestGame.Create();
        using (BlockingResponse picture = WebRequests.GetBlocking(Url("/ads/offers/solmara.png"), TimeSpan.FromSeconds(5), 1 << 22)!)
        {
            var bytes = new MemoryStream();
            picture.Body.CopyTo(bytes);
            Texture decoded = Texture.Decode(bytes.ToArray());
            Assert.Equal((1000, 400), (decoded.Width, decoded.Height));
        }
        Assert.Contains("Vantor SOLMARA", Get(Url("/store/solmara"), out _), StringComparison.Ordinal);
        // The part of the path after /ads/count/ becomes the key in Counts. The value is exactly 1
        // because the server is new for this test.
        Get(Url("/ads/count/click/solmara"), out int counted);
        Assert.Equal(200, counted);
        Assert.Equal(1, web.Counts["click/solmara"]);
        Get(Url("/ads/offers/../../etc/passwd.png"), out int traversal);
        Get(Url("/nothing"), out int missing);
        Assert.Equal((404, 404), (traversal, missing));
    }

    [Fact]
    public void TheGameShowsACrossPromotionFromTheShippedDocument()
    {
        using GameEngine engine = TestGame.Create();
        engine.AddEmptyScenes("MainMenu");
        engine.Scenes.LoadNow("MainMenu");
        AdTemplates.Register(engine);
        AdSettings.Current.Enable(Url(AdSetup.LocalDocumentPath));
        AdManager.InitializeAdNetwork();
        // Waits for all three pictures, so whichever offer is drawn can be shown.
        Assert.True(LoopbackHttp.StepUntil(engine, () => AdRepo.CrossPromotionDataTextures.Count == 3));
        Assert.Equal(["solmara", "vaultrix", "rugmor"], AdRepo.CrossPromotions!.Select(o => o.Id));
        // The draw is random, so the checks below rest on what the three offers share: the start
        // of the heading and a store address on this server.
        Assert.True(AdRepo.ShowCrossPromotion());
        CrossPromotionPanel panel = SceneObject.FindObjectOfType<CrossPromotionPanel>()!;
        Assert.Contains("Vantor ", panel.Text, StringComparison.Ordinal);
        Assert.StartsWith(Url("/store/"), panel.Url);
        var opened = new List<string>();
        engine.Application.Urls.Launcher = opened.Add;
        panel.OnOpenUrlButtonPressed();
        // Counts are sent as real web requests, so the engine must keep stepping until one has
        // arrived at the server.
        Assert.True(LoopbackHttp.StepUntil(engine, () => web.Counts.Count == 1));
        Assert.Equal([panel.Url!], opened);
    }

    [Fact]
    public void HouseInterstitialsAreFetchedShownClickedAndClosed()
    {
        using GameEngine engine = TestGame.Create();
        // A menu behind whose back key quits, as the main menu's does: Escape on the ad must close only the ad.
        engine.AddScene("MainMenu", _ =>
        {
            new SceneObject("Input").AddComponent<MenuNavigator>();
            Canvas menu = UiFactory.Canvas("MainCanvas", new(1280f, 720f));
            menu.SceneObject.AddComponent<MenuScreen>().back = Engine.Services.App.Quit;
            UiFactory.Button(menu.Transform, "Play", "Play");
        });
        engine.Scenes.LoadNow("MainMenu");
        // The list address is handed over as a task, here one that is already complete. The
        // OverlayCreated hook lets the ad's overlay take the keys, which the Escape check at the
        // end depends on.
        var sdk = new HouseAdSdk(engine, Task.FromResult<string?>(Url(AdSetup.HouseListPath))) { OverlayCreated = AdSetup.TakeKeys };
        var states = new List<string>();
        sdk.SetDisplayListener((state, tag) => states.Add($"{state} {tag}"));
        sdk.FetchInterstitial();
        // A fetch before Start is ignored, so the same call has to be made again afterwards.
        Assert.False(sdk.Fetching);
        sdk.Start("id", 0);
        sdk.FetchInterstitial();
        Assert.True(LoopbackHttp.StepUntil(engine, sdk.IsInterstitialAvailable));
        Assert.Equal(["available house-cindral"], states);

        sdk.ShowInterstitial();
        // Showing uses up the fetched ad, so none is available until the next fetch has finished.
        Assert.False(sdk.IsInterstitialAvailable());
        SceneObject shown = sdk.Showing!;
        RawImage picture = shown.GetComponentInChildren<RawImage>()!;
        Assert.Equal((1280, 720), (picture.Texture!.Width, picture.Texture.Height));
        var opened = new List<string>();
        engine.Application.Urls.Launcher = opened.Add;
        // A click opens the store page but leaves the ad on screen; only Escape takes it down.
        picture.GetComponent<Button>()!.Press();
        Assert.Equal([Url("/store/cindral")], opened);

        // The next one is fetched while this one shows; Escape closes.
        Assert.True(LoopbackHttp.StepUntil(engine, () => states.Contains("available house-solmara")));
        engine.RawInput.SetKey(Engine.Input.Key.Escape, true);
        engine.Step();
        engine.RawInput.SetKey(Engine.Input.Key.Escape, false);
        engine.Step();
        Assert.True(shown.IsDestroyed);
        Assert.False(engine.Application.QuitRequested);
        Assert.Equal(["available house-cindral", "show house-cindral", "click house-cindral", "available house-solmara", "hide house-cindral"], states);
    }

    [Fact]
    public void TheTestScreenListsTheStateAndFetchesAndShows()
    {
        using GameEngine engine = TestGame.Create();
        engine.AddEmptyScenes("MainMenu");
        engine.Scenes.LoadNow("MainMenu");
        var sdk = new HouseAdSdk(engine, Task.FromResult<string?>(Url(AdSetup.HouseListPath)));
        // TestAds reaches the SDK through the engine's application, so it must be installed there
        // first. Start comes before it as well, since the screen prints the identifier given to
        // it.
        engine.Application.AdSdk = sdk;
        sdk.Start("5f0c7a1e9b3d42c8a6e1f0b2d4c6e8a0", 0);
        AdManager.TestAds();
        engine.Step();
        // The same Text object is kept for the rest of the test, as the screen rewrites its
        // content while it is open.
        Text state = sdk.TestScreen!.FindDescendant("State")!.GetComponent<Text>()!;
        Assert.Contains("Publisher id: 5f0c7a1e9b3d42c8a6e1f0b2d4c6e8a0", state.Content, StringComparison.Ordinal);
        Assert.Contains("Interstitial: none", state.Content, StringComparison.Ordinal);
        sdk.TestScreen.FindDescendant("FetchButton")!.GetComponent<Button>()!.Press();
        Assert.True(LoopbackHttp.StepUntil(engine, () => state.Content.Contains("Interstitial: available", StringComparison.Ordinal)));
        sdk.TestScreen.FindDescendant("ShowButton")!.GetComponent<Button>()!.Press();
        engine.Step();
        // Pressing Show closes the test screen and leaves the interstitial in its place.
        Assert.Null(sdk.TestScreen);
        Assert.NotNull(sdk.Showing);
    }

    [Fact]
    public void AnUnreachableAdServerIsAFailedFetchNeverACrash()
    {
        using GameEngine engine = TestGame.Create();
        engine.AddEmptyScenes("MainMenu");
        engine.Scenes.LoadNow("MainMenu");
        // The server itself is running and answers 404 for this list, so the failure comes from
        // the status and not from a refused connection.
        var sdk = new HouseAdSdk(engine, Task.FromResult<string?>(Url("/no-such-list.json")));
        sdk.Start("id", 0);
        sdk.FetchInterstitial();
        Assert.True(LoopbackHttp.StepUntil(engine, () => sdk.LastError is not null));
        Assert.False(sdk.IsInterstitialAvailable());
        // With nothing fetched, a show request does nothing and throws nothing, so callers need
        // not check for availability first.
        sdk.ShowInterstitial();
        Assert.Null(sdk.Showing);
        Assert.Contains("404", sdk.LastError, StringComparison.Ordinal);
    }
}
