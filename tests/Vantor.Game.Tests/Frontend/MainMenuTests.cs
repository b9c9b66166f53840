/*
 * Plays through the main menu as a user would: buttons, keys, gamepad and mouse drive the
 * registered game scenes, and the tests check the screens, stored settings, opened store pages and
 * scene changes that follow. Most tests start from a helper that loads the menu and waits for its
 * loading screen to close; the rating prompt test builds a smaller scene of its own. Input takes
 * effect only when frames are stepped, so presses are followed by steps before the result is read.
 * Objects are looked up by name among the active ones, which makes a failed lookup mean that a
 * screen is hidden.
 */
using System.Numerics;
using Vantor.Ads;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Frontend;

namespace Vantor.Game.Tests.Frontend;

/// <summary>The real main menu scene, with every level and car of the game, driven headless.</summary>
public class MainMenuTests
{
    /// <summary>The game's scenes with the menu loaded and its loading screen closed (the ad document says no ad on load).</summary>
    private static GameEngine Menu(Action<GameEngine>? beforeLoad = null, string? levelFolder = null, string? preferencesFolder = null)
    {
        GameEngine engine = TestGame.Create(preferencesFolder);
        // A document time of 0 has already passed in the first frame, so the screen closes within
        // the few frames allowed below. Without a document it would wait for its 10 s limit, some
        // 600 frames.
        LoadingAds.Use(new ScriptedAds { documentAt = 0 });
        // The launcher does nothing, so a store link is only recorded in the list of opened
        // addresses that the tests read.
        engine.Application.Urls.Launcher = _ => { };
        GameSetup.Register(engine, bot: false, levelFolder);
        beforeLoad?.Invoke(engine);
        engine.Scenes.LoadNow(Settings.MainMenuSceneName);
        Assert.True(engine.StepUntil(() => SceneObject.Find("MainCanvas") is not null, 10));
        return engine;
    }

    /// <summary>
    /// Fails with the name of the missing object, which tells more than a null reference further
    /// on.
    /// </summary>
    private static SceneObject Shown(string name) => SceneObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"'{name}' is not shown");

    /// <summary>
    /// Single makes the test fail when the screen holds no active button of that name or more than
    /// one. Inactive buttons are left out, so a hidden panel's button cannot be pressed by mistake.
    /// </summary>
    private static Button ShownButton(string screen, string name) =>
        Shown(screen).GetComponentsInChildren<Button>(includeInactive: false).Single(b => b.SceneObject.Name == name);

    /// <summary>
    /// The frame after the release lets the same key count as a new press next time.
    /// </summary>
    private static void Tap(GameEngine engine, Key key)
    {
        engine.RawInput.SetKey(key, true);
        engine.Step();
        engine.RawInput.SetKey(key, false);
        engine.Step();
    }

    /// <summary>
    /// Looked up on each use, because loading a scene replaces the objects of the one before.
    /// </summary>
    private static MenuNavigator Navigator => SceneObject.Find("MenuInput")!.GetComponent<MenuNavigator>()!;

    [Theory]
    [InlineData("Menu")]
    [InlineData("Next")]
    public void PlayALevelCompleteItAndComeBackToTheMenuWithTheNextLevelOpen(string leaveBy)
    {
        using GameEngine engine = Menu(levelFolder: TestGame.LevelFolderWith("City_1"));
        // Pressing Play hides the main screen and opens the level selection; the step lets the new
        // screen settle before its buttons are read.
        ShownButton("MainCanvas", "Play").Press();
        engine.Step();
        Assert.Null(SceneObject.Find("MainCanvas"));
        Button[] levels = Shown("LevelSelectCanvas").GetComponentsInChildren<LevelButton>().Select(l => l.GetComponent<Button>()!).ToArray();
        Assert.Equal(11, levels.Length);
        // With fresh settings only the first level is open. Completing it below must open the
        // second.
        Assert.Equal([true, false], levels.Take(2).Select(b => b.Interactable));

        levels[0].Press();
        engine.StepFrames(3);
        Assert.Equal("City_1", SceneManager.ActiveSceneName);
        // Completes the level directly instead of driving it, so the test covers what follows a
        // finish and not the finish itself.
        SceneObject.Find(LevelState.ObjectName)!.GetComponent<LevelState>()!.LevelComplete();
        engine.Step();
        ShownButton("LevelCompleteCanvas", leaveBy).Press();
        engine.StepFrames(3);

        // Back on the menu (City_2 has no level file in this folder, so Next falls back here and says why), unpaused, the
        // return path opening it at once, and City_2 open now.
        Assert.Equal(Settings.MainMenuSceneName, SceneManager.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("MainCanvas"));
        Assert.Equal(1f, Vantor.Engine.Timing.Time.TimeScale);
        // Leaving by Menu must leave no level error behind, while Next must name the level that
        // failed to load. A null error counts as not containing the name.
        Assert.Equal(leaveBy == "Next", GameContent.LastLevelError?.Contains("City_2", StringComparison.Ordinal) ?? false);
        ShownButton("MainCanvas", "Options").Press();
        engine.Step();
        string shownError = Shown(OptionsScreen.CanvasName).FindDescendant("LevelError")!.GetComponent<Text>()!.Content;
        // The same error has to reach the player in the options, not only the property that holds
        // it.
        Assert.Equal(leaveBy == "Next", shownError.Contains("City_2", StringComparison.Ordinal));
        ShownButton(OptionsScreen.CanvasName, "Back").Press();
        if (leaveBy == "Next")
        {
            // The banner over the menu has the keys until it is dismissed.
            engine.Step();
            Assert.Equal(LevelErrorBanner.ObjectName, Navigator.CurrentScreen!.SceneObject.Name);
            Tap(engine, Key.Escape);
            Assert.Null(SceneObject.Find(LevelErrorBanner.ObjectName));
            // Escape here only dismisses the banner. Were it also passed on to the menu below, it
            // would quit the game.
            Assert.False(engine.Application.QuitRequested);
        }
        ShownButton("MainCanvas", "Play").Press();
        engine.Step();
        Assert.True(Shown("LevelSelectCanvas").FindDescendant("City_2_Button")!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void KeysMoveTheOutlinedFocusPressOpenScreensAndGoBackAndEscapeOnTheMenuQuits()
    {
        using GameEngine engine = Menu();
        Assert.Equal("Play", Navigator.Focused!.SceneObject.Name);
        Assert.NotNull(Navigator.Focused.GetComponent<Outline>());

        // Down and Tab both move one entry forward, so Options is two steps from Play.
        Tap(engine, Key.Down);
        Tap(engine, Key.Tab);
        Assert.Equal("Options", Navigator.Focused!.SceneObject.Name);
        // The outline travels with the focus: the button that lost it must not keep one.
        Assert.Null(ShownButton("MainCanvas", "Play").GetComponent<Outline>());
        Tap(engine, Key.Up);
        Tap(engine, Key.Down);
        Tap(engine, Key.Enter);
        Assert.NotNull(SceneObject.Find(OptionsScreen.CanvasName));
        Assert.Null(SceneObject.Find("MainCanvas"));

        // In the options, Left and Right move the focused slider, and the value is stored at once.
        Assert.Equal("VolumeSlider", Navigator.Focused!.SceneObject.Name);
        float before = Settings.Instance.GameVolume;
        Tap(engine, Key.Left);
        // Compared to four decimals, since the volume is a float and the subtraction need not be
        // exact.
        Assert.Equal(before - MenuNavigator.SliderStep, Settings.Instance.GameVolume, 4);

        Tap(engine, Key.Escape);
        Assert.NotNull(SceneObject.Find("MainCanvas"));
        // Focus returns to the button that opened the options, not to the first one.
        Assert.Equal("Options", Navigator.Focused!.SceneObject.Name);
        Assert.False(engine.Application.QuitRequested);
        // The same key that went back from the options quits when there is no screen left to go
        // back to.
        Tap(engine, Key.Escape);
        Assert.True(engine.Application.QuitRequested);
    }

    [Fact]
    public void TheGamepadDrivesTheMenuToo()
    {
        using GameEngine engine = Menu();
        void Press(GamepadButton button)
        {
            engine.RawInput.SetGamepadButton(button, true);
            engine.Step();
            engine.RawInput.SetGamepadButton(button, false);
            engine.Step();
        }
        // One push of the stick moves the focus once, however long it is held.
        engine.RawInput.GamepadLeftStick = new Vector2(0f, -1f);
        engine.StepFrames(10);
        engine.RawInput.GamepadLeftStick = Vector2.Zero;
        engine.Step();
        Press(GamepadButton.DPadDown);
        Assert.Equal("Options", Navigator.Focused!.SceneObject.Name);
        Press(GamepadButton.South);
        Assert.NotNull(SceneObject.Find(OptionsScreen.CanvasName));
        Press(GamepadButton.East);
        Assert.NotNull(SceneObject.Find("MainCanvas"));
    }

    [Fact]
    public void EachTurnOfTheStandShowsTheNextCarWithItsBehavioursOffAndStoresItWithoutClone()
    {
        using GameEngine engine = Menu();
        engine.StepFrames(3);
        Assert.Equal(Settings.DefaultSelectedCar, Settings.Instance.SelectedCarName);
        var seen = new List<string>();
        // Three turns run through the three cars, so the list also shows that the names are stored
        // in stand order and without the suffix of the instantiated object.
        for (int turn = 0; turn < 3; turn++)
        {
            Tap(engine, Key.Right);
            CarStandRotator rotator = SceneObject.Find("Turntable")!.GetComponent<CarStandRotator>()!;
            Assert.True(engine.StepUntil(() => !rotator.ShouldRotate, 120));
            engine.StepFrames(2);
            // A turn may change the speed on its way, but must put it back or the next turn would
            // start differently.
            Assert.Equal(rotator.initialSpeed, rotator.speed);
            seen.Add(Settings.Instance.SelectedCarName);
        }
        Assert.Equal(["CarViper", "CarComet", "CarOriginal"], seen);

        // Stands without a car drop out at OfType, and Distinct counts a car held by two stands
        // once. Exactly one active car may remain.
        SceneObject[] shown = SceneObject.FindObjectsOfType<Stand>().Select(s => s.currentCar).OfType<SceneObject>().Where(c => c.ActiveInHierarchy).Distinct().ToArray();
        SceneObject car = Assert.Single(shown);
        Assert.Equal("CarOriginal(Clone)", car.Name);
        // A displayed car must not drive or react to input, so its behaviours are off and its body
        // is kinematic.
        Assert.All(car.GetComponents<Behaviour>(), b => Assert.False(b.Enabled));
        Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.InRange(Vector3.Distance(car.Transform.Position, MainMenuSceneBuilder.DisplayPosition), 0f, 0.1f);
    }

    [Fact]
    public void DraggingOverTheCarTurnsTheStandAndATapDoesNot()
    {
        using GameEngine engine = Menu();
        CarStandRotator rotator = SceneObject.Find("Turntable")!.GetComponent<CarStandRotator>()!;
        float yaw = rotator.Yaw;
        var at = new Vector2(900f, 360f);
        engine.Ui.InjectMouse(at, true);
        engine.Step();
        engine.Ui.InjectMouse(at, false);
        engine.StepFrames(60);
        // Press and release at the same point, then a full second of frames in which a wrongly
        // started turn would show.
        Assert.Equal(yaw, rotator.Yaw, 3);

        engine.Ui.InjectMouse(at, true);
        engine.Step();
        // Five moves of 12 units each drag 60 to the left, in small steps as a real mouse would.
        for (int i = 1; i <= 5; i++)
        {
            engine.Ui.InjectMouse(at - new Vector2(i * 12f, 0f), true);
            engine.Step();
        }
        engine.Ui.InjectMouse(at - new Vector2(60f, 0f), false);
        Assert.True(engine.StepUntil(() => !rotator.ShouldRotate, 120));
        // The difference is taken as an angle, so a yaw that wraps past a full turn still compares
        // correctly. The stand may stop anywhere within its arrival window.
        Assert.InRange(Math.Abs(Mathx.DeltaAngle(rotator.Yaw, yaw - rotator.angle)), 0f, CarStandRotator.ArrivalWindow);
    }

    [Theory]
    // startupsBeforeRating, this start's number, rated before, prompt expected
    [InlineData(1, 1, false, true)]
    [InlineData(1, 2, false, true)]
    [InlineData(3, 2, false, false)]
    [InlineData(3, 3, false, true)]
    [InlineData(3, 6, false, true)]
    [InlineData(3, 6, true, false)]
    public void TheRatingPromptComesOnEveryNthStartUntilThePlayerSaidYes(int every, int start, bool rated, bool prompt)
    {
        using GameEngine engine = TestGame.Create();
        // The stored count is one short, because loading the scene counts this start itself: 2
        // stored becomes 3, and with a prompt every 3 starts it appears.
        engine.Preferences.SetInt(Settings.StartupCounterKey, start - 1);
        engine.Preferences.SetString(Settings.PlayerRatedTheGameKey, rated ? Settings.PlayerHasRatedString : Settings.PlayerHasntRatedString);
        engine.AddScene("Rating", _ => RatingScene(every));
        engine.Scenes.LoadNow("Rating");
        engine.Step();
        Assert.Equal(start, Settings.Instance.GameStartups);
        Assert.Equal(prompt, SceneObject.Find("RatePanel") is not null);
        // The prompt replaces the main screen, so exactly one of the two is visible.
        Assert.Equal(!prompt, SceneObject.Find("Main") is not null);
        Assert.Null(SceneObject.Find("AboutPanel"));
    }

    /// <summary>
    /// A minimal menu with just the rating parts. The about object is switched off before the main
    /// canvas exists, so a visible rate panel can only come from the prompt. The fields are set
    /// after AddComponent, so code running inside that call would not see them yet.
    /// </summary>
    private static void RatingScene(int every)
    {
        var about = new SceneObject("About");
        RateAndOtherGames rate = about.AddComponent<RateAndOtherGames>();
        rate.ratePanel = new SceneObject("RatePanel", about.Transform);
        rate.aboutPanel = new SceneObject("AboutPanel", about.Transform);
        about.SetActive(false);
        rate.storeLinkInfo = StoreLinks.Rows();
        MainCanvas main = new SceneObject("Main").AddComponent<MainCanvas>();
        main.startupsBeforeRating = every;
        main.rateAndOtherGamesCanvas = rate;
    }

    /// <summary>
    /// Yes sets the flag and opens the store, Later keeps the flag as it was, and No clears it even
    /// if it was set.
    /// </summary>
    [Theory]
    [InlineData("Yes", false, true, true)]
    [InlineData("Later", true, true, false)]
    [InlineData("Later", false, false, false)]
    [InlineData("No", true, false, false)]
    public void RatingAnswersStoreTheFlagGoBackAndOnlyYesOpensTheStorePage(string answer, bool doneBefore, bool done, bool opened)
    {
        using GameEngine engine = Menu();
        Settings.Instance.PlayerDoneWithRating = doneBefore;
        MainCanvas main = Shown("MainCanvas").GetComponent<MainCanvas>()!;
        main.RateSuggestion();
        Assert.Null(SceneObject.Find("MainCanvas"));
        ShownButton("AboutCanvas", answer).Press();
        Assert.NotNull(SceneObject.Find("MainCanvas"));
        Assert.Equal(done, Settings.Instance.PlayerDoneWithRating);
        // The preference is checked beside the property, since the stored string is what the next
        // start reads.
        Assert.Equal(done ? Settings.PlayerHasRatedString : Settings.PlayerHasntRatedString, engine.Preferences.GetString(Settings.PlayerRatedTheGameKey, ""));
        string[] expected = opened ? ["https://store.example.org/android/org.example.vantor.cindral"] : [];
        Assert.Equal(expected, engine.Application.Urls.Opened);
    }

    [Fact]
    public void RateLeavesTheMenuUpAndAboutListsTheOtherEditionsOfThisStore()
    {
        using GameEngine engine = Menu();
        ShownButton("MainCanvas", "Rate").Press();
        Assert.NotNull(SceneObject.Find("MainCanvas"));
        // Pressing Rate on the menu counts as having rated, just like answering Yes to the prompt,
        // but the menu stays up.
        Assert.True(Settings.Instance.PlayerDoneWithRating);
        Assert.Equal(["https://store.example.org/android/org.example.vantor.cindral"], engine.Application.Urls.Opened);

        ShownButton("MainCanvas", "About").Press();
        engine.Step();
        Assert.Null(SceneObject.Find("RatePanel"));
        Button[] links = Shown("OtherGames").GetComponentsInChildren<Button>();
        // Only the two other editions are listed, in this order; the running one is absent.
        Assert.Equal(["Vantor - Solmara", "Vantor - Vaultrix"], links.Select(b => b.GetComponentInChildren<Text>()!.Content));
        // The last image under each button is the one that must carry a picture.
        Assert.All(links, b => Assert.NotNull(b.GetComponentsInChildren<Image>()[^1].Texture));
        links[1].Press();
        Assert.Equal("https://store.example.org/android/org.example.vantor.vaultrix", engine.Application.Urls.Opened[^1]);
        ShownButton("AboutCanvas", "Back").Press();
        Assert.NotNull(SceneObject.Find("MainCanvas"));
    }

    [Fact]
    public void TheMenuHoldsTheSocialPanelsStandByAndAScenePlaceholderLeadsBack()
    {
        using GameEngine engine = Menu();
        FacebookPanel social = Shown("MainCanvas").GetComponentInChildren<FacebookPanel>()!;
        Assert.False(social.IsReinstantiated);
        Assert.False(social.isOpen);

        engine.Scenes.LoadNow("Lobby");
        engine.Step();
        Tap(engine, Key.Escape);
        engine.StepFrames(2);
        Assert.Equal(Settings.MainMenuSceneName, SceneManager.ActiveSceneName);
        // In the placeholder scene Escape leads to the menu. The tap and the extra frames must not
        // let the same press reach the menu and quit.
        Assert.False(engine.Application.QuitRequested);
    }

    [Fact]
    public void TheMusicOfTheMenuSurvivesALevelAndTheLevelsCopyRemovesItself()
    {
        using GameEngine engine = Menu();
        Music music = Music.Instance!;
        ShownButton("MainCanvas", "Play").Press();
        engine.Step();
        Shown("LevelSelectCanvas").FindDescendant("City_1_Button")!.GetComponent<Button>()!.Press();
        engine.StepFrames(3);
        Assert.Equal("City_1", SceneManager.ActiveSceneName);
        Assert.Same(music, Music.Instance);
        // The level brings its own music object, which has to remove itself so that two tracks
        // never play together.
        Assert.Single(SceneObject.FindObjectsOfType<Music>());
        GameState.Instance.LoadMenu();
        engine.StepFrames(2);
        Assert.Same(music, Music.Instance);
        FadingAudioSource fader = music.GetComponent<FadingAudioSource>()!;
        // The clip changes only in the course of a fade, so up to 30 s of frames are allowed.
        Assert.True(engine.StepUntil(() => fader.Clip == MusicTracks.All[^1], 60 * 30), "the menu fades back to its own clip");
    }

    [Fact]
    public void TheWindowModeOptionIsStoredAndAsksTheWindowToFollow()
    {
        using GameEngine engine = Menu();
        engine.Application.Fullscreen = true; // as a --fullscreen run would start
        ShownButton("MainCanvas", "Options").Press();
        engine.Step();
        Toggle toggle = Shown("FullscreenToggle").GetComponent<Toggle>()!;
        // The toggle shows the window's actual state, while the stored setting is still false:
        // starting in fullscreen does not store a choice.
        Assert.True(toggle.IsOn);
        Assert.False(Settings.Instance.Fullscreen);
        // The toggle is already on, so it goes through off first to make the switch to on a real
        // change that gets stored.
        toggle.IsOn = false;
        toggle.IsOn = true;
        Assert.True(engine.Application.Fullscreen);
        Assert.Equal(Settings.FullscreenString, engine.Preferences.GetString(Settings.WindowModeKey, ""));
        toggle.IsOn = false;
        Assert.False(engine.Application.Fullscreen);
        Assert.False(Settings.Instance.Fullscreen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnreadableSettingsFileIsSaidOnTheMenuAndInTheLogAndStaysAsItIs(bool unreadable)
    {
        string folder = TemporaryFolders.New("vantor-prefs-");
        string path = Path.Combine(folder, Engine.Services.PreferenceStore.FileName);
        if (unreadable)
        {
            // Root reads a file whatever its mode, so a folder in the file's place stands in for "no permission".
            Directory.CreateDirectory(path);
        }
        using GameEngine engine = Menu(preferencesFolder: folder);

        Text? notice = SceneObject.Find(MainMenuSceneBuilder.PreferencesNoticeName)?.GetComponent<Text>();
        Assert.Equal(unreadable, notice is not null);
        // The warning must appear exactly when the file cannot be read, so an ordinary start stays
        // free of it.
        Assert.Equal(unreadable, engine.Logger.Messages(Engine.Services.LogLevel.Warning).Any(m => m.Contains("cannot be read", StringComparison.Ordinal)));
        if (unreadable)
        {
            Assert.Equal(MainMenuSceneBuilder.PreferencesNotice, notice!.Content);
            Settings.Instance.GameVolume = 0.2f;
            // The changed volume stays pending, and the entry on disk is still the folder: nothing
            // may replace what could not be read.
            Assert.True(engine.Preferences.HasPendingChanges);
            Assert.True(Directory.Exists(path));
        }
    }
}
