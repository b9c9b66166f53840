/*
 * Tests the Facebook panel against a fake social SDK that records its calls. Scene builds the
 * engine, installs the fake, loads a menu containing the panel and runs one frame, so a test
 * starts with SDK initialisation already over. The tests then press the panel's buttons through
 * its handlers and look at which objects are active and what the fake was asked to do. The engine
 * is returned to the caller, and each test disposes it with a using block.
 */
using Vantor.Ads;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.UI;

namespace Vantor.Game.Tests.Ads;

public class FacebookPanelTests
{
    /// <summary>A social SDK whose log-out completes only when the test says so.</summary>
    private sealed class FakeSocialSdk : ISocialSdk
    {
        /// <summary>
        /// Must be set before Init runs, which is why Scene takes it as a parameter.
        /// </summary>
        public bool InitWorks { get; set; } = true;

        public bool IsInitialized { get; private set; }

        public int Activations { get; private set; }

        /// <summary>
        /// Settable from outside because LogOut leaves it alone: the test clears it to play the
        /// moment the log-out takes effect. UserName follows it and turns null at the same time.
        /// </summary>
        public bool IsLoggedIn { get; set; }

        public string? UserName => IsLoggedIn ? "tester" : null;

        public List<string> Calls { get; } = new();

        /// <summary>
        /// Calls back at once and also when initialisation fails, so the caller has to read
        /// IsInitialized to learn the outcome.
        /// </summary>
        public void Init(Action onComplete)
        {
            IsInitialized = InitWorks;
            onComplete();
        }

        public void ActivateApp() => Activations++;

        /// <summary>
        /// The state is set before the callback, so a handler that looks at IsLoggedIn or UserName
        /// during the call already sees the user.
        /// </summary>
        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<bool> onResult)
        {
            Calls.Add("login " + string.Join(",", permissions));
            IsLoggedIn = true;
            onResult(true);
        }

        /// <summary>
        /// Only records the request. The user stays logged in until the test says otherwise, which
        /// lets a test observe the frames in between.
        /// </summary>
        public void LogOut() => Calls.Add("logout");

        public void ShareLink(string contentUrl, string title, string description, string photoUrl) =>
            Calls.Add($"share {contentUrl}|{title}|{description}|{photoUrl}");

        public void AppInvite(string appLinkUrl, string previewImageUrl) => Calls.Add($"invite {appLinkUrl}|{previewImageUrl}");
    }

    /// <summary>
    /// The fake SDK and the templates go in before the scene loads, because loading places the
    /// panel and its start-up uses both. The step afterwards runs the panel's first frame.
    /// </summary>
    private static (GameEngine Engine, FakeSocialSdk Sdk, FacebookPanel Panel) Scene(bool initWorks = true)
    {
        GameEngine engine = TestGame.Create();
        var sdk = new FakeSocialSdk { InitWorks = initWorks };
        engine.Application.SocialSdk = sdk;
        AdTemplates.Register(engine);
        engine.AddScene("MainMenu", _ =>
        {
            Canvas canvas = UiFactory.Canvas("MenuCanvas", new(1280f, 720f));
            AdTemplates.PlaceFacebookPanel(engine, canvas.Transform);
        });
        engine.Scenes.LoadNow("MainMenu");
        engine.Step();
        return (engine, sdk, SceneObject.FindObjectOfType<FacebookPanel>()!);
    }

    [Fact]
    public void TheFirstToggleReplacesTheSceneCopyWithAnOpenTemplateCopyAndTheSecondClosesIt()
    {
        (GameEngine engine, _, FacebookPanel scenePanel) = Scene();
        using (engine)
        {
            // The scene copy shows its button image plain: white, without its outline.
            Image buttonImage = scenePanel.SceneObject.FindDescendant("ButtonImage")!.GetComponent<Image>()!;
            Assert.Equal(System.Numerics.Vector4.One, buttonImage.Color);
            // The outline is gone only after another frame, while the white colour is already in
            // place.
            engine.Step();
            Assert.Null(buttonImage.GetComponent<Outline>());

            Transform parent = scenePanel.Transform.Parent!;
            // The first press does not open the scene copy. It puts a fresh template copy under
            // the same parent, already open, and destroys the old one, so a reference to the old
            // panel is of no use after this.
            scenePanel.OnTogglePanelPressed();
            engine.Step();
            Assert.True(scenePanel.IsDestroyed);
            FacebookPanel copy = Assert.Single(SceneObject.FindObjectsOfType<FacebookPanel>());
            Assert.True(copy.IsReinstantiated);
            Assert.Same(parent, copy.Transform.Parent);
            Assert.True(copy.isOpen);
            Assert.True(copy.background!.ActiveSelf && copy.buttonsPanel!.ActiveSelf);
            // The template copy keeps its outline.
            Assert.NotNull(copy.SceneObject.FindDescendant("ButtonImage")!.GetComponent<Outline>());

            // On a copy marked IsReinstantiated the toggle works in place: it closes the panel and
            // creates no further one.
            copy.OnTogglePanelPressed();
            Assert.False(copy.isOpen);
            Assert.False(copy.background.ActiveSelf || copy.buttonsPanel.ActiveSelf);
            Assert.Single(SceneObject.FindObjectsOfType<FacebookPanel>());
        }
    }

    [Fact]
    public void OpeningAnOpenPanelOrClosingAClosedOneChangesNothing()
    {
        (GameEngine engine, _, FacebookPanel panel) = Scene();
        using (engine)
        {
            panel.OnClosePanelPressed();
            Assert.False(panel.isOpen || panel.background!.ActiveSelf || panel.buttonsPanel!.ActiveSelf);
            panel.OnOpenPanelPressed();
            // The background is switched off by hand as a probe. If the second open did its work
            // again it would switch the background back on; that it stays off shows the call ends
            // early when the panel is already open.
            panel.background!.SetActive(false);
            panel.OnOpenPanelPressed();
            Assert.True(panel.isOpen);
            Assert.False(panel.background.ActiveSelf);
        }
    }

    [Fact]
    public void AfterLogOutTheLogInButtonReturnsInTheFirstFrameWithNoUser()
    {
        (GameEngine engine, FakeSocialSdk sdk, FacebookPanel panel) = Scene();
        using (engine)
        {
            panel.OnLogInButtonPressed();
            Assert.Equal(["login public_profile,email"], sdk.Calls);
            Assert.False(panel.logInButton!.SceneObject.ActiveSelf);
            Assert.True(panel.logOutButton!.SceneObject.ActiveSelf);

            panel.OnLogoutButtonPressed();
            // The log-out button stays up for as long as the SDK still reports a user. The panel
            // looks again each frame, so a single step after the user is gone is enough to swap
            // the buttons.
            engine.StepFrames(3);
            Assert.True(panel.logOutButton.SceneObject.ActiveSelf);
            sdk.IsLoggedIn = false;
            engine.Step();
            Assert.True(panel.logInButton.SceneObject.ActiveSelf);
            Assert.False(panel.logOutButton.SceneObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(Platform.Android, false)]
    [InlineData(Platform.iOS, true)]
    public void InviteWorksOnlyOnIosAndShareSharesThePage(Platform platform, bool invites)
    {
        (GameEngine engine, FakeSocialSdk sdk, FacebookPanel panel) = Scene();
        using (engine)
        {
            Settings.CurrentPlatform = platform;
            panel.pageLinkForShare = "https://social.example.org/page";
            panel.promoImageUrl = "https://img.example.org/p.png";
            panel.appInviteLink = "https://app.example.org/x";
            panel.OnInviteButtonPressed();
            panel.OnShareButtonPressed();
            // iOS records an invite and then a share, Android the share alone. The share is last
            // in both cases, so one check fits both.
            Assert.Equal(invites ? 2 : 1, sdk.Calls.Count);
            // Title and description are passed as empty strings, hence the three bars in a row
            // between the page and the picture address.
            Assert.Equal("share https://social.example.org/page|||https://img.example.org/p.png", sdk.Calls[^1]);
        }
    }

    [Fact]
    public void LikeOpensThePageOnlyWhenItIsAWebAddress()
    {
        (GameEngine engine, _, FacebookPanel panel) = Scene();
        using (engine)
        {
            var opened = new List<string>();
            engine.Application.Urls.Launcher = opened.Add;
            panel.pageLinkForLike = "http://m.social.example.org/page";
            panel.OnLikeButtonPressed();
            // The second press uses an app scheme in place of a web address and must add nothing
            // to the list.
            panel.pageLinkForLike = "fb://page/123";
            panel.OnLikeButtonPressed();
            Assert.Equal(["http://m.social.example.org/page"], opened);
        }
    }

    [Fact]
    public void AFailedInitialisationIsLoggedAndThePanelStaysUsable()
    {
        (GameEngine engine, FakeSocialSdk sdk, FacebookPanel panel) = Scene(initWorks: false);
        using (engine)
        {
            Assert.Contains("Couldn't initialize", engine.Logger.Messages(LogLevel.Error));
            Assert.Equal(0, sdk.Activations);
            // The log-in request still reaches the SDK after a failed start, so the failure does
            // not disable the button. The activation call, in contrast, is left out.
            panel.OnLogInButtonPressed();
            Assert.Single(sdk.Calls);
        }
    }

    [Fact]
    public void AnInitialisedSdkIsToldOfTheActivation()
    {
        (GameEngine engine, FakeSocialSdk sdk, _) = Scene();
        using (engine)
        {
            // Exactly one activation, reported during start-up without any button being pressed.
            Assert.Equal(1, sdk.Activations);
            Assert.DoesNotContain("Couldn't initialize", engine.Logger.Messages());
        }
    }
}
