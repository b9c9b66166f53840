using System.Globalization;
using Vantor.Engine.Services;

namespace Vantor.Core;

/// <summary>The level catalogue: scene names per edition, the next-level table, unlocking and completion records.</summary>
public sealed partial class Settings
{
    public const string FreeJumpSceneName = "FreeJump_1";
    public const string TestSceneName = "TestScene";
    private const string NotCompletedString = "nope";
    private const string StoreIdsSection = "StoreIds";
    private const string LevelVideosSection = "LevelVideos";

    private static readonly Dictionary<string, string> NextLevels = BuildNextLevels();

    private static readonly HashSet<string> AlwaysUnlocked = new(StringComparer.Ordinal)
    {
        "Level_1", "Island_1", "City_1", FreeJumpSceneName, TestSceneName,
    };

    /// <summary>The (platform, edition) pairs that have a store identifier; the values are deployment settings.</summary>
    private static readonly HashSet<(Platform, Game)> StoreListings = new()
    {
        (Platform.iOS, Game.Solmara), (Platform.iOS, Game.Vaultrix), (Platform.iOS, Game.Cindral), (Platform.iOS, Game.Apexa),
        (Platform.Android, Game.Solmara), (Platform.Android, Game.Vaultrix), (Platform.Android, Game.Cindral),
        (Platform.Amazon, Game.Solmara), (Platform.Amazon, Game.Vaultrix), (Platform.Amazon, Game.Cindral),
    };

    /// <summary>The scenes that have a gameplay video; the addresses are deployment settings.</summary>
    private static readonly HashSet<string> VideoLevels = BuildVideoLevels();

    /// <summary>The scene that follows a level; "GameComplete" for anything outside the table.</summary>
    public string GetNextLevel(string? currentLevel) =>
        currentLevel is not null && NextLevels.TryGetValue(currentLevel, out string? next) ? next : GameCompleteSceneName;

    public void SetLevelComplete(string currentlevel) => Preferences.SetString(currentlevel, LevelCompleteString);

    /// <summary>
    /// Whether a level is unlocked: the first levels always are; otherwise the record of this build's family with the
    /// previous number (the number is the last piece of the name split at "_" and spaces; 0 if not a number).
    /// </summary>
    public bool PreviousLevelIsComplete(string levelName)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        if (AlwaysUnlocked.Contains(levelName))
        {
            return true;
        }
        string[] pieces = levelName.Split(['_', ' '], StringSplitOptions.RemoveEmptyEntries);
        long number = pieces.Length > 0 && int.TryParse(pieces[^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        string key = GetLevelPrefix() + (number - 1).ToString(CultureInfo.InvariantCulture);
        return Preferences.GetString(key, NotCompletedString) == LevelCompleteString;
    }

    public string GetLevelPrefix() => CurrentGame switch
    {
        Game.Solmara => "Island_",
        Game.Vaultrix => "Level_",
        Game.Cindral => "City_",
        _ => "DUNNO_",
    };

    /// <summary>The levels of the build's edition in menu order.</summary>
    public string[] GetSceneNames() => CurrentGame switch
    {
        Game.Solmara => Family("Island_", 10),
        Game.Vaultrix => [.. Family("Level_", 10), FreeJumpSceneName],
        Game.Cindral => [.. Family("City_", 10), FreeJumpSceneName],
        Game.Apexa => [string.Empty],
        _ => throw new ArgumentOutOfRangeException(nameof(CurrentGame), CurrentGame, "The edition has no level catalogue."),
    };

    public string GetGameName() => CurrentGame switch
    {
        Game.Solmara => "Vantor - Solmara",
        Game.Vaultrix => "Vantor - Vaultrix",
        Game.Cindral => "Vantor - Cindral",
        Game.Rugmor => "Vantor - Rugmor",
        Game.Apexa => "Vantor Apexa",
        _ => throw new ArgumentOutOfRangeException(nameof(CurrentGame), CurrentGame, "Unknown edition."),
    };

    /// <summary>The edition's store identifier on the build's platform, from the deployment settings.</summary>
    public string GetBundleIdentifier()
    {
        (Platform, Game) pair = (CurrentPlatform, CurrentGame);
        if (!StoreListings.Contains(pair))
        {
            throw new ArgumentOutOfRangeException(nameof(CurrentPlatform), pair, "The edition is not listed on this platform.");
        }
        string key = StoreIdsSection + ":" + CurrentPlatform + ":" + CurrentGame;
        return VantorConfig.Current.Get(key)
            ?? throw new InvalidOperationException($"No store identifier is configured under \"{key}\".");
    }

    /// <summary>The address of a video of the level being played, or null when the level has none.</summary>
    public string? GetYoutubeUrl(string? currentScene) =>
        currentScene is not null && VideoLevels.Contains(currentScene)
            ? VantorConfig.Current.Get(LevelVideosSection + ":" + currentScene)
            : null;

    private static string[] Family(string prefix, int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++)
        {
            names[i] = prefix + (i + 1).ToString(CultureInfo.InvariantCulture);
        }
        return names;
    }

    private static Dictionary<string, string> BuildNextLevels()
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string prefix, string last) in new[] { ("Level_", FreeJumpSceneName), ("Island_", GameCompleteSceneName), ("City_", FreeJumpSceneName) })
        {
            string[] names = Family(prefix, 10);
            for (int i = 0; i < 9; i++)
            {
                table[names[i]] = names[i + 1];
            }
            table[names[9]] = last;
        }
        table[FreeJumpSceneName] = GameCompleteSceneName;
        return table;
    }

    private static HashSet<string> BuildVideoLevels()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        set.UnionWith(Family("Level_", 10));
        set.UnionWith(Family("Island_", 10));
        set.UnionWith(Family("City_", 9));
        return set;
    }
}
