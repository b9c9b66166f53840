using System.Globalization;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Ads;

/// <summary>One cross-promotion offer of the ad document, with its cool-down kept in the preference store under its id.</summary>
public sealed class CrossPromotionData
{
    /// <summary>How a show time is stored: the invariant culture's general date and time, for example "03/07/2024 18:05:09".</summary>
    public const string ShowTimeFormat = "MM/dd/yyyy HH:mm:ss";

    public string? Id { get; set; }

    /// <summary>The offer is enabled: its picture is downloaded and it may be drawn.</summary>
    public bool ShowCrossPromotion { get; set; }

    /// <summary>Weight in the random draw.</summary>
    public int ShowChance { get; set; } = 100;

    /// <summary>Cool-down after each show, in seconds.</summary>
    public int MinSecondsBetweenShows { get; set; } = 43200;

    public string? CrossPromotionImageUrl { get; set; }

    public string? CrossPromotionLinkUrl { get; set; }

    public string? CrossPromotionText { get; set; }

    public string? CrossPromotionCountUrl { get; set; }

    public string? CrossPromotionViewCountUrl { get; set; }

    /// <summary>True when the offer was never shown or its cool-down has passed (strictly more seconds than <see cref="MinSecondsBetweenShows"/>).</summary>
    public bool IsReadyForShowing
    {
        get
        {
            string key = Id ?? string.Empty;
            if (!Preferences.HasKey(key))
            {
                return true;
            }
            string stored = Preferences.GetString(key);
            if (!DateTime.TryParseExact(stored, ShowTimeFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTime shown))
            {
                Log.Error($"CrossPromotionData - String '{stored}' stored under '{key}' was not recognized as a valid DateTime.");
                return false;
            }
            long seconds = (long)Math.Abs((Now - shown).TotalSeconds);
            return seconds > MinSecondsBetweenShows;
        }
    }

    /// <summary>Stores the current UTC time as the offer's last show.</summary>
    public void MarkAsShown() => Preferences.SetString(Id ?? string.Empty, Now.ToString(ShowTimeFormat, CultureInfo.InvariantCulture));

    /// <summary>Forgets the last show, which makes the offer ready again.</summary>
    public void ClearPreferenceEntry() => Preferences.DeleteKey(Id ?? string.Empty);

    private static DateTime Now => GameEngine.Current.Application.WallClock.UtcNow;
}
