using System.Collections;
using System.Text.Json;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Ads;

/// <summary>
/// Class-wide holder of the ad document: downloads it, keeps the offers of the running build with their pictures,
/// and draws the next offer. Until a document has parsed every getter answers with the constants below.
/// </summary>
public static class AdRepo
{
    public const bool DefaultIsShowAdOnGameLoadEnabled = false;
    public const int DefaultSecondsBetweenAds = 1;
    public const int DefaultCrossPromotionShowCount = 7;
    public const int DefaultAdShowCount = 2;

    /// <summary>Resource path of the cross-promotion panel's template.</summary>
    public const string CrossPromotionTemplatePath = "Prefabs/CrossPromotionCanvas";

    private static State Current => GameEngine.Current.Singleton(() => new State());

    /// <summary>The document's address, or null while it is not known (no setting, local server still starting).</summary>
    public static string? CrossPromotionJsonUrl =>
        AdSettings.Current.DocumentAddress is { IsCompletedSuccessfully: true } address ? address.Result : null;

    /// <summary>The offers of the running build from the last document, or null before one parsed.</summary>
    public static CrossPromotionData[]? CrossPromotions => Current.crossPromotionData;

    /// <summary>Every offer picture downloaded so far, by address.</summary>
    public static IReadOnlyDictionary<string, Texture> CrossPromotionDataTextures => Current.crossPromotionDataTextures;

    /// <summary>The offer drawn last, or null.</summary>
    public static CrossPromotionData? CurrentCrossPromotionData => Current.currentCrossPromotionData;

    /// <summary>The record of the running build, or null without a document (multiplayer reads its send rates here).</summary>
    public static AdData? CurrentGameData => Current.gamesAdData?.CurrentGameData;

    public static bool IsAdDataAvailable() => Current.gamesAdData is not null;

    public static bool IsShowAdOnGameLoadEnabled() => Current.gamesAdData?.IsShowAdOnGameLoadEnabled() ?? DefaultIsShowAdOnGameLoadEnabled;

    public static int GetMinTimeBetweenAds() => Current.gamesAdData?.GetMinTimeBetweenAds() ?? DefaultSecondsBetweenAds;

    public static int GetCrossPromotionShowCount() => Current.gamesAdData?.GetCrossPromotionShowCount() ?? DefaultCrossPromotionShowCount;

    public static int GetAdShowCount() => Current.gamesAdData?.GetAdShowCount() ?? DefaultAdShowCount;

    /// <summary>Starts the document download; <paramref name="onFinish"/> runs after a document has parsed.</summary>
    public static void GetAdData(RequestRoutines request, Action? onFinish)
    {
        Current.onGetAdDataFinish = onFinish;
        Task<string?> address = AdSettings.Current.DocumentAddress;
        if (address.IsCompleted)
        {
            RequestDocument(request, address);
        }
        else
        {
            // The address comes from a local server that is still starting: ask once it is known.
            request.StartRoutine(WaitForAddress(request, address));
        }
    }

    /// <summary>Parses a downloaded document; a body that does not parse is logged and changes nothing.</summary>
    public static void OnGetAdDataDone(string text, byte[] data, RequestRoutines request)
    {
        State state = Current;
        AdGamesData parsed;
        try
        {
            parsed = AdGamesData.Parse(text);
        }
        catch (JsonException e)
        {
            Log.Error($"AdRepo - The ad document could not be read: {e.Message}");
            return;
        }
        state.gamesAdData = parsed;
        state.crossPromotionData = parsed.GetCrossPromotionData();
        GetCrossPromotionDataTextures(request);
        state.onGetAdDataFinish?.Invoke();
    }

    /// <summary>Queues the picture of every enabled offer, whether or not it is ready or already downloaded.</summary>
    public static void GetCrossPromotionDataTextures(RequestRoutines request)
    {
        State state = Current;
        if (state.crossPromotionData is null)
        {
            return;
        }
        foreach (CrossPromotionData offer in state.crossPromotionData)
        {
            if (offer.ShowCrossPromotion)
            {
                request.GetTexture(offer.CrossPromotionImageUrl ?? string.Empty, static (texture, url) => Current.crossPromotionDataTextures[url] = texture,
                    offer.CrossPromotionImageUrl ?? string.Empty);
            }
        }
    }

    /// <summary>True as soon as one offer of the build is off its cool-down; the enabled flag is not looked at.</summary>
    public static bool HasCrossPromotionsOffCooldown()
    {
        CrossPromotionData[]? offers = Current.crossPromotionData;
        if (offers is null)
        {
            return false;
        }
        foreach (CrossPromotionData offer in offers)
        {
            if (offer.IsReadyForShowing)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>An offer and a picture exist and a draw succeeds (the draw is not kept as fresh).</summary>
    public static bool IsCrossPromotionAvailable()
    {
        State state = Current;
        return state.crossPromotionData is { Length: > 0 } && state.crossPromotionDataTextures.Count > 0 && CacheNextCrossPromotion();
    }

    /// <summary>
    /// Draws an enabled, ready offer weighted by its show chance; true when its picture has been downloaded (the
    /// drawn offer is kept either way).
    /// </summary>
    public static bool CacheNextCrossPromotion()
    {
        State state = Current;
        CrossPromotionData[]? offers = state.crossPromotionData;
        if (offers is null)
        {
            return false;
        }
        // Weights instead of a list with each offer repeated "ShowChance" times: the same draw, without the memory.
        var eligible = new List<CrossPromotionData>();
        long total = 0;
        foreach (CrossPromotionData offer in offers)
        {
            if (offer.ShowCrossPromotion && offer.ShowChance > 0 && offer.IsReadyForShowing)
            {
                eligible.Add(offer);
                total += offer.ShowChance;
            }
        }
        if (total == 0)
        {
            return false;
        }
        long index = Draw(total);
        CrossPromotionData drawn = eligible[^1];
        foreach (CrossPromotionData offer in eligible)
        {
            if (index < offer.ShowChance)
            {
                drawn = offer;
                break;
            }
            index -= offer.ShowChance;
        }
        state.currentCrossPromotionData = drawn;
        if (state.crossPromotionDataTextures.TryGetValue(drawn.CrossPromotionImageUrl ?? string.Empty, out Texture? texture))
        {
            state.currentTexture = texture;
            return true;
        }
        return false;
    }

    /// <summary>Puts the next offer on screen: the fresh draw if there is one, otherwise a new draw.</summary>
    public static bool ShowCrossPromotion()
    {
        State state = Current;
        if (!state.currentCrossPromotionIsFresh)
        {
            state.currentCrossPromotionIsFresh = CacheNextCrossPromotion();
        }
        if (!state.currentCrossPromotionIsFresh)
        {
            return false;
        }
        InstantiateCrossPromotionPanel(state.currentCrossPromotionData!, state.currentTexture!);
        state.currentCrossPromotionIsFresh = false;
        return true;
    }

    /// <summary>Builds the offer panel from its template and marks the offer as shown; on failure the half-built panel is destroyed.</summary>
    public static bool InstantiateCrossPromotionPanel(CrossPromotionData cp, Texture texture)
    {
        SceneObject? template = GameEngine.Current.Templates.Load(CrossPromotionTemplatePath);
        if (template is null)
        {
            Log.Error($"AdRepo - No panel template at '{CrossPromotionTemplatePath}'.");
            return false;
        }
        SceneObject panelObject = SceneObject.Instantiate(template);
        try
        {
            CrossPromotionPanel panel = panelObject.GetComponent<CrossPromotionPanel>()
                ?? throw new InvalidOperationException($"The template at '{CrossPromotionTemplatePath}' has no {nameof(CrossPromotionPanel)}.");
            panel.Text = cp.CrossPromotionText;
            panel.Texture = texture;
            panel.Url = cp.CrossPromotionLinkUrl;
            panel.CountUrl = cp.CrossPromotionCountUrl;
            cp.MarkAsShown();
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException or IOException)
        {
            Log.Error($"AdRepo - {e.Message}");
            Component.Destroy(panelObject);
            return false;
        }
    }

    /// <summary>Index in [0, total) from the engine's seeded random source.</summary>
    private static long Draw(long total) =>
        total <= int.MaxValue ? GameEngine.Current.Random.Range(0, (int)total) : (long)(GameEngine.Current.Random.Value * total);

    private static void RequestDocument(RequestRoutines request, Task<string?> address)
    {
        string? url = address.IsCompletedSuccessfully ? address.Result : null;
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("AdRepo - No ad document address is configured; no ads are downloaded.");
            return;
        }
        request.GetText<RequestRoutines>(url, OnGetAdDataDone, request);
    }

    private static IEnumerator WaitForAddress(RequestRoutines request, Task<string?> address)
    {
        while (!address.IsCompleted)
        {
            yield return null;
        }
        RequestDocument(request, address);
    }

    private sealed class State
    {
        public AdGamesData? gamesAdData;
        public CrossPromotionData[]? crossPromotionData;
        public readonly Dictionary<string, Texture> crossPromotionDataTextures = new(StringComparer.Ordinal);
        public bool currentCrossPromotionIsFresh;
        public CrossPromotionData? currentCrossPromotionData;
        public Texture? currentTexture;
        public Action? onGetAdDataFinish;
    }
}
