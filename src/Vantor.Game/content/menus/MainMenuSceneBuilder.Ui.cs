/*
 * Builds the main menu's user interface on top of the car display made by the other half of the
 * class, which calls BuildScreens last. The level, options, about and offline screens are built
 * before the column of buttons, since the buttons pass those screens to MainCanvas as arguments.
 * All but the loading canvas are meant to wait: Screen deactivates the canvases it makes, and the
 * main canvas is deactivated once filled. LoadingScreen then receives the hidden menu and the car
 * stands. Code here needs GameEngine.Current to be set, for templates and preferences.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Ads;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;
using Vantor.Frontend;

namespace Vantor.Content;

public static partial class MainMenuSceneBuilder
{
    /// <summary>
    /// Same text as LobbySceneBuilder.SceneName, kept as a separate constant. Both the Online
    /// button and the Retry button of the offline screen pass it on, so they lead to the same
    /// scene.
    /// </summary>
    public const string OnlineSceneName = "Lobby";
    public const string PreferencesNoticeName = "PreferencesNotice";
    /// <summary>
    /// Broken by hand into three lines to suit the notice's box, which is 340 wide and 110 high;
    /// longer wording needs a new check of the space below the Exit button.
    /// </summary>
    public const string PreferencesNotice = "The settings file cannot be read.\nPlaying on defaults: nothing you\nchange or complete is saved.";

    /// <summary>
    /// The size all positions here are written against; the column's 380 by 720, for instance, is a
    /// full-height strip of it.
    /// </summary>
    private static readonly Vector2 Reference = new(1280f, 720f);
    private static readonly Vector4 White = MenuKit.TextColour;
    private static readonly Vector4 ButtonFace = MenuKit.ButtonFace;
    /// <summary>
    /// Partly transparent, so the scene shows through behind the buttons.
    /// </summary>
    private static readonly Vector4 ColumnShade = new(0.04f, 0.06f, 0.1f, 0.72f);
    private static readonly Vector4 ErrorText = new(1f, 0.55f, 0.5f, 1f);

    /// <summary>
    /// Fills the main canvas and creates every other menu screen. A null levelError means there is
    /// nothing to report; any other value is shown on the main canvas. The rotator is shared by the
    /// drag area and the left and right keys.
    /// </summary>
    private static void BuildScreens(SceneObject stands, CarStandRotator rotator, string? levelError)
    {
        var input = new SceneObject("MenuInput");
        input.AddComponent<MenuNavigator>();
        var screens = new SceneObject("Screens");

        // Sort orders decide what covers what: 10 for the menu, 20 for level select, 30 for about
        // and offline, 50 for loading.
        Canvas mainCanvas = UiFactory.Canvas("MainCanvas", Reference, 0.5f, 10);
        MainCanvas main = mainCanvas.SceneObject.AddComponent<MainCanvas>();
        main.carStandRotator = rotator;
        main.startupsBeforeRating = 3;
        MenuScreen mainScreen = mainCanvas.SceneObject.AddComponent<MenuScreen>();
        mainScreen.back = App.Quit;
        // Key presses go straight to the turntable, while drags reach it through MainCanvas, which
        // was given the same rotator above.
        mainScreen.horizontal = direction => rotator.Rotate(direction);

        // The drag area over the car display comes first, so the buttons lie on top of it.
        Image dragArea = UiFactory.Image(mainCanvas.Transform, "CarDisplay", new Vector4(1f, 1f, 1f, 0f));
        // Covers the canvas from 30 percent of its width to the right edge. At 1280 that starts at
        // 384, just clear of the column's 380. The image has zero alpha: it is there to receive
        // the pointer, not to be seen.
        dragArea.RectTransform.SetAnchors(new Vector2(0.3f, 0f), Vector2.One, Vector2.Zero, Vector2.Zero);
        EventTrigger swipe = dragArea.SceneObject.AddComponent<EventTrigger>();
        swipe.AddListener(PointerEventType.Drag, main.OnCarRotatorSwipe);

        Image column = UiFactory.Image(mainCanvas.Transform, "Column", ColumnShade, new Vector2(380f, 720f));
        // Anchored to the left edge over the full height, with offsets that give a width of 380,
        // so the column follows the canvas height.
        column.RectTransform.SetAnchors(Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(380f, 0f));
        Text title = UiFactory.Text(column.Transform, "Title", Settings.Instance.GetGameName(), 40, TextAnchor.MiddleCenter, new Vector2(360f, 70f));
        title.Color = White;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(360f, 70f));

        Canvas levelSelect = Screen("LevelSelectCanvas", 20);
        LevelSelectCanvas levels = BuildLevelSelect(levelSelect);
        OptionsCanvas optionsMenu = OptionsScreen.Build(screens);
        MenuScreen optionsScreen = optionsMenu.SceneObject.AddComponent<MenuScreen>();
        optionsScreen.back = optionsMenu.OnBack;
        // When the options screen has an AdTest entry, key navigation is told to pass over it;
        // when it has none, nothing is added.
        if (optionsMenu.SceneObject.FindDescendant("AdTest") is { } hidden)
        {
            optionsScreen.skipped.Add(hidden);
        }
        Canvas about = Screen("AboutCanvas", 30);
        RateAndOtherGames rate = BuildAbout(about);
        Canvas offline = Screen("InternetCheckCanvas", 30);
        InternetCheckCanvas check = BuildInternetCheck(offline, mainCanvas.SceneObject);
        // MainCanvas keeps these two references besides the button arguments, because it may need
        // the screens without a press on About.
        main.rateAndOtherGamesCanvas = rate;
        main.internetCheckCanvas = check;

        // Each row++ hands over the current number and then advances, so Play is row 0 and Exit
        // row 5. Inserting a button moves the later ones down without renumbering.
        int row = 0;
        // The screen to open travels with the listener as its argument, which is why the screens
        // above had to be built first.
        ColumnButton(column.Transform, "Play", "Play", row++).OnClick.AddListener<BehaviourCaller>(main.OnPlay, levels);
        ColumnButton(column.Transform, "Online", "Online race", row++).OnClick.AddListener(main.LoadSceneIfOnline, OnlineSceneName);
        ColumnButton(column.Transform, "Options", "Options", row++).OnClick.AddListener<BehaviourCaller>(main.OnOptions, optionsMenu);
        ColumnButton(column.Transform, "About", "About", row++).OnClick.AddListener<BehaviourCaller>(main.OnAbout, rate);
        ColumnButton(column.Transform, "Rate", "Rate", row++).OnClick.AddListener(main.OnRate);
        ColumnButton(column.Transform, "Exit", "Exit", row).OnClick.AddListener(main.OnExit);

        // The social panel's stand-by copy, in the top-right corner.
        RectTransform social = UiFactory.Element(mainCanvas.Transform, "SocialCorner", new Vector2(360f, 470f));
        social.Place(Vector2.One, Vector2.One, new Vector2(-8f, -8f), new Vector2(360f, 470f));
        // The result may be null. The loop below then runs over an empty array, as it also does
        // when the panel has no ToggleButton.
        FacebookPanel? standBy = AdTemplates.PlaceFacebookPanel(GameEngine.Current, social.Transform);
        // The stand-by's button turns white when it starts; a dark label keeps it readable there.
        foreach (Text socialLabel in standBy?.SceneObject.FindDescendant("ToggleButton")?.GetComponentsInChildren<Text>() ?? [])
        {
            socialLabel.Color = new Vector4(0.1f, 0.12f, 0.18f, 1f);
        }

        Text hint = UiFactory.Text(mainCanvas.Transform, "StandHint", "Drag the car, or press Left / Right, to choose", 20, TextAnchor.MiddleCenter,
            new Vector2(700f, 30f));
        hint.Color = new Vector4(1f, 1f, 1f, 0.85f);
        // An anchor of 0.65 is the middle of the drag area, which runs from 0.3 to 1, so the hint
        // and the car name are centred under the car display and not under the whole screen.
        hint.RectTransform.Place(new Vector2(0.65f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(700f, 30f));
        // Starts empty; SelectedCarLabel gets the reference to fill it. Its lower edge at 60
        // clears the hint, which ends at 24 + 30 = 54.
        Text carName = UiFactory.Text(mainCanvas.Transform, "CarName", string.Empty, 34, TextAnchor.MiddleCenter, new Vector2(500f, 50f));
        carName.Color = White;
        carName.RectTransform.Place(new Vector2(0.65f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(500f, 50f));
        carName.SceneObject.AddComponent<SelectedCarLabel>().label = carName;
        if (levelError is not null)
        {
            Text error = UiFactory.Text(mainCanvas.Transform, "LevelError", "Level not loaded: " + levelError, 18, TextAnchor.UpperLeft,
                new Vector2(860f, 90f));
            error.Color = ErrorText;
            // Hung from the top-right corner: on a canvas 1280 wide it covers 400 to 1260, so it
            // stays off the column.
            error.RectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(860f, 90f));
        }
        if (GameEngine.Current.Preferences.ReadOnly)
        {
            // Below the column's buttons: the player should know before changing anything that it will not be kept.
            Text notice = UiFactory.Text(column.Transform, PreferencesNoticeName, PreferencesNotice, 18, TextAnchor.UpperLeft, new Vector2(340f, 110f));
            notice.Color = ErrorText;
            // Sits 16 above the column's foot and reaches 126. The Exit button ends 576 below the
            // top, 144 above the foot at height 720, which leaves 18 between them; a seventh
            // button would run into the notice.
            notice.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(340f, 110f));
        }
        // Hidden only after it is complete. BuildLoading passes this object to LoadingScreen, so
        // the loading canvas is what the player sees first.
        mainCanvas.SceneObject.SetActive(false);

        BuildLoading(mainCanvas.SceneObject, stands);
    }

    /// <summary>
    /// Creates a canvas that starts inactive. Components are added to it afterwards, while it is
    /// still switched off.
    /// </summary>
    private static Canvas Screen(string name, int order)
    {
        Canvas canvas = UiFactory.Canvas(name, Reference, 0.5f, order);
        canvas.SceneObject.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// Builds the loading canvas, which is left active and sorts above the menu's other canvases.
    /// The menu and stands arrive already inactive and are only stored here, for LoadingScreen to
    /// use.
    /// </summary>
    private static void BuildLoading(SceneObject menu, SceneObject stands)
    {
        Canvas canvas = UiFactory.Canvas("LoadingCanvas", Reference, 0.5f, 50);
        UiFactory.Panel(canvas.Transform, "Backdrop", new Vector4(0.06f, 0.08f, 0.12f, 1f));
        LoadingScreen loading = canvas.SceneObject.AddComponent<LoadingScreen>();
        MenuScreen screen = canvas.SceneObject.AddComponent<MenuScreen>();
        screen.back = App.Quit;
        screen.order = 100;

        RectTransform wheel = UiFactory.Element(canvas.Transform, "CarWheel", new Vector2(160f, 160f));
        wheel.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(160f, 160f));
        LoadingWheel turning = wheel.SceneObject.AddComponent<LoadingWheel>();
        const int Spokes = 12;
        for (int i = 0; i < Spokes; i++)
        {
            // Spreads the spokes evenly, 30 degrees apart. Sine gives x and cosine gives y, so
            // spoke 0 is at the top (0, 62) and spoke 3 at the side (62, 0). They are added to the
            // wheel's list in ring order.
            float a = MathF.PI * 2f * i / Spokes;
            Image spoke = UiFactory.Image(wheel.Transform, "Spoke" + i, ButtonFace, new Vector2(18f, 18f));
            spoke.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(MathF.Sin(a) * 62f, MathF.Cos(a) * 62f), new Vector2(18f, 18f));
            spoke.RaycastTarget = false;
            turning.spokes.Add(spoke);
        }
        Text caption = UiFactory.Text(canvas.Transform, "LoadingText", "LOADING", 36, TextAnchor.MiddleLeft, new Vector2(220f, 50f));
        caption.Color = White;
        caption.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(30f, -90f), new Vector2(220f, 50f));
        caption.SceneObject.AddComponent<LoadingText>().loadingText = caption;

        loading.menuCanvas = menu;
        loading.carStands = stands;
        loading.carWheel = wheel.SceneObject;
    }

    /// <summary>
    /// Prepares the grid and one button template, then returns the controller. The level buttons
    /// themselves are not made here, so the grid is empty after this call.
    /// </summary>
    private static LevelSelectCanvas BuildLevelSelect(Canvas canvas)
    {
        Transform panel = MenuKit.PanelUnder(canvas, "Choose a level", height: 560f);
        RectTransform grid = UiFactory.Element(panel, "Buttons", new Vector2(480f, 380f));
        grid.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(480f, 380f));
        GridLayoutGroup layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        // Three cells and two gaps take 3 * 150 + 2 * 12 = 474 of the grid's 480, giving three
        // columns. Five rows take 5 * 56 + 4 * 12 = 328 of 380, so fifteen levels fit.
        layout.CellSize = new Vector2(150f, 56f);
        layout.Spacing = new Vector2(12f, 12f);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        LevelSelectCanvas levels = canvas.SceneObject.AddComponent<LevelSelectCanvas>();
        levels.buttonsParent = grid.Transform;
        // The button is built without a parent because it is a pattern, not part of the panel. Its
        // caption is left empty, and LevelButton gets a reference to the text so that it can be
        // set per level.
        levels.levelButtonTemplate = GameEngine.Current.Templates.Build(() =>
        {
            Button button = UiFactory.Button(null, "LevelButton", string.Empty, new Vector2(150f, 56f), 24);
            // The colour is applied only when the button has a target graphic; without one it
            // keeps its default look.
            if (button.TargetGraphic is { } face)
            {
                face.Color = ButtonFace;
            }
            LevelButton level = button.SceneObject.AddComponent<LevelButton>();
            level.buttonText = button.GetComponentInChildren<Text>();
            button.OnClick.AddListener(level.OnClick);
            return button.SceneObject;
        });
        // At the foot of the panel, 24 above its bottom edge.
        Button back = MenuKit.Button(panel, "Back", "Back", new Vector2(0f, -482f), new Vector2(300f, 54f), 26);
        back.OnClick.AddListener(levels.OnBack);
        MenuScreen screen = canvas.SceneObject.AddComponent<MenuScreen>();
        screen.back = levels.OnBack;
        return levels;
    }

    /// <summary>
    /// Puts two panels on one canvas, About and the rating prompt, each under its own root so that
    /// RateAndOtherGames can switch them separately. About starts active and the prompt inactive,
    /// and the canvas itself is inactive.
    /// </summary>
    private static RateAndOtherGames BuildAbout(Canvas canvas)
    {
        RateAndOtherGames rate = canvas.SceneObject.AddComponent<RateAndOtherGames>();
        rate.storeLinkInfo = StoreLinks.Rows();

        var aboutRoot = new SceneObject("AboutPanel", canvas.Transform);
        RectTransform.Of(aboutRoot).Stretch();
        Canvas aboutHolder = canvas;
        Transform about = MenuKit.PanelUnder(aboutHolder, "About", height: 560f);
        // PanelUnder leaves a Shade beside the panel, and both must move under the root to be
        // hidden together. The shade goes first so it stays behind the panel, and is looked up
        // while the panel still has its old parent. Doing this before the second PanelUnder call
        // also keeps the later search for a Shade from finding this one.
        about.Parent!.Find("Shade")!.SetParent(aboutRoot.Transform, false);
        about.SetParent(aboutRoot.Transform, false);
        Text blurb = UiFactory.Text(about, "Blurb",
            Settings.Instance.GetGameName() + ": jets, loops and a countdown.\nCollect every canister, or cross the line,\nbefore the fuel runs out.\n\nMore of the series:",
            20, TextAnchor.UpperLeft, new Vector2(460f, 150f));
        blurb.Color = White;
        blurb.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -86f), new Vector2(460f, 150f));
        RectTransform links = UiFactory.Element(about, "OtherGames", new Vector2(460f, 200f));
        links.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(460f, 200f));
        VerticalLayoutGroup list = links.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Three links of 52 with two gaps of 10 take 176 of the area's 200.
        list.Spacing = 10f;
        rate.buttonsParent = links.Transform;
        // The field holds a Button rather than an object, hence the GetComponent at the end,
        // unlike the level button template.
        rate.gameLinkButtonTemplate = GameEngine.Current.Templates.Build(() =>
        {
            Button button = UiFactory.Button(null, "GameLink", string.Empty, new Vector2(460f, 52f), 22);
            if (button.TargetGraphic is { } face)
            {
                face.Color = new Vector4(0.3f, 0.55f, 0.85f, 1f);
            }
            Image icon = UiFactory.Image(button.Transform, "Icon", White, new Vector2(40f, 40f));
            icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(40f, 40f));
            // Lets a press on the icon reach the button beneath it.
            icon.RaycastTarget = false;
            return button.SceneObject;
        }).GetComponent<Button>();
        Button aboutBack = MenuKit.Button(about, "Back", "Back", 6);
        aboutBack.OnClick.AddListener(rate.OnBack);
        rate.aboutPanel = aboutRoot;

        var rateRoot = new SceneObject("RatePanel", canvas.Transform);
        RectTransform.Of(rateRoot).Stretch();
        Transform prompt = MenuKit.PanelUnder(canvas, "Enjoying the ride?", height: 420f);
        // Same move as for the About panel; the only Shade left beside this panel is its own.
        prompt.Parent!.Find("Shade")!.SetParent(rateRoot.Transform, false);
        prompt.SetParent(rateRoot.Transform, false);
        Text ask = UiFactory.Text(prompt, "Ask", "Would you rate us on the store?", 22, TextAnchor.MiddleCenter, new Vector2(460f, 40f));
        ask.Color = White;
        ask.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -86f), new Vector2(460f, 40f));
        // The listener is registered with a fixed argument, so a press on this button calls
        // OnYesClick with true.
        MenuKit.Button(prompt, "Yes", "Yes, rate it", 1).OnClick.AddListener(rate.OnYesClick, true);
        MenuKit.Button(prompt, "Later", "Later", 2).OnClick.AddListener(rate.OnLaterClick);
        MenuKit.Button(prompt, "No", "No, thanks", 3).OnClick.AddListener(rate.OnNoClick);
        rate.ratePanel = rateRoot;
        rateRoot.SetActive(false);

        MenuScreen screen = canvas.SceneObject.AddComponent<MenuScreen>();
        // The canvas has a single back handler for both panels, and it acts like the Later button;
        // About's own Back button calls OnBack instead.
        screen.back = rate.OnLaterClick;
        return rate;
    }

    /// <summary>
    /// Builds the offline prompt. It keeps a reference to the main menu's canvas object, which must
    /// therefore be created earlier.
    /// </summary>
    private static InternetCheckCanvas BuildInternetCheck(Canvas canvas, SceneObject menu)
    {
        InternetCheckCanvas check = canvas.SceneObject.AddComponent<InternetCheckCanvas>();
        check.mainMenu = menu;
        Transform panel = MenuKit.PanelUnder(canvas, "No connection", height: 380f);
        Text why = UiFactory.Text(panel, "Why", "Online races need the internet.\nCheck the connection and try again.", 22, TextAnchor.MiddleCenter,
            new Vector2(460f, 80f));
        why.Color = White;
        why.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(460f, 80f));
        MenuKit.Button(panel, "Retry", "Retry", 2).OnClick.AddListener(check.OnRetry, OnlineSceneName);
        MenuKit.Button(panel, "Cancel", "Cancel", 3).OnClick.AddListener(check.OnCancel);
        MenuScreen screen = canvas.SceneObject.AddComponent<MenuScreen>();
        screen.back = check.OnCancel;
        return check;
    }

    /// <summary>
    /// Turns a row number into a position from the column's top: row 0 is at -140, row 5 at -140 -
    /// 5 * 76 = -520. With buttons 56 high this leaves 20 between neighbours.
    /// </summary>
    private static Button ColumnButton(Transform column, string name, string label, int row) =>
        MenuKit.Button(column, name, label, new Vector2(0f, -140f - (row * 76f)), new Vector2(300f, 56f), 26);
}
