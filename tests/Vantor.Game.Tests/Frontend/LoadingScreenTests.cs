using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Frontend;

namespace Vantor.Game.Tests.Frontend;

/// <summary>Ad answers a test scripts by simulated time.</summary>
internal sealed class ScriptedAds : ILoadingAds
{
    /// <summary>
    /// Seconds on the engine's clock from which the document counts as arrived; null means it never
    /// arrives.
    /// </summary>
    public double? documentAt;
    public bool showOnLoad;
    public double? adAt;
    public readonly List<double> shows = new();
    public int downloads;

    /// <summary>
    /// Reads the clock of the current engine, so the answers change with stepped frames and not
    /// with the time the test takes to run.
    /// </summary>
    private static double Now => GameEngine.Current.Clock.RealtimeSinceStartup;

    public bool IsAdDataAvailable() => documentAt is { } at && Now >= at;

    public bool IsShowAdOnGameLoadEnabled() => showOnLoad;

    public bool AdIsAvaliable() => adAt is { } at && Now >= at;

    /// <summary>
    /// Keeps the moment of each request, so a test can check both how many there were and when.
    /// </summary>
    public void ShowAd() => shows.Add(Now);

    public void GetAdData() => downloads++;
}

public class LoadingScreenTests
{
    private const string Prefix = LoadingScreen.LogPrefix;

    /// <summary>A menu scene with the loading screen over the menu, the car stands and the wheel.</summary>
    private static (GameEngine Engine, ScriptedAds Ads) Menu(ScriptedAds ads)
    {
        // The ads are put in place before the scene loads, because the loading screen may ask for
        // them from its first frame. The caller owns the returned engine and must dispose it.
        GameEngine engine = TestGame.Create();
        LoadingAds.Use(ads);
        engine.AddScene("MainMenu", _ =>
        {
            var menu = new SceneObject("Menu");
            var stands = new SceneObject("Stands");
            // Menu and stands start inactive, and MenuShown turns true only once the loading
            // screen has switched them on and itself off.
            menu.SetActive(false);
            stands.SetActive(false);
            var loading = new SceneObject("Loading");
            var wheel = new SceneObject("Wheel", loading.Transform);
            LoadingScreen screen = loading.AddComponent<LoadingScreen>();
            screen.menuCanvas = menu;
            screen.carStands = stands;
            screen.carWheel = wheel;
        });
        engine.Scenes.LoadNow("MainMenu");
        return (engine, ads);
    }

    /// <summary>
    /// Find passes over inactive objects, so a null for Loading means hidden or gone, and all three
    /// conditions must hold in the same frame.
    /// </summary>
    private static bool MenuShown => SceneObject.Find("Menu") is not null && SceneObject.Find("Stands") is not null &&
        SceneObject.Find("Loading") is null;

    /// <summary>
    /// Only the loading screen's own log lines, in order and without their prefix, so other engine
    /// messages cannot upset the comparison.
    /// </summary>
    private static List<string> Lines(GameEngine engine) =>
        engine.Logger.Messages().Where(m => m.StartsWith(Prefix, StringComparison.Ordinal)).Select(m => m[Prefix.Length..]).ToList();

    [Theory]
    // No document ever: the time limit ends the wait at 10 s.
    [InlineData(null, false, null, 10.0, new[] { "Finishing loading without ad by timeout" }, false)]
    // The document says no ad on load: the screen closes as the document arrives.
    [InlineData(2.5, false, null, 2.5, new[] { "Add data ready", "Finishing loading without ad" }, false)]
    // An ad becomes available at 4 s: it is asked for then, and the time limit never fires.
    [InlineData(1.0, true, 4.0, 4.0, new[] { "Add data ready", "Waiting for an ad", "Showing ad and finishing loading" }, true)]
    public void TheFirstShowingWaitsForTheDocumentAndTheAdWithinTheLimit(double? document, bool showOnLoad, double? ad, double closesAt,
        string[] lines, bool adShown)
    {
        (GameEngine engine, ScriptedAds ads) = Menu(new ScriptedAds { documentAt = document, showOnLoad = showOnLoad, adAt = ad });
        using (engine)
        {
            Assert.True(Settings.Instance.HasJustBeenLoaded);
            Assert.True(engine.StepUntil(() => MenuShown, 60 * 12));
            // One and a half frames of slack either way at 60 frames a second: a close due at 2.5
            // s passes between 2.475 and 2.525 s.
            Assert.InRange(engine.Clock.RealtimeSinceStartup, closesAt - (1.5 / 60.0), closesAt + (1.5 / 60.0));
            Assert.Null(SceneObject.Find("Wheel"));
            Assert.False(Settings.Instance.HasJustBeenLoaded);

            // Twelve more seconds carry every case past the 10 s limit, so a late timeout line or
            // a second ad request would show up in the exact comparisons below.
            engine.StepFrames(60 * 12);
            Assert.Equal(lines, Lines(engine));
            Assert.Equal(adShown ? 1 : 0, ads.shows.Count);
            if (adShown)
            {
                Assert.InRange(ads.shows[0], 4.0 - (1.5 / 60.0), 4.0 + (1.5 / 60.0));
            }
            // The event is sent once per showing of the scene, however the wait ended.
            Assert.Single(engine.Analytics.Events, e => e.Name == "GameAndPlatform");
        }
    }

    [Fact]
    public void ALaterReturnOpensTheMenuInTheFirstFrameAndAsksForOneAd()
    {
        (GameEngine engine, ScriptedAds ads) = Menu(new ScriptedAds());
        using (engine)
        {
            // The first showing runs into the time limit without an ad, so any request counted
            // below comes from the return.
            engine.StepUntil(() => MenuShown, 60 * 12);
            engine.Scenes.LoadNow("MainMenu");
            engine.Step();
            Assert.True(MenuShown);
            engine.StepFrames(60);
            // The script never reports an ad as available, yet one request is made: the return
            // path asks without waiting for availability.
            Assert.Single(ads.shows);
            Assert.Equal("Not first load so trying to show ad on returning to main menu", Lines(engine)[^1]);
            Assert.Equal(2, engine.Analytics.Events.Count(e => e.Name == "GameAndPlatform"));
        }
    }

    [Fact]
    public void TheCaptionCyclesSixFramesHalfASecondEachAndGoesOnWhereItStopped()
    {
        using GameEngine engine = TestGame.Create();
        engine.AddScene("Caption", _ =>
        {
            Text text = UiFactory.Text(null, "Caption", string.Empty);
            text.SceneObject.AddComponent<LoadingText>().loadingText = text;
        });
        engine.Scenes.LoadNow("Caption");
        Text caption = SceneObject.Find("Caption")!.GetComponent<Text>()!;
        var seen = new List<string>();
        // Sampled between the changes, a quarter second into each frame of the caption.
        engine.StepFrames(15);
        for (int i = 0; i < 8; i++)
        {
            seen.Add(caption.Content);
            engine.StepFrames(30);
        }
        Assert.Equal(["LOADING", "LOADING.", "LOADING..", "LOADING...", "LOADING..", "LOADING.", "LOADING", "LOADING."], seen);

        // Hidden (after "LOADING..", the ninth change) and shown again: the caption goes on with the tenth at once.
        Assert.Equal("LOADING..", caption.Content);
        caption.SceneObject.SetActive(false);
        // One and a half seconds would be three changes if the caption kept running while hidden.
        engine.StepFrames(90);
        Assert.Equal("LOADING..", caption.Content);
        caption.SceneObject.SetActive(true);
        Assert.Equal("LOADING...", caption.Content);
    }

    [Theory]
    [InlineData(Platform.iOS, true)]
    [InlineData(Platform.Android, false)]
    public void OnIosDevicesTheMusicPausesBeforeTheAdIsAskedFor(Platform platform, bool paused)
    {
        (GameEngine engine, ScriptedAds ads) = Menu(new ScriptedAds());
        using (engine)
        {
            var music = new SceneObject("Music");
            music.AddComponent<Engine.Audio.AudioSource>();
            music.AddComponent<FadingAudioSource>();
            music.AddComponent<Music>();
            engine.StepUntil(() => MenuShown, 60 * 12);
            // The platform is set after the first showing, so only the return to the menu, which
            // asks for the ad, sees it.
            Settings.CurrentPlatform = platform;
            engine.Application.IsMobilePlatform = true;
            engine.Scenes.LoadNow("MainMenu");
            engine.Step();
            Assert.Single(ads.shows);
            // Music.Instance is read after the scene was loaded again, so the music has to outlive
            // the scene it was created in.
            Assert.Equal(paused, Music.Instance!.IsPaused);
            Assert.Equal(paused, Lines(engine).Contains("Platform is iOS, stopping music for ad"));
        }
    }
}
