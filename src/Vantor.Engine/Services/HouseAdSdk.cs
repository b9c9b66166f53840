/*
 * Loads interstitials from an ad server one at a time and shows them as full-screen overlays, with
 * a test screen for trying it out. FetchInterstitial, which needs Start first, runs FetchRoutine
 * on a kept scene object; the routine waits for the list address, reads the list, picks an entry
 * and downloads its picture. The result sits in a single slot until ShowInterstitial turns it into
 * an overlay, empties the slot and starts the next fetch. The runner's per-frame Tick handles
 * Escape, notices overlays that were destroyed elsewhere and refreshes the test screen. State
 * changes go to one listener as a state and a tag.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Engine.Services;

/// <summary>
/// The interstitial SDK on the desktop: "house" interstitials from our own ad server. A fetch reads the server's
/// list (JSON: {"Interstitials": [{"Id", "Title", "ImageUrl", "LinkUrl"}]}), takes the next entry in turn and
/// downloads its picture; showing puts it up full-screen with a close button (Escape closes too), and a press on
/// the picture opens its link (http and https only). After a show the next one is fetched at once.
/// Display states sent to the listener: "available", "fetch_failed", "show", "click", "hide".
/// </summary>
[SharedByCopies]
public sealed class HouseAdSdk : IAdSdk
{
    /// <summary>Name of the kept scene object that runs the SDK's downloads.</summary>
    public const string RunnerName = "HouseAdSdk";

    private readonly GameEngine engine;
    /// <summary>
    /// Polled once per frame by FetchRoutine rather than waited on, so a slow server start does not
    /// stall the game.
    /// </summary>
    private readonly Task<string?> listAddress;
    private Action<string, string>? listener;
    /// <summary>
    /// Created on first need by Runner and replaced there if it has been destroyed.
    /// </summary>
    private HouseAdRunner? runner;
    /// <summary>
    /// The one-place slot for an advert that is ready. It is filled and emptied together with
    /// loadedPicture, and while it is full no further fetch starts.
    /// </summary>
    private HouseInterstitial? loaded;
    private Texture? loadedPicture;
    /// <summary>
    /// Counts the picks made so far; Pick takes it modulo the length of the current list.
    /// </summary>
    private int rotation;
    /// <summary>
    /// The state text of the latest test screen. It outlives that screen, so Tick checks TestScreen
    /// before writing to it.
    /// </summary>
    private Text? testScreenLines;

    /// <param name="listAddress">The address of the interstitial list; may complete later (a server that is starting), null meaning none.</param>
    public HouseAdSdk(GameEngine engine, Task<string?> listAddress)
    {
        this.engine = engine;
        this.listAddress = listAddress;
    }

    public string Name => "house";

    public bool ConsentGiven { get; private set; }

    public bool Started { get; private set; }

    /// <summary>
    /// Never null: Start turns a null id into an empty string, which Describe relies on when it
    /// reads the length.
    /// </summary>
    public string PublisherId { get; private set; } = string.Empty;

    /// <summary>
    /// True from the accepted fetch call until FetchRoutine ends, whichever way it ends.
    /// </summary>
    public bool Fetching { get; private set; }

    /// <summary>The interstitial on screen, or null.</summary>
    public SceneObject? Showing { get; private set; }

    /// <summary>The test screen while open, or null.</summary>
    public SceneObject? TestScreen { get; private set; }

    /// <summary>
    /// The reason for the latest failed fetch; the next successful one clears it.
    /// </summary>
    public string? LastError { get; private set; }

    public int Fetched { get; private set; }

    public int Shown { get; private set; }

    /// <summary>
    /// Called with each overlay the SDK puts up (an interstitial, the test screen) and the action that closes it, so
    /// the game can hand the overlay its keyboard and gamepad handling.
    /// </summary>
    public Action<SceneObject, Action>? OverlayCreated { get; set; }

    /// <summary>The list address once known.</summary>
    public string? ListAddress => listAddress.IsCompletedSuccessfully ? listAddress.Result : null;

    /// <summary>A line per fact, as the test screen lists them.</summary>
    public IReadOnlyList<string> Describe() =>
    [
        $"SDK: {Name}",
        $"Started: {(Started ? "yes" : "no")}   Consent: {(ConsentGiven ? "given" : "not given")}",
        $"Publisher id: {(PublisherId.Length > 0 ? PublisherId : "(none)")}",
        $"Ad server: {ListAddress ?? (listAddress.IsCompleted ? "(none)" : "(starting)")}",
        $"Interstitial: {(Showing is not null ? "showing" : loaded is not null ? $"available ({loaded.Id})" : Fetching ? "fetching" : "none")}",
        $"Fetched: {Fetched}   Shown: {Shown}",
        $"Last error: {LastError ?? "(none)"}",
    ];

    public void SetConsent(bool given) => ConsentGiven = given;

    public void Start(string publisherId, int options)
    {
        Started = true;
        PublisherId = publisherId ?? string.Empty;
    }

    public void FetchInterstitial()
    {
        if (!Started)
        {
            engine.Logger.Warning("HouseAdSdk - Fetch before start ignored.");
            return;
        }
        // One fetch at a time, and none while an advert is waiting, so repeated calls are harmless
        // and a ready advert is not replaced before it is shown.
        if (Fetching || loaded is not null)
        {
            return;
        }
        // Set before the routine starts, so a second call made before its first step is already
        // turned away.
        Fetching = true;
        Runner().StartRoutine(FetchRoutine());
    }

    /// <summary>
    /// An advert may be ready while another is still on screen, because the next fetch starts as
    /// soon as one is shown; it counts as available only after that one closes.
    /// </summary>
    public bool IsInterstitialAvailable() => loaded is not null && Showing is null;

    public void ShowInterstitial()
    {
        if (loaded is null || loadedPicture is null || Showing is not null)
        {
            // The tag is the waiting advert's id when one is blocked by the overlay on screen, and
            // empty when nothing has loaded.
            Notify("show_failed", loaded?.Id ?? string.Empty);
            return;
        }
        // Kept in a local because the slot is emptied before the id is reported.
        HouseInterstitial ad = loaded;
        Showing = BuildInterstitial(ad, loadedPicture);
        OverlayCreated?.Invoke(Showing, CloseInterstitial);
        // The slot must be empty before FetchInterstitial is called below, or that call would
        // return without fetching.
        loaded = null;
        loadedPicture = null;
        Shown++;
        Notify("show", ad.Id);
        FetchInterstitial();
    }

    /// <summary>Closes the interstitial on screen.</summary>
    public void CloseInterstitial()
    {
        if (Showing is null)
        {
            return;
        }
        // The overlay was built with the advert's id as its name, so the name serves as the tag
        // after the slot has moved on to the next advert.
        string id = Showing.Name;
        Component.Destroy(Showing);
        // Cleared before the listener is told, so a listener that reacts to "hide" by showing the
        // next advert is not refused, and Tick does not report the same overlay again.
        Showing = null;
        Notify("hide", id);
    }

    public void ShowTestScreen()
    {
        // A screen that was destroyed but not yet noticed by Tick does not block opening a new
        // one.
        if (TestScreen is not null && !TestScreen.IsDestroyed)
        {
            return;
        }
        TestScreen = BuildTestScreen();
        OverlayCreated?.Invoke(TestScreen, CloseTestScreen);
    }

    public void CloseTestScreen()
    {
        if (TestScreen is not null)
        {
            Component.Destroy(TestScreen);
            TestScreen = null;
        }
    }

    public void SetDisplayListener(Action<string, string>? listener) => this.listener = listener;

    private void Notify(string state, string tag) => listener?.Invoke(state, tag);

    private HouseAdRunner Runner()
    {
        // The object survives scene loads so that a running download does too; the check for
        // destruction covers the case where it was removed anyway.
        if (runner is null || runner.IsDestroyed)
        {
            var obj = new SceneObject(RunnerName);
            obj.KeepAcrossLoads();
            runner = obj.AddComponent<HouseAdRunner>();
            runner.sdk = this;
        }
        return runner;
    }

    /// <summary>
    /// Called by the runner once per frame. Escape is handled first and closes one overlay per
    /// press, the interstitial before the test screen.
    /// </summary>
    internal void Tick()
    {
        if (engine.RawInput.WasKeyPressed(Key.Escape))
        {
            if (Showing is not null)
            {
                CloseInterstitial();
            }
            else
            {
                CloseTestScreen();
            }
        }
        if (Showing is { IsDestroyed: true })
        {
            // Gone with its scene.
            string id = Showing.Name;
            Showing = null;
            // CloseInterstitial did not run for this overlay, so the listener gets its "hide"
            // here; after a normal close Showing is already null and this block is skipped.
            Notify("hide", id);
        }
        if (TestScreen is { IsDestroyed: true })
        {
            TestScreen = null;
        }
        if (TestScreen is not null && testScreenLines is not null)
        {
            testScreenLines.Content = string.Join("\n", Describe());
        }
    }

    /// <summary>
    /// Each wait yields null and checks again when the routine is resumed. Every failure goes
    /// through Fail and leaves the slot empty, so a later call can try again.
    /// </summary>
    private IEnumerator FetchRoutine()
    {
        try
        {
            while (!listAddress.IsCompleted)
            {
                yield return null;
            }
            // A task that failed or was cancelled also gives null here, and is reported like a
            // missing server.
            string? address = ListAddress;
            if (address is null)
            {
                Fail("no ad server is configured");
                yield break;
            }
            WebRequest list = engine.Application.Web.Get(address);
            while (!list.IsDone)
            {
                yield return null;
            }
            // Only a 2xx answer without an error is parsed. Pick returns null for an unreadable
            // list and for one without usable entries, so both end in the same message below.
            HouseInterstitial? next = list.Error is null && list.StatusCode is >= 200 and < 300 ? Pick(list.Text) : null;
            if (next is null)
            {
                Fail(list.Error ?? (list.StatusCode is >= 200 and < 300 ? "the interstitial list is empty or unreadable" : $"the list answered {list.StatusCode}"));
                yield break;
            }
            WebRequest picture = engine.Application.Web.GetPicture(next.ImageUrl);
            while (!picture.IsDone)
            {
                yield return null;
            }
            if (picture.Picture is null)
            {
                Fail(picture.Error ?? "no picture");
                yield break;
            }
            // The slot is filled only once the picture is there, so an available advert can be
            // shown without waiting.
            loaded = next;
            loadedPicture = picture.Picture;
            Fetched++;
            LastError = null;
            // The slot is filled before this call, so a listener may show the advert straight from
            // it. Fetching is still true at that moment, though, so the fetch that follows a show
            // made here is turned away.
            Notify("available", next.Id);
        }
        finally
        {
            // Runs after success and after each early exit above; if the flag stayed set,
            // FetchInterstitial would refuse every later call.
            Fetching = false;
        }
    }

    private void Fail(string why)
    {
        LastError = why;
        engine.Logger.Error($"HouseAdSdk - Fetch failed: {why}");
        Notify("fetch_failed", why);
    }

    /// <summary>
    /// Gathers the usable entries and returns the next in turn, or null when there are none. An
    /// entry needs an ImageUrl that passes the web address check; a missing Id falls back to that
    /// address, and a missing title or link to empty text.
    /// </summary>
    private HouseInterstitial? Pick(string json)
    {
        var entries = new List<HouseInterstitial>();
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind == JsonValueKind.Object &&
                document.RootElement.TryGetProperty("Interstitials", out JsonElement array) && array.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement item in array.EnumerateArray())
                {
                    if (item.ValueKind == JsonValueKind.Object && Text(item, "ImageUrl") is { } image && WebRequests.IsWebAddress(image, out _))
                    {
                        entries.Add(new HouseInterstitial(Text(item, "Id") ?? image, Text(item, "Title") ?? string.Empty, image, Text(item, "LinkUrl") ?? string.Empty));
                    }
                }
            }
        }
        catch (JsonException e)
        {
            engine.Logger.Error($"HouseAdSdk - The interstitial list could not be read: {e.Message}");
            return null;
        }
        // With three entries, successive fetches take 0, 1, 2 and then 0 again. The counter moves
        // only when there is something to pick, and carries over if the list changes length
        // between fetches.
        return entries.Count == 0 ? null : entries[rotation++ % entries.Count];

        static string? Text(JsonElement item, string key) =>
            item.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
    }

    private SceneObject BuildInterstitial(HouseInterstitial ad, Texture picture)
    {
        Canvas canvas = UiFactory.Canvas(ad.Id, new Vector2(1280f, 720f), 0.5f, sortingOrder: 300);
        UiFactory.Panel(canvas.Transform, "Backdrop", new Vector4(0f, 0f, 0f, 1f));
        // The picture fills the screen's shorter fit, keeping its proportions.
        Rect area = RectTransform.Of(canvas.SceneObject).Rect;
        // The smaller ratio lets the whole picture fit. In an area of 1280 by 720, a picture of
        // 640 by 480 gives ratios 2 and 1.5, so it is drawn at 960 by 720 with the backdrop
        // showing at the sides.
        float scale = MathF.Min(area.Width / picture.Width, area.Height / picture.Height);
        RawImage image = UiFactory.RawImage(canvas.Transform, "Picture", picture, new Vector2(picture.Width * scale, picture.Height * scale));
        Button open = image.SceneObject.AddComponent<Button>();
        open.TargetGraphic = image;
        // A press reports the click and opens the link but leaves the overlay up; it closes by the
        // button or Escape.
        open.OnClick.AddListener(() =>
        {
            Notify("click", ad.Id);
            engine.Application.OpenUrl(ad.LinkUrl);
        });
        Image tag = UiFactory.Image(canvas.Transform, "AdTag", new Vector4(1f, 0.85f, 0.2f, 1f), new Vector2(56f, 30f));
        tag.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(12f, -12f), new Vector2(56f, 30f));
        UiFactory.Text(tag.Transform, "Text", "AD", 18).RectTransform.Stretch();
        Button close = UiFactory.Button(canvas.Transform, "CloseButton", "X", new Vector2(64f, 64f), 36);
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(64f, 64f));
        close.OnClick.AddListener(CloseInterstitial);
        return canvas.SceneObject;
    }

    private SceneObject BuildTestScreen()
    {
        Canvas canvas = UiFactory.Canvas("AdTestScreen", new Vector2(1280f, 720f), 0.5f, sortingOrder: 310);
        UiFactory.Panel(canvas.Transform, "Backdrop", new Vector4(0.06f, 0.07f, 0.1f, 1f));
        Text heading = UiFactory.Text(canvas.Transform, "Heading", "Ad test screen", 40, TextAnchor.MiddleCenter, new Vector2(800f, 60f));
        heading.Color = Vector4.One;
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(800f, 60f));
        Text lines = UiFactory.Text(canvas.Transform, "State", string.Join("\n", Describe()), 24, TextAnchor.UpperLeft, new Vector2(900f, 330f));
        lines.Color = new Vector4(0.9f, 0.92f, 0.96f, 1f);
        lines.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(900f, 330f));
        // Handed to Tick, which rewrites this text each frame while the screen is open.
        testScreenLines = lines;
        (string Label, Action Click)[] buttons =
        [
            ("Fetch", FetchInterstitial),
            ("Show", () =>
            {
                // The test screen goes first, so the two overlays are not stacked; its sorting
                // order is 310 against the interstitial's 300.
                CloseTestScreen();
                ShowInterstitial();
            }),
            ("Close", CloseTestScreen),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            Button button = UiFactory.Button(canvas.Transform, buttons[i].Label + "Button", buttons[i].Label, new Vector2(220f, 64f), 28);
            // The offsets are -250, 0 and 250, which centres three buttons of width 220 with gaps
            // of 30. Another button would need a new formula.
            button.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2((i - 1) * 250f, 40f), new Vector2(220f, 64f));
            button.OnClick.AddListener(buttons[i].Click);
        }
        // Makes sure a runner exists even if nothing was fetched yet; without one Tick would not
        // run, and neither Escape nor the live text would work.
        Runner();
        return canvas.SceneObject;
    }
}
