/*
 * Checks when an ad is shown and of which kind: AdManager's two counters and its minimum gap
 * settle the moment, while AdRepo's offers and their cool-downs settle whether it is an
 * interstitial or a cross promotion. A test builds an AdFixture first, because that creates the
 * engine the static AdManager and AdRepo calls work against, and where a document matters it has
 * StartAndWaitForDocument deliver it. Shows are then requested in sequence, with Wait moving the
 * held wall clock between them. Results are read back from the recording SDK, the log, the
 * counters and the panels in the scene.
 */
using Vantor.Ads;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Frontend;

namespace Vantor.Game.Tests.Ads;

public class AdPacingTests
{
    /// <summary>
    /// No test here closes a panel, so this number grows by one with each offer put on screen and
    /// doubles as a count of cross promotions shown.
    /// </summary>
    private static int Panels() => SceneObject.FindObjectsOfType<CrossPromotionPanel>().Length;

    [Fact]
    public void WithoutADocumentTheFirstOccasionShowsAnAdAndThenEverySecondOne()
    {
        using var ads = new AdFixture();
        var shownAt = new List<int>();
        for (int occasion = 1; occasion <= 6; occasion++)
        {
            int before = ads.Sdk.Shown;
            AdManager.ShowAdsByCount();
            if (ads.Sdk.Shown > before)
            {
                shownAt.Add(occasion);
            }
            // Occasion 1 shows and leaves the count at 2, occasion 2 only lowers it to 1, and
            // occasion 3 shows again and puts it back to 2.
            Assert.Equal(2 - (occasion % 2 == 1 ? 0 : 1), AdManager.AdsCount);
            // Two seconds are enough to clear the minimum gap. With a shorter wait the next
            // occasion would be ignored and the odd and even pattern would break.
            ads.Wait(2);
        }
        Assert.Equal([1, 3, 5], shownAt);
        Assert.False(AdManager.IsAdDataAvailable());
    }

    [Fact]
    public void AnOccasionWithinTheMinimumTimeCountsNothing()
    {
        // The first occasion shows and stamps the time. One second later two more calls must leave
        // both counters as they were, and only at two seconds does a call count again, taking
        // AdsCount from 2 to 1.
        using var ads = new AdFixture();
        AdManager.ShowAdsByCount();
        Assert.Equal(1, ads.Sdk.Shown);
        (int, int) counters = (AdManager.AdsCount, AdManager.InterstitialCount);
        ads.Wait(1);
        AdManager.ShowAdsByCount();
        AdManager.ShowAdsByCount();
        Assert.Equal(counters, (AdManager.AdsCount, AdManager.InterstitialCount));
        ads.Wait(1);
        AdManager.ShowAdsByCount();
        Assert.Equal(1, AdManager.AdsCount);
    }

    [Fact]
    public void ShowAdWaitsMoreThanTheMinimumTimeAndLogsTheTimeLeft()
    {
        using var ads = new AdFixture();
        AdManager.ShowAd();
        // The stamp is the wall clock, which the fixture holds at Start, so it can be compared
        // exactly.
        Assert.Equal(AdFixture.Start, AdManager.LastAddShowTime);
        ads.Wait(1.5);
        AdManager.ShowAd();
        Assert.Equal(1, ads.Sdk.Shown);
        // At 1.5 seconds the show is still refused although the logged remainder is already 0, so
        // a logged zero does not mean that the next call will show.
        Assert.Contains("AdManager - Time left before next ad: 0 seconds", ads.Engine.Logger.Messages());
        ads.Wait(0.5);
        AdManager.ShowAd();
        Assert.Equal(2, ads.Sdk.Shown);
        // Three calls were made, but the refused one writes no "Showing" line.
        Assert.Equal(["AdManager - Showing Heyzap", "AdManager - Showing Heyzap"], ads.AdLines());
        // The counter is logged as a bare number after each show.
        Assert.Equal(["6", "5"], ads.Engine.Logger.Messages().Where(m => m is "6" or "5"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void AShowCountOfZeroOrLessShowsAtEveryOccasion(int showCount)
    {
        // With a count of 2 the second of three occasions would only count down. Here all three
        // must show, and the two-second waits keep the minimum gap from being what blocks one.
        using var ads = new AdFixture(AdFixture.Document(adShowCount: showCount));
        ads.StartAndWaitForDocument();
        for (int i = 0; i < 3; i++)
        {
            AdManager.ShowAdsByCount();
            ads.Wait(2);
        }
        Assert.Equal(3, ads.Sdk.Shown);
    }

    [Fact]
    public void TheDocumentResetsTheCountersAndStartsTheSdk()
    {
        using var ads = new AdFixture(AdFixture.Document(adShowCount: 3, crossPromotionShowCount: 4));
        ads.StartAndWaitForDocument();
        Assert.Equal((3, 4), (AdManager.AdsCount, AdManager.InterstitialCount));
        // The comparison is on the whole list, so it fixes the order too: consent is passed on
        // before the SDK starts, and the first fetch comes after the start. The identifier is the
        // one the fixture handed to Enable.
        Assert.Equal(["consent True", "start 0123456789abcdef0123456789abcdef 0", "fetch"], ads.Sdk.Calls);
        Assert.NotNull(SceneObject.Find(RequestRoutines.ObjectName));
    }

    /// <summary>
    /// Starting from a count of 7, six interstitials bring it down to 1, and the seventh show
    /// becomes the offer and sets the count back to 7. Nine more interstitials then take it to 7 -
    /// 9 = -2, because a due cross promotion gives way to an interstitial while its only offer is
    /// cooling down.
    /// </summary>
    [Fact]
    public void TheSeventhShownAdIsACrossPromotionWhileAnOfferIsOffItsCoolDown()
    {
        using var ads = new AdFixture(AdFixture.Document());
        ads.StartAndWaitForDocument();
        for (int i = 1; i <= 7; i++)
        {
            AdManager.ShowAd();
            ads.Wait(2);
        }
        Assert.Equal(6, ads.Sdk.Shown);
        Assert.Equal("AdManager - Showing CrossPromotion - True", ads.AdLines()[^1]);
        CrossPromotionPanel panel = SceneObject.FindObjectOfType<CrossPromotionPanel>()!;
        Assert.Equal("Try A", panel.Text);
        Assert.Equal(7, AdManager.InterstitialCount);

        // The only offer is now cooling down: interstitials go on and the count falls below zero...
        for (int i = 1; i <= 9; i++)
        {
            AdManager.ShowAd();
            ads.Wait(2);
        }
        Assert.Equal(15, ads.Sdk.Shown);
        Assert.Equal(-2, AdManager.InterstitialCount);
        Assert.Equal(1, Panels());
        // ...until it comes off, when the very next show is the offer again.
        ads.Wait(43200);
        AdManager.ShowAd();
        // The first panel was never closed, hence two.
        Assert.Equal(2, Panels());
        Assert.Equal(15, ads.Sdk.Shown);
    }

    [Fact]
    public void ADisabledNeverShownOfferSendsTheShowDownTheEmptyCrossPromotionBranch()
    {
        using var ads = new AdFixture(AdFixture.Document(crossPromotionShowCount: 1,
            offers: """{"Id":"a","ShowCrossPromotion":false,"CrossPromotionImageUrl":"IMG/a.png"}"""));
        // No picture is requested for a disabled offer, so waiting for the default of one would
        // never succeed.
        ads.StartAndWaitForDocument(pictures: 0);
        // The cool-down check disregards the ShowCrossPromotion flag: an offer that was never
        // shown counts as ready even when it is disabled. That is what leads ShowAd into the
        // branch which then finds nothing to put up.
        Assert.True(AdRepo.HasCrossPromotionsOffCooldown());
        AdManager.ShowAd();
        Assert.Equal(["AdManager - Showing CrossPromotion - False"], ads.AdLines());
        Assert.Equal(0, ads.Sdk.Shown);
        Assert.Equal(0, Panels());
        // The failed attempt does not fall back to an interstitial, yet it is treated as a show:
        // the count stands at the document's 1 instead of falling to 0, and the time is stamped,
        // so the minimum gap starts.
        Assert.Equal(1, AdManager.InterstitialCount);
        Assert.Equal(AdFixture.Start, AdManager.LastAddShowTime);
        // Nothing was queued for the disabled offer.
        Assert.Equal(0, ads.Http.Hits("/a.png"));
    }

    [Fact]
    public void TheDrawIsWeightedByShowChance()
    {
        using var ads = new AdFixture(AdFixture.Document(offers: """
            {"Id":"a","ShowCrossPromotion":true,"ShowChance":100,"CrossPromotionImageUrl":"IMG/a.png"},
            {"Id":"b","ShowCrossPromotion":true,"ShowChance":300,"CrossPromotionImageUrl":"IMG/b.png"}
            """));
        // Both pictures have to be in, since caching an offer without its picture returns false
        // and would fail the loop below.
        ads.StartAndWaitForDocument(pictures: 2);
        // A fixed seed makes the sequence of draws, and so the measured share, repeatable.
        ads.Engine.Random.Reseed(2024);
        const int draws = 8000;
        int b = 0;
        for (int i = 0; i < draws; i++)
        {
            // Caching only picks an offer and starts no cool-down, so thousands of draws can be
            // made without moving the clock. Weights of 100 and 300 give "b" an expected share of
            // 300 / 400 = 0.75.
            Assert.True(AdRepo.CacheNextCrossPromotion());
            b += AdRepo.CurrentCrossPromotionData!.Id == "b" ? 1 : 0;
        }
        // Three standard deviations of 8000 draws at p = 0.75 are 0.0145.
        Assert.InRange(b / (double)draws, 0.75 - 0.0145, 0.75 + 0.0145);
    }

    [Fact]
    public void AnOfferWithNoChanceOrNoPictureIsNeverPutOnScreen()
    {
        using var ads = new AdFixture(AdFixture.Document(offers: """
            {"Id":"a","ShowCrossPromotion":true,"ShowChance":0,"CrossPromotionImageUrl":"IMG/a.png"},
            {"Id":"b","ShowCrossPromotion":true,"ShowChance":1,"CrossPromotionImageUrl":"IMG/missing.png"}
            """));
        // The one picture waited for here is that of "a". The failed download of "b" is awaited
        // separately through its error line, so the draws start only once both outcomes are known.
        ads.StartAndWaitForDocument();
        Assert.True(LoopbackHttp.StepUntil(ads.Engine, () => ads.Engine.Logger.Messages(LogLevel.Error).Any(m => m.Contains("missing.png", StringComparison.Ordinal))));
        for (int i = 0; i < 50; i++)
        {
            // A chance of 0 keeps "a" out of the draw, so "b" is picked each time, and the false
            // result comes from its missing picture. The current offer is set even when caching
            // fails, so callers have to look at the result.
            Assert.False(AdRepo.CacheNextCrossPromotion());
            Assert.Equal("b", AdRepo.CurrentCrossPromotionData!.Id);
        }
        Assert.False(AdRepo.ShowCrossPromotion());
        Assert.False(AdManager.CrossPromotionIsAvailable());
    }

    /// <summary>
    /// Only the first case pauses: iOS with nothing available leaves the music playing, and so does
    /// Android even when an ad is ready.
    /// </summary>
    [Theory]
    [InlineData(Platform.iOS, true, true)]
    [InlineData(Platform.iOS, false, false)]
    [InlineData(Platform.Android, true, false)]
    public void OnIosTheMusicPausesBeforeAnOccasionsAdOnlyWhenOneIsAvailable(Platform platform, bool available, bool paused)
    {
        using var ads = new AdFixture();
        Settings.CurrentPlatform = platform;
        new SceneObject("Music").AddComponent<Music>();
        ads.Sdk.Available = available;
        AdManager.ShowAdsByCount();
        Assert.Equal(paused, Music.Instance!.IsPaused);
    }

    [Fact]
    public void TheLoadingScreensQuestionsFollowTheCounters()
    {
        using var ads = new AdFixture(AdFixture.Document(crossPromotionShowCount: 1));
        Assert.False(AdManager.IsAdDataAvailable());
        Assert.False(AdManager.AdIsAvaliable());
        ads.StartAndWaitForDocument();
        // At a count of 1 the next show is an interstitial, so the SDK answers.
        Assert.False(AdManager.AdIsAvaliable());
        // At this count AdIsAvaliable follows the SDK's flag alone, while the ShowAd call after it
        // puts up the cross promotion. The answer therefore does not tell which kind comes next.
        ads.Sdk.Available = true;
        Assert.True(AdManager.AdIsAvaliable());
        AdManager.ShowAd();
        Assert.Equal("AdManager - Showing CrossPromotion - True", ads.AdLines()[^1]);
    }

    [Fact]
    public void ANewDocumentReplacesTheOldOneButABodyThatDoesNotParseChangesNothing()
    {
        using var ads = new AdFixture(AdFixture.Document(adShowCount: 3, crossPromotionShowCount: 4));
        ads.StartAndWaitForDocument();
        AdManager.ShowAd();
        // One show moves the count from 4 to 3, so a reset by the unreadable body would be visible
        // as a 4.
        Assert.Equal(3, AdManager.InterstitialCount);

        ads.Http.Text("/cp.json", "{\"GamesData\": [ {\"Platform\": \"Android\", ", type: "application/json");
        AdManager.GetAdData();
        Assert.True(LoopbackHttp.StepUntil(ads.Engine, () => ads.Engine.Logger.Messages(LogLevel.Error).Any(m => m.StartsWith("AdRepo - The ad document could not be read", StringComparison.Ordinal))));
        Assert.Equal((3, 3), (AdRepo.GetAdShowCount(), AdManager.InterstitialCount));
        Assert.Equal(["a"], AdRepo.CrossPromotions!.Select(o => o.Id));

        // IMG/ is replaced only in StartAndWaitForDocument, so this document keeps it in its
        // picture address. The wait is therefore on the show count and not on a picture.
        ads.Http.Text("/cp.json", AdFixture.Document(adShowCount: 5, crossPromotionShowCount: 9), type: "application/json");
        AdManager.GetAdData();
        Assert.True(LoopbackHttp.StepUntil(ads.Engine, () => AdRepo.GetAdShowCount() == 5));
        Assert.Equal((5, 9), (AdManager.AdsCount, AdManager.InterstitialCount));
        // Pictures of the earlier document stay.
        Assert.True(AdRepo.CrossPromotionDataTextures.Count >= 1);
    }
}
