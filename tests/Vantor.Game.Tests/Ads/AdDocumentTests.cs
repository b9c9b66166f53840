/*
 * Tests how the ad document is parsed, which record applies to the running build, which offers
 * follow from it and when an offer may be shown again. Record and Document assemble the JSON, so
 * each case states only what matters to it. Most tests create a game engine first, because the
 * build's platform and game, the preferences and the wall clock are reached through static or
 * engine state. An offer's last showing is stored in Preferences under its Id, and the cool-down
 * is measured from that entry.
 */
using System.Text.Json;
using Vantor.Engine;
using Vantor.Ads;
using Vantor.Core;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Game.Tests.Ads;

public class AdDocumentTests
{
    /// <summary>
    /// A fixed UTC instant, so the cool-down cases do not depend on when the test runs.
    /// </summary>
    private static readonly DateTime Noon = new(2024, 3, 7, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// In these raw strings double braces insert a value and single braces are literal JSON. Values
    /// are not escaped, so names and ids must not contain quotes or backslashes.
    /// </summary>
    private static string Record(string platform, string game, int showCount, params string[] offers) =>
        $$"""{"Platform":"{{platform}}","Game":"{{game}}","AddShowCount":{{showCount}},"CrossPromotions":[{{string.Join(",", offers.Select(o => $"\"{o}\""))}}]}""";

    /// <summary>
    /// The default record's count of 9 differs from every count used in the records, so a result of
    /// 9 can only mean that no record matched.
    /// </summary>
    private static string Document(string records, string offers = """[{"Id":"a"},{"Id":"b"}]""", string defaults = """{"AddShowCount":9}""") =>
        $$"""{"DefaultData":{{defaults}},"GamesData":[{{records}}],"CrossPromotionData":{{offers}}}""";

    public static TheoryData<string, int> Records => new()
    {
        // No record at all: the default record answers.
        { Document(""), 9 },
        // Names compare exactly: case differs, so no match.
        { Document(Record("android", "Cindral", 3)), 9 },
        { Document(Record("Android", "cindral", 3)), 9 },
        { Document(Record("Android", "Cindral ", 3)), 9 },
        // Another edition or platform does not match.
        { Document(Record("iOS", "Cindral", 3) + "," + Record("Android", "Solmara", 4)), 9 },
        // First match in document order wins.
        { Document(Record("iOS", "Cindral", 3) + "," + Record("Android", "Cindral", 5) + "," + Record("Android", "Cindral", 6)), 5 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void TheBuildsRecordIsTheFirstExactMatchOrTheDefault(string json, int expectedShowCount)
    {
        using GameEngine engine = TestGame.Create();
        AdGamesData data = AdGamesData.Parse(json);
        Assert.Equal(expectedShowCount, data.GetAdShowCount());
        // The chosen record is kept: two reads return the same instance.
        Assert.Same(data.CurrentGameData, data.CurrentGameData);
    }

    [Fact]
    public void AbsentKeysKeepTheirDefaults()
    {
        using GameEngine engine = TestGame.Create();
        AdGamesData data = AdGamesData.Parse("""{"GamesData":[{"Platform":"Android","Game":"Cindral"}],"CrossPromotionData":[{"Id":"x"}]}""");
        AdData record = data.CurrentGameData;
        // The record names only its platform and game, so all these values come from the class
        // itself.
        Assert.Equal((2, 7, 1, false, 20, 20), (record.AddShowCount, record.CrossPromotionShowCount, record.MinTimeBetweenAds,
            record.IsShowAdOnGameLoadEnabled, record.PhotonSendRate, record.PhotonSendRateOnSerialize));
        Assert.Empty(record.CrossPromotions);
        CrossPromotionData offer = data.CrossPromotionData[0];
        // An offer is off unless the document turns it on, and the default cool-down of 43200
        // seconds is 12 hours.
        Assert.Equal((false, 100, 43200), (offer.ShowCrossPromotion, offer.ShowChance, offer.MinSecondsBetweenShows));
        Assert.Null(offer.CrossPromotionImageUrl);

        AdGamesData empty = AdGamesData.Parse("{}");
        Assert.Equal(2, empty.GetAdShowCount());
        Assert.Empty(empty.GetCrossPromotionData());
        // Keys are matched case-sensitively, so a lower-case key is not read.
        Assert.Equal(2, AdGamesData.Parse("""{"defaultData":{"AddShowCount":5}}""").GetAdShowCount());
    }

    [Fact]
    public void CommentsTrailingCommasAndNullListsAreRead()
    {
        using GameEngine engine = TestGame.Create();
        // Covers a comment, trailing commas, a null list and a null entry in a list. The null list
        // is read as empty and the null entry is dropped, so code that walks the offers meets no
        // null.
        AdGamesData data = AdGamesData.Parse("""
            { // written by hand
              "DefaultData": { "AddShowCount": 4, },
              "GamesData": null,
              "CrossPromotionData": [ { "Id": "a" }, null, ],
            }
            """);
        Assert.Equal(4, data.GetAdShowCount());
        Assert.Empty(data.GamesData);
        Assert.Equal(["a"], data.CrossPromotionData.Select(o => o.Id));
    }

    /// <summary>
    /// The cases are text that is not JSON, the bare literal null, an object where a list belongs
    /// and a word where a number belongs. The literal null is valid JSON but must still raise an
    /// error instead of giving a null document.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("""{"GamesData":{"Platform":"Android"}}""")]
    [InlineData("""{"DefaultData":{"AddShowCount":"two"}}""")]
    public void TextThatIsNotADocumentIsRefused(string json)
    {
        Assert.Throws<JsonException>(() => AdGamesData.Parse(json));
    }

    [Fact]
    public void TheOfferListFollowsTheRecordWithRepeatsAndSkipsUnknownIds()
    {
        using GameEngine engine = TestGame.Create();
        // The document offers a and b while the record asks for b, x, b. The unknown x is skipped,
        // the repeated b stays and a is left out because the record does not list it.
        AdGamesData data = AdGamesData.Parse(Document(Record("Android", "Cindral", 2, "b", "x", "b")));
        Assert.Equal(["b", "b"], data.GetCrossPromotionData().Select(o => o.Id));
    }

    [Fact]
    public void DuplicateIdsMeanTheLaterOfferButTheNoMatchFallbackKeepsBoth()
    {
        using GameEngine engine = TestGame.Create();
        // Both offers share one Id, so ShowChance is what tells them apart in the results.
        const string offers = """[{"Id":"a","ShowChance":1},{"Id":"a","ShowChance":2}]""";
        AdGamesData matched = AdGamesData.Parse(Document(Record("Android", "Cindral", 2, "a"), offers));
        Assert.Equal([2], matched.GetCrossPromotionData().Select(o => o.ShowChance));

        // No record for the build: every offer of the document, in order; the default record's list is not used.
        AdGamesData unmatched = AdGamesData.Parse(Document(Record("iOS", "Cindral", 2, "a"), offers, """{"CrossPromotions":[]}"""));
        Assert.Equal([1, 2], unmatched.GetCrossPromotionData().Select(o => o.ShowChance));
    }

    /// <summary>
    /// The limit itself is not enough: with a cool-down of 43200, exactly 43200 seconds is too
    /// early and 43201 is ready. The negative cases set the clock back, and there the size of the
    /// difference counts, so a corrected clock cannot block an offer for good.
    /// </summary>
    [Theory]
    [InlineData(43200, 43200, false)]
    [InlineData(43200, 43201, true)]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(43200, -43201, true)]
    [InlineData(43200, -43200, false)]
    public void AnOfferIsReadyOnlyWhenMoreThanItsCoolDownHasPassed(int coolDown, int secondsLater, bool ready)
    {
        using GameEngine engine = TestGame.Create();
        WallClock clock = engine.Application.WallClock;
        var offer = new CrossPromotionData { Id = "offer", MinSecondsBetweenShows = coolDown };
        // With no entry stored under its Id, the offer counts as never shown and is ready.
        Assert.True(offer.IsReadyForShowing);

        clock.Set(Noon);
        offer.MarkAsShown();
        // The time is stored with the month first and to the second, so 7 March begins with 03/07.
        Assert.Equal("03/07/2024 12:00:00", Preferences.GetString("offer"));
        // A fraction of a second more never counts as a whole second.
        clock.Set(Noon.AddSeconds(secondsLater).AddMilliseconds(secondsLater >= 0 ? 900 : -900));
        // The difference is cut to whole seconds toward zero: 43200.9 counts as 43200 and -43200.9
        // as -43200, and neither exceeds the cool-down.
        Assert.Equal(ready, offer.IsReadyForShowing);

        offer.ClearPreferenceEntry();
        Assert.True(offer.IsReadyForShowing);
    }

    [Fact]
    public void AStoredTimeThatIsNotADateMakesTheOfferNotReadyAndIsLogged()
    {
        using GameEngine engine = TestGame.Create();
        // The day-first form with dots cannot be read. An unreadable entry is not treated like a
        // missing one: the offer is held back and the text is logged.
        Preferences.SetString("offer", "07.03.2024 12:00:00");
        var offer = new CrossPromotionData { Id = "offer", MinSecondsBetweenShows = 0 };
        Assert.False(offer.IsReadyForShowing);
        Assert.Contains(engine.Logger.Messages(LogLevel.Error), m => m.Contains("07.03.2024 12:00:00", StringComparison.Ordinal));

        // Marking the offer as shown replaces the unreadable text. The values chosen show the
        // 24-hour clock and the padding to two digits.
        engine.Application.WallClock.Set(new DateTime(2024, 11, 30, 18, 5, 9, DateTimeKind.Utc));
        offer.MarkAsShown();
        Assert.Equal("11/30/2024 18:05:09", Preferences.GetString("offer"));
    }
}
