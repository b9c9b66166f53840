using System.Text.Json;
using System.Text.Json.Serialization;
using Vantor.Core;

namespace Vantor.Ads;

/// <summary>
/// The ad document: a record per store platform and edition, a default record, and every cross-promotion offer.
/// Keys map onto properties by exact, case-sensitive name; absent keys keep their defaults.
/// </summary>
public sealed class AdGamesData
{
    private AdData defaultData = new();
    private AdData[] gamesData = [];
    private CrossPromotionData[] crossPromotionData = [];
    private readonly Dictionary<string, CrossPromotionData> crossPromotionsById = new(StringComparer.Ordinal);

    /// <summary>Used when no record of <see cref="GamesData"/> matches the build.</summary>
    public AdData DefaultData
    {
        get => defaultData;
        set => defaultData = value ?? new AdData();
    }

    public AdData[] GamesData
    {
        get => gamesData;
        set => gamesData = value is null ? [] : Array.FindAll(value, d => d is not null);
    }

    public CrossPromotionData[] CrossPromotionData
    {
        get => crossPromotionData;
        set => crossPromotionData = value is null ? [] : Array.FindAll(value, d => d is not null);
    }

    /// <summary>The record of the running build; searched again on every call.</summary>
    public AdData CurrentGameData => FindCurrent() ?? DefaultData;

    /// <summary>Reads a document.</summary>
    /// <exception cref="JsonException">The text is not a document of this shape (a null root included).</exception>
    public static AdGamesData Parse(string json) =>
        JsonSerializer.Deserialize(json, AdJson.Default.AdGamesData) ?? throw new JsonException("The document is null.");

    public int GetAdShowCount() => CurrentGameData.AddShowCount;

    public int GetCrossPromotionShowCount() => CurrentGameData.CrossPromotionShowCount;

    public int GetMinTimeBetweenAds() => CurrentGameData.MinTimeBetweenAds;

    public bool IsShowAdOnGameLoadEnabled() => CurrentGameData.IsShowAdOnGameLoadEnabled;

    /// <summary>
    /// The offers of the running build: its record's ids in order (repeats kept, unknown ids dropped, a duplicate id
    /// meaning the later offer), or every offer of the document when no record matches.
    /// </summary>
    public CrossPromotionData[] GetCrossPromotionData()
    {
        if (crossPromotionsById.Count == 0)
        {
            foreach (CrossPromotionData offer in CrossPromotionData)
            {
                crossPromotionsById[offer.Id ?? string.Empty] = offer;
            }
        }
        AdData? current = FindCurrent();
        if (current is null)
        {
            return CrossPromotionData.ToArray();
        }
        var offers = new List<CrossPromotionData>(current.CrossPromotions.Length);
        foreach (string id in current.CrossPromotions)
        {
            if (crossPromotionsById.TryGetValue(id, out CrossPromotionData? offer))
            {
                offers.Add(offer);
            }
        }
        return offers.ToArray();
    }

    private AdData? FindCurrent()
    {
        string platform = Settings.CurrentPlatform.ToString();
        string game = Settings.CurrentGame.ToString();
        foreach (AdData data in GamesData)
        {
            if (string.Equals(data.Platform, platform, StringComparison.Ordinal) && string.Equals(data.Game, game, StringComparison.Ordinal))
            {
                return data;
            }
        }
        return null;
    }
}

/// <summary>The ad document's reader, generated at build time: no reflection, and nothing to compile at first use.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = false, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(AdGamesData))]
internal sealed partial class AdJson : JsonSerializerContext;
