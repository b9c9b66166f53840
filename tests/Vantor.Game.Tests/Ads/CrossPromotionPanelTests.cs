/*
 * Covers the cross-promotion panel from being filled to being closed: heading, picture size, link
 * and count requests, music and keys. Most tests take a panel from the registered template and set
 * its properties directly, one builds the few parts it needs by hand, and another lets
 * AdRepo.ShowCrossPromotion fill it from a served document. Links are caught by swapping the
 * engine's URL launcher for a list, which has to happen before the button is pressed. Changes that
 * need a frame, such as destruction and key input, are checked after stepping the engine.
 */
using System.Numerics;
using Vantor.Ads;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Frontend;

namespace Vantor.Game.Tests.Ads;

public class CrossPromotionPanelTests
{
    /// <summary>
    /// Relies on the AdFixture constructor having registered the templates, so the fixture must
    /// exist before this is called. It skips AdRepo, so no offer is chosen and no cool-down starts.
    /// </summary>
    private static CrossPromotionPanel Instantiate(AdFixture ads) =>
        SceneObject.Instantiate(ads.Engine.Templates.Load(AdRepo.CrossPromotionTemplatePath)!).GetComponent<CrossPromotionPanel>()!;

    [Fact]
    public void AnEmptyHeadingHidesItsStripForGood()
    {
        using var ads = new AdFixture();
        CrossPromotionPanel panel = Instantiate(ads);
        panel.Text = "Try Solmara";
        Assert.True(panel.headingTextBackgroundImage!.SceneObject.ActiveSelf);
        panel.Text = "";
        Assert.False(panel.headingTextBackgroundImage.SceneObject.ActiveSelf);
        // Once an empty heading has hidden the strip, later text still reaches the label but does
        // not bring the strip back. A null heading is stored as an empty string.
        panel.Text = "Back again";
        Assert.Equal("Back again", panel.headingText!.Content);
        Assert.False(panel.headingTextBackgroundImage.SceneObject.ActiveSelf);
        panel.Text = null;
        Assert.Equal("", panel.headingText.Content);
    }

    [Fact]
    public void ThePictureIsScaledByCanvasWidthOverPictureWidthThenTo95Percent()
    {
        using var ads = new AdFixture();
        var obj = new SceneObject("Panel");
        CrossPromotionPanel panel = obj.AddComponent<CrossPromotionPanel>();
        panel.canvasRectTransform = UiFactory.Element(obj.Transform, "Canvas", new Vector2(800f, 450f));
        // The element is 1000 by 500 while the picture is 1000 by 400, which shows what gets
        // scaled. The factor is 800 / 1000 * 0.95 = 0.76, giving 760 by 380; scaling the picture's
        // own height would have given 304.
        panel.crossPromotionImage = UiFactory.RawImage(panel.canvasRectTransform.Transform, "Image", null, new Vector2(1000f, 500f));
        panel.crossPromotionImageRectTransform = panel.crossPromotionImage.RectTransform;
        Texture picture = Texture.Solid(1000, 400, 1, 2, 3);
        // The setter resizes at once, with no frame in between, so the canvas and image fields
        // have to be assigned before it.
        panel.Texture = picture;
        Assert.Same(picture, panel.crossPromotionImage.Texture);
        Assert.Equal(760f, panel.crossPromotionImageRectTransform.SizeDelta.X, 3);
        Assert.Equal(380f, panel.crossPromotionImageRectTransform.SizeDelta.Y, 3);
    }

    [Fact]
    public void OpenCountsAndOpensEveryTimeAndThePanelStays()
    {
        using var ads = new AdFixture(AdFixture.Document());
        ads.StartAndWaitForDocument();
        ads.Http.Text("/count/a", "counted");
        CrossPromotionPanel panel = Instantiate(ads);
        panel.Url = "https://store.example.org/solmara";
        panel.CountUrl = ads.Http.Url("/count/a");
        var opened = new List<string>();
        ads.Engine.Application.Urls.Launcher = opened.Add;

        panel.OnOpenUrlButtonPressed();
        panel.OnOpenUrlButtonPressed();
        // The count goes out as a web request that needs engine steps to complete, whereas the
        // link is handed to the launcher during the press itself. Two presses must give two
        // requests, with nothing merged or dropped.
        Assert.True(LoopbackHttp.StepUntil(ads.Engine, () => ads.Http.Hits("/count/a") == 2));
        Assert.Equal(["https://store.example.org/solmara", "https://store.example.org/solmara"], opened);
        Assert.False(panel.IsDestroyed);

        // No count address: no request, the link still opens.
        panel.CountUrl = "";
        panel.OnOpenUrlButtonPressed();
        Assert.Equal(3, opened.Count);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=x")]
    [InlineData("/store/solmara")]
    public void OnlyAbsoluteWebLinksAreOpened(string link)
    {
        using var ads = new AdFixture();
        CrossPromotionPanel panel = Instantiate(ads);
        panel.Url = link;
        var opened = new List<string>();
        ads.Engine.Application.Urls.Launcher = opened.Add;
        panel.OnOpenUrlButtonPressed();
        Assert.Empty(opened);
        // A refused link is not dropped silently: the press logs why, with the same wording for a
        // foreign scheme and for a relative path.
        Assert.Contains(ads.Engine.Logger.Messages(), m => m.Contains("only http and https", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second value is the state expected after closing, so true means the music stays paused.
    /// Closing resumes it on iOS only, the platform on which an occasion's ad pauses it.
    /// </summary>
    [Theory]
    [InlineData(Platform.Android, true)]
    [InlineData(Platform.iOS, false)]
    public void ClosingDestroysThePanelAndResumesTheMusicOnlyOnIos(Platform platform, bool stillPaused)
    {
        using var ads = new AdFixture();
        Settings.CurrentPlatform = platform;
        new SceneObject("Music").AddComponent<Music>();
        Music.Instance!.Pause();
        CrossPromotionPanel panel = Instantiate(ads);
        panel.OnCloseButtonPressed();
        // Gives the engine a frame to finish the removal before it is checked.
        ads.Engine.Step();
        Assert.True(panel.IsDestroyed);
        Assert.Equal(stillPaused, Music.Instance.IsPaused);
    }

    [Fact]
    public void AShownOfferFillsThePanelAndStartsItsCoolDown()
    {
        using var ads = new AdFixture(AdFixture.Document());
        ads.StartAndWaitForDocument();
        Assert.True(AdRepo.ShowCrossPromotion());
        CrossPromotionPanel panel = SceneObject.FindObjectOfType<CrossPromotionPanel>()!;
        Assert.Equal("Try A", panel.Text);
        Assert.Equal(40, panel.Texture!.Width);
        // The time of the show is saved in the preferences under the offer's Id, as
        // month/day/year. With the clock held at that same moment, the second request below finds
        // the only offer cooling down and returns false.
        Assert.Equal("03/07/2024 12:00:00", Engine.Services.Preferences.GetString("a"));
        Assert.False(AdRepo.ShowCrossPromotion());
    }

    [Fact]
    public void AMissingTemplateIsLoggedAndShowsNothing()
    {
        using var ads = new AdFixture();
        // Registering under the same path replaces the real template with an object that has no
        // panel component.
        ads.Engine.Templates.Register(AdRepo.CrossPromotionTemplatePath, () => new SceneObject("NoPanelHere"));
        var offer = new CrossPromotionData { Id = "x" };
        Assert.False(AdRepo.InstantiateCrossPromotionPanel(offer, Texture.Solid(2, 2, 0, 0, 0)));
        ads.Engine.Step();
        // The copy is made before the missing component is noticed, so it has to be removed again.
        // The offer stays ready because a failed show must not use up its cool-down.
        Assert.Null(SceneObject.Find("NoPanelHere(Clone)"));
        Assert.True(offer.IsReadyForShowing);
        Assert.Contains(ads.Engine.Logger.Messages(Engine.Services.LogLevel.Error), m => m.StartsWith("AdRepo - ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheKeysDriveThePanelAndEscapeClosesItWithoutReachingTheMenuBehind()
    {
        using var ads = new AdFixture();
        new SceneObject("Input").AddComponent<MenuNavigator>();
        Canvas menu = UiFactory.Canvas("MainCanvas", new(1280f, 720f));
        // Quitting is the menu's back action, so an Escape that got past the panel would show up
        // as QuitRequested.
        menu.SceneObject.AddComponent<MenuScreen>().back = Engine.Services.App.Quit;
        UiFactory.Button(menu.Transform, "Play", "Play");
        CrossPromotionPanel panel = Instantiate(ads);
        panel.Url = "https://store.example.org/solmara";
        var opened = new List<string>();
        ads.Engine.Application.Urls.Launcher = opened.Add;
        // The navigator needs a frame with the panel present to move its focus from the menu's
        // Play button to the panel's OpenButton.
        ads.Engine.Step();

        MenuNavigator navigator = SceneObject.FindObjectOfType<MenuNavigator>()!;
        Assert.Equal("OpenButton", navigator.Focused?.SceneObject.Name);
        Press(ads, Engine.Input.Key.Enter);
        Assert.Equal(["https://store.example.org/solmara"], opened);
        Press(ads, Engine.Input.Key.Escape);
        Assert.True(panel.IsDestroyed);
        Assert.False(ads.Engine.Application.QuitRequested);
    }

    /// <summary>
    /// Holds the key for one frame and releases it in the next, so a following press counts as new
    /// instead of as a key still held.
    /// </summary>
    private static void Press(AdFixture ads, Engine.Input.Key key)
    {
        ads.Engine.RawInput.SetKey(key, true);
        ads.Engine.Step();
        ads.Engine.RawInput.SetKey(key, false);
        ads.Engine.Step();
    }
}
