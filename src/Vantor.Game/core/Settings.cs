using System.Security.Cryptography;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Core;

/// <summary>
/// The game's persistent preferences over the preference store, the build's identity, the level countdown by
/// difficulty, the player's network name and the enciphered selected car. The level catalogue is in
/// Settings.Catalogue.cs. One instance per process (per engine), created on first use; every property reads the
/// store afresh.
/// </summary>
[SharedByCopies]
public sealed partial class Settings
{
    public const string MainMenuSceneName = "MainMenu";
    public const string GameCompleteSceneName = "GameComplete";

    public const string PlayerNameKey = "PlayerName";
    public const int PlayerIdLength = 7;
    public const string GameVolumeKey = "GameVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string SelectedCarKey = "SelectedCar";
    public const string SelectedUiKey = "SelectedUi";
    public const string DifficultyKey = "Difficulty";
    public const string UiScaleKey = "UiScale";
    public const string WindowModeKey = "WindowMode";
    public const string FullscreenString = "Fullscreen";
    public const string WindowedString = "Windowed";
    public const string StartupCounterKey = "Startups";
    public const string PlayerRatedTheGameKey = "RatedTheGame";
    public const string PlayerHasRatedString = "WooWoo";
    public const string PlayerHasntRatedString = "SadPotato";
    public const float DefaultVolume = 0.7f;
    public const float DefaultUiScale = 0.7f;
    public const float FuelCollectBonusTimeConstant = 20.0f;
    public const float EasyTime = 100.0f;
    public const float MediumTime = 80.0f;
    public const float HardTime = 60.0f;
    public const string DefaultSelectedCar = "CarOriginal";
    public const string DefaultSelectedUi = "Simple Vintage";
    public const string DefaultDifficulty = "Medium";
    public const string LevelCompleteString = "Completed";

    private const string OldLevelsCheckedKey = "OldLevelsChecked";
    private const string UnsetPlayerName = "unset";
    private const string DefaultPlayerName = "Player";
    private const string CloneSuffix = "(Clone)";
    private const string PlayerIdAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";
    private const int PlayerNameSuffixLength = PlayerIdLength + 1;

    private bool hasJustBeenLoaded;
    private readonly Encryption encryption;

    private Settings()
    {
        hasJustBeenLoaded = true;
        MusicVolumeChanged = null;
        encryption = new Encryption();
        UpdateGameStartups();
        if (Preferences.GetInt(OldLevelsCheckedKey, 0) != 1)
        {
            LoadOldLevelStates();
            Preferences.SetInt(OldLevelsCheckedKey, 1);
        }
    }

    /// <summary>The single instance (one per engine, which is one per process in the game).</summary>
    public static Settings Instance => GameEngine.Current.Singleton(() => new Settings());

    /// <summary>Store platform of the build.</summary>
    public static Platform CurrentPlatform
    {
        get => Build.platform;
        internal set => Build.platform = value;
    }

    /// <summary>Edition of the build.</summary>
    public static Game CurrentGame
    {
        get => Build.game;
        internal set => Build.game = value;
    }

    private static BuildIdentity Build => GameEngine.TryCurrent?.Singleton(() => new BuildIdentity()) ?? new BuildIdentity();

    /// <summary>Raised after every store of a new music volume.</summary>
    public event Action? MusicVolumeChanged;

    /// <summary>True until the loading screen first finishes in this process.</summary>
    public bool HasJustBeenLoaded
    {
        get => hasJustBeenLoaded;
        set => hasJustBeenLoaded = value;
    }

    /// <summary>The stored full name (chosen name, "#", 7-character id); generated and stored on first read. Setting stores the value with a new id.</summary>
    public string PlayerName
    {
        get
        {
            string stored = Preferences.GetString(PlayerNameKey, UnsetPlayerName);
            if (stored == UnsetPlayerName)
            {
                stored = DefaultPlayerName + "#" + NewPlayerId();
                Preferences.SetString(PlayerNameKey, stored);
            }
            return stored;
        }
        set => Preferences.SetString(PlayerNameKey, value + "#" + NewPlayerId());
    }

    public string PlayerNameDisplay => FormatPlayerName(PlayerName);

    public bool PlayerDoneWithRating
    {
        get => Preferences.GetString(PlayerRatedTheGameKey, PlayerHasntRatedString) == PlayerHasRatedString;
        set => Preferences.SetString(PlayerRatedTheGameKey, value ? PlayerHasRatedString : PlayerHasntRatedString);
    }

    public int GameStartups => Preferences.GetInt(StartupCounterKey, 0);

    public float GameVolume
    {
        get => Preferences.GetFloat(GameVolumeKey, DefaultVolume);
        set => Preferences.SetFloat(GameVolumeKey, value);
    }

    public float MusicVolume
    {
        get => Preferences.GetFloat(MusicVolumeKey, DefaultVolume);
        set
        {
            Preferences.SetFloat(MusicVolumeKey, value);
            MusicVolumeChanged?.Invoke();
        }
    }

    /// <summary>The selected car's name, deciphered; a stored value that does not decipher is returned as it stands.</summary>
    public string SelectedCarName
    {
        get
        {
            string stored = Preferences.GetString(SelectedCarKey, DefaultSelectedCar);
            if (stored == DefaultSelectedCar)
            {
                return stored;
            }
            try
            {
                return encryption.Decrypt(stored);
            }
            catch (Exception e) when (e is FormatException or ArgumentException or CryptographicException)
            {
                return stored;
            }
        }
        set
        {
            int clone = value.IndexOf(CloneSuffix, StringComparison.Ordinal);
            string name = clone < 0 ? value : value.Remove(clone, CloneSuffix.Length);
            Preferences.SetString(SelectedCarKey, encryption.Encrypt(name));
        }
    }

    public string SelectedUi
    {
        get => Preferences.GetString(SelectedUiKey, DefaultSelectedUi);
        set => Preferences.SetString(SelectedUiKey, value);
    }

    /// <summary>The desktop window mode last chosen ("Fullscreen" or "Windowed", the default).</summary>
    public bool Fullscreen
    {
        get => Preferences.GetString(WindowModeKey, WindowedString) == FullscreenString;
        set => Preferences.SetString(WindowModeKey, value ? FullscreenString : WindowedString);
    }

    public float UiScale
    {
        get => Preferences.GetFloat(UiScaleKey, DefaultUiScale);
        set => Preferences.SetFloat(UiScaleKey, value);
    }

    /// <summary>
    /// A difficulty for this run only (the command line's --difficulty); it is never stored, so the player's own
    /// "Difficulty" value stays as it was.
    /// </summary>
    public string? DifficultyOverride { get; set; }

    /// <summary>Seconds of countdown by the stored difficulty (exact names; anything else is medium).</summary>
    public float LevelTime => (DifficultyOverride ?? Preferences.GetString(DifficultyKey, DefaultDifficulty)) switch
    {
        "Easy" => EasyTime,
        "Medium" => MediumTime,
        "Hard" => HardTime,
        _ => MediumTime,
    };

    public float FuelCollectBonusTime => FuelCollectBonusTimeConstant;

    /// <summary>The name without its "#" and 7-character id; a name too short to carry them is shown whole.</summary>
    public static string FormatPlayerName(string name) =>
        name.Length < PlayerNameSuffixLength ? name : name[..^PlayerNameSuffixLength];

    /// <summary>The same as <see cref="FormatPlayerName"/>; used for a room's player list.</summary>
    public static string GetPlayerNameDisplay(string fullName) => FormatPlayerName(fullName);

    internal void UpdateGameStartups() => Preferences.AddInt(StartupCounterKey, 1);

    /// <summary>Carries completions of the old "level_N" records over as completions of this build's levels.</summary>
    internal void LoadOldLevelStates()
    {
        for (int i = 1; i <= 10; i++)
        {
            string key = "level_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Preferences.GetInt(key, 0) == 1)
            {
                SetLevelComplete(GetLevelPrefix() + key[(key.IndexOf('_', StringComparison.Ordinal) + 1)..]);
            }
        }
    }

    public static string NewPlayerId()
    {
        Span<char> id = stackalloc char[PlayerIdLength];
        for (int i = 0; i < id.Length; i++)
        {
            id[i] = PlayerIdAlphabet[RandomNumberGenerator.GetInt32(PlayerIdAlphabet.Length)];
        }
        return new string(id);
    }

    private sealed class BuildIdentity
    {
        public Game game = Game.Cindral;
        public Platform platform = Platform.Android;
    }
}
