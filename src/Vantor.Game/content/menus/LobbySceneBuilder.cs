/*
 * Assembles the online-race scene in code. Build makes the camera, the music and one shared
 * canvas, then the lobby screen before the room screen, because the room builder stores its start
 * button in the finished LobbyCanvas; both controllers then go to a MainCanvasManager. Two further
 * canvases, for a full server and for a lost connection, sort above the shared one and start
 * inactive. The private builders lay out controls, connect their events to the controller
 * components and supply the row templates for the room and player lists.
 */
using System.Numerics;
using Vantor.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Frontend;
using Vantor.Multiplayer;

namespace Vantor.Content;

/// <summary>
/// The "Lobby" scene: the lobby screen (name, create a room, the room list) and the room screen (players, level,
/// open/close, start, leave) on one canvas named "Canvas", switched by canvas groups; the full-server screen under
/// "CheckServer"; the connection screen; keys and gamepad like the other menus.
/// </summary>
public static class LobbySceneBuilder
{
    /// <summary>
    /// MainMenuSceneBuilder.OnlineSceneName holds the same text as a separate constant, and the
    /// main menu's online button passes that one, so the two must change together.
    /// </summary>
    public const string SceneName = "Lobby";
    public const string BotObjectName = "LobbyBot";

    /// <summary>
    /// Captions of the LevelSelect dropdown, in display order. They are text only; a choice is
    /// passed to CurrentRoomCanvas.SetMultiplayerScene, so check that method before adding,
    /// removing or reordering entries.
    /// </summary>
    private static readonly string[] RaceNames = { "Race 1 - Harbour sprint", "Race 2 - Desert turn", "Race 3 - Night canal" };

    /// <summary>
    /// Builds everything in one pass. The order matters where one part needs another: the canvas
    /// before its screens, the lobby before the room, and each controller before the buttons that
    /// call it.
    /// </summary>
    public static void Build(bool bot)
    {
        var cameraObject = new SceneObject("MainCamera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = new Vector4(0.07f, 0.1f, 0.16f, 1f);
        LevelSceneBuilder.BuildMusic();

        // The last argument is the sort order: 0 here, 30 for the full-server canvas and 40 for
        // the lost-connection one, so a connection error covers both others.
        Canvas canvas = UiFactory.Canvas("Canvas", MenuKit.Reference, 0.5f, 0);
        UiFactory.Panel(canvas.Transform, "Backdrop", new Vector4(0.07f, 0.1f, 0.16f, 1f));
        // Each of the three canvases gets its own navigator as a child, so switching a canvas off
        // takes its navigator with it.
        new SceneObject("MenuInput", canvas.Transform).AddComponent<MenuNavigator>();

        LobbyCanvas lobby = BuildLobbyScreen(canvas);
        // Takes the lobby because the room screen's start button is switched from LobbyCanvas;
        // swapping these two calls would leave nothing to store it in.
        CurrentRoomCanvas room = BuildRoomScreen(canvas, lobby);

        var manager = new SceneObject("MainCanvasManager").AddComponent<MainCanvasManager>();
        manager.LobbyCanvas = lobby;
        manager.RoomCanvas = room;

        // Only the canvas below this object is deactivated at the end; CheckServer itself stays
        // active.
        var check = new SceneObject("CheckServer");
        Canvas full = UiFactory.Canvas("CheckServerCanvas", MenuKit.Reference, 0.5f, 30);
        full.Transform.SetParent(check.Transform, false);
        CheckServerCanvas fullScreen = full.SceneObject.AddComponent<CheckServerCanvas>();
        Transform fullPanel = MenuKit.PanelUnder(full, "Server full", 300f);
        Text fullText = MenuKit.Label(fullPanel, "Message", "The race server has reached its player limit. Try again later.",
            new Vector2(0f, -110f), new Vector2(460f, 40f), 20);
        fullText.Alignment = TextAnchor.MiddleCenter;
        MenuKit.Button(fullPanel, "Menu", "Main menu", new Vector2(0f, -190f), new Vector2(300f, 54f), 26).OnClick.AddListener(fullScreen.OnFullServer);
        MenuScreen fullKeys = full.SceneObject.AddComponent<MenuScreen>();
        // Kept equal to the canvas's sort order, so the screen drawn on top also ranks higher for
        // keys; the lost-connection screen does the same with 40.
        fullKeys.order = 30;
        // The back key and the Main menu button share one handler, so both ways out behave alike.
        fullKeys.back = fullScreen.OnFullServer;
        new SceneObject("MenuInput", full.Transform).AddComponent<MenuNavigator>();
        full.SceneObject.SetActive(false);

        // Lives outside the canvas it controls: the canvas starts inactive, while this object has
        // to stay active.
        LobbyNetwork network = new SceneObject("LobbyNetwork").AddComponent<LobbyNetwork>();
        Canvas lost = UiFactory.Canvas(ConnectionErrorCanvas.ObjectName, MenuKit.Reference, 0.5f, 40);
        Transform lostPanel = MenuKit.PanelUnder(lost, "No connection", 300f);
        Text lostText = MenuKit.Label(lostPanel, "Message", "No connection to the race server.", new Vector2(0f, -110f), new Vector2(480f, 40f), 20);
        lostText.Alignment = TextAnchor.MiddleCenter;
        MenuKit.Button(lostPanel, "Menu", "Main menu", new Vector2(0f, -190f), new Vector2(300f, 54f), 26).OnClick.AddListener(network.OnMenuPress);
        MenuScreen lostKeys = lost.SceneObject.AddComponent<MenuScreen>();
        lostKeys.order = 40;
        lostKeys.back = network.OnMenuPress;
        new SceneObject("MenuInput", lost.Transform).AddComponent<MenuNavigator>();
        // The canvas is handed over as a direct reference, so LobbyNetwork can show it without
        // searching for an inactive object.
        network.connectionError = lost.SceneObject;
        lost.SceneObject.SetActive(false);

        // The bot is only an extra object; the rest of the scene is the same with or without it.
        if (bot)
        {
            new SceneObject(BotObjectName).AddComponent<LobbyBot>();
        }
    }

    /// <summary>
    /// Stretches a named element over the whole canvas. The lobby and room screens lie on top of
    /// each other and neither is deactivated here, so the CanvasGroup added to each is what lets
    /// one be hidden in favour of the other.
    /// </summary>
    private static RectTransform Screen(Canvas canvas, string name)
    {
        RectTransform screen = UiFactory.Element(canvas.Transform, name).Stretch();
        screen.SceneObject.AddComponent<CanvasGroup>();
        return screen;
    }

    /// <summary>
    /// Builds the name field, the create-room form and the room list, and returns the controller
    /// with its list attached. Its buttonSinc field is still unset at that point; BuildRoomScreen
    /// fills it.
    /// </summary>
    private static LobbyCanvas BuildLobbyScreen(Canvas canvas)
    {
        RectTransform screen = Screen(canvas, "LobbyScreen");
        LobbyCanvas lobby = screen.SceneObject.AddComponent<LobbyCanvas>();
        MenuScreen keys = screen.SceneObject.AddComponent<MenuScreen>();
        // GameState.Instance is read when the key is pressed, not while the scene is being built.
        keys.back = () => GameState.Instance.LoadMenu();
        // The panel is 1160 wide and its children are placed from its top centre. The left column,
        // centred at -380 and 300 wide, covers -530 to -230; the right one, centred at 160 and 640
        // wide, covers -160 to 480, leaving a gap of 70.
        Transform panel = Panel(screen.Transform, "LobbyPanel", "Online races", new Vector2(0f, 0f), new Vector2(1160f, 640f));

        MenuKit.Label(panel, "NameCaption", "Your name", new Vector2(-380f, -110f), new Vector2(300f, 30f));
        InputField nameField = UiFactory.InputField(panel, "PlayerNameField", "Player", new Vector2(300f, 44f), 22);
        // This field hangs by its centre, so at -150 with height 44 it covers -128 to -172; the
        // elements placed with a top pivot start at their y value instead.
        nameField.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-380f, -150f), new Vector2(300f, 44f));
        nameField.CharacterLimit = 20;
        PlayerName playerName = nameField.SceneObject.AddComponent<PlayerName>();
        playerName.playerNameInputField = nameField;
        // The name is passed on when editing ends, not at each keystroke.
        nameField.OnEndEdit.AddListener(playerName.SetPlayerName);

        MenuKit.Label(panel, "CreateCaption", "New room", new Vector2(-380f, -220f), new Vector2(300f, 30f));
        // Groups the field and the button under the object that carries CreateRoom. Inside its
        // height of 120 the field covers 0 to 44 and the button 60 to 114.
        RectTransform createPanel = UiFactory.Element(panel, "CreateRoomPanel", new Vector2(300f, 120f));
        createPanel.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-380f, -240f), new Vector2(300f, 120f));
        InputField roomField = UiFactory.InputField(createPanel.Transform, "RoomNameField", "Room name", new Vector2(300f, 44f), 22);
        roomField.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300f, 44f));
        roomField.CharacterLimit = 24;
        CreateRoom create = createPanel.SceneObject.AddComponent<CreateRoom>();
        create.roomNameText = roomField;
        MenuKit.Button(createPanel.Transform, "CreateRoomButton", "Create room", new Vector2(0f, -60f), new Vector2(300f, 54f), 24)
            .OnClick.AddListener(create.OnCreateRoomClick);

        MenuKit.Button(panel, "Back", "Back", new Vector2(-380f, -540f), new Vector2(300f, 54f), 24)
            .OnClick.AddListener(() => GameState.Instance.LoadMenu());

        MenuKit.Label(panel, "RoomsCaption", "Open rooms (press one to join)", new Vector2(160f, -110f), new Vector2(640f, 30f));
        RectTransform list = UiFactory.Element(panel, "RoomList", new Vector2(640f, 430f));
        list.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(160f, -135f), new Vector2(640f, 430f));
        VerticalLayoutGroup layout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Six rows of 64 with five gaps of 8 take 424 of the list's 430, so the column is sized
        // for six rooms.
        layout.Spacing = 8f;
        layout.ChildControlWidth = true;
        // Rows span the column: an entry's preferred width is none.
        layout.ChildForceExpandWidth = true;
        // Rows keep the height of 64 set on their template; the layout sets only their width.
        layout.ChildControlHeight = false;
        RoomLayoutGroup rooms = list.SceneObject.AddComponent<RoomLayoutGroup>();
        // No rows are made here: RoomLayoutGroup gets the template to make them from.
        rooms.roomListingTemplate = RoomEntryTemplate();
        lobby.RoomLayoutGroup = rooms;
        return lobby;
    }

    /// <summary>
    /// Builds the player list, the level choice and the room's buttons. It also writes to the lobby
    /// passed in, which must therefore exist already.
    /// </summary>
    private static CurrentRoomCanvas BuildRoomScreen(Canvas canvas, LobbyCanvas lobby)
    {
        RectTransform screen = Screen(canvas, "RoomScreen");
        CurrentRoomCanvas room = screen.SceneObject.AddComponent<CurrentRoomCanvas>();
        MenuScreen keys = screen.SceneObject.AddComponent<MenuScreen>();
        Transform panel = Panel(screen.Transform, "RoomPanel", "Room", Vector2.Zero, new Vector2(1160f, 640f));

        MenuKit.Label(panel, "PlayersCaption", "Players", new Vector2(160f, -110f), new Vector2(640f, 30f));
        RectTransform list = UiFactory.Element(panel, "PlayerList", new Vector2(640f, 300f));
        list.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(160f, -135f), new Vector2(640f, 300f));
        VerticalLayoutGroup layout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Six rows of 40 with five gaps of 6 take 270 of the 300; a seventh would need 316.
        layout.Spacing = 6f;
        layout.ChildControlWidth = true;
        // Rows span the column: an entry's preferred width is none.
        layout.ChildForceExpandWidth = true;
        layout.ChildControlHeight = false;
        PlayerLayoutGroup players = list.SceneObject.AddComponent<PlayerLayoutGroup>();
        players.PlayerListingTemplate = PlayerEntryTemplate();
        // Set only now because the handler belongs to the PlayerLayoutGroup just created; the
        // Leave button uses it too.
        keys.back = players.OnClickLeaveRoom;

        MenuKit.Label(panel, "LevelCaption", "Level", new Vector2(-380f, -110f), new Vector2(300f, 30f));
        Dropdown levels = UiFactory.Dropdown(panel, "LevelSelect", RaceNames, new Vector2(300f, 44f), 20);
        levels.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-380f, -150f), new Vector2(300f, 44f));
        levels.OnValueChanged.AddListener(room.SetMultiplayerScene);
        room.sceneSelectDropdown = levels;

        MenuKit.Button(panel, "RoomState", "Open / close room", new Vector2(-380f, -200f), new Vector2(300f, 54f), 22)
            .OnClick.AddListener(players.OnClickRoomState);
        RectTransform buttons = UiFactory.Element(panel, "RoomButtonsPanel", new Vector2(300f, 130f));
        buttons.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-380f, -270f), new Vector2(300f, 130f));
        // Only the room's creator gets a start button (shown when its create request went out).
        Button sync = MenuKit.Button(buttons.Transform, "StartMatchSync", "Start race", Vector2.Zero, new Vector2(300f, 54f), 24);
        sync.OnClick.AddListener(room.OnClickStartSync);
        sync.SceneObject.SetActive(false);
        // The button sits on the room screen but is handed to LobbyCanvas, which is the only
        // reference to it kept here; without this line it would stay hidden.
        lobby.buttonSinc = sync.SceneObject;
        // Has the same position and size as StartMatchSync, so the two would cover each other if
        // both were active.
        Button delayed = MenuKit.Button(buttons.Transform, "StartMatchDelayed", "Start race", Vector2.Zero, new Vector2(300f, 54f), 24);
        delayed.OnClick.AddListener(room.OnClickStartDelayed);
        delayed.SceneObject.SetActive(false);
        MenuKit.Button(panel, "Leave", "Leave room", new Vector2(-380f, -540f), new Vector2(300f, 54f), 24)
            .OnClick.AddListener(players.OnClickLeaveRoom);
        Text hint = MenuKit.Label(panel, "Hint", "The room's creator picks the level and starts the race.", new Vector2(160f, -470f), new Vector2(640f, 30f), 20);
        hint.Color = new Vector4(0.8f, 0.85f, 0.95f, 1f);
        return room;
    }

    /// <summary>
    /// Places a centred panel and hangs its title 16 below the top edge. The title is 60 high and
    /// ends at 76, so content should start lower; both callers begin at 110. Its width leaves 20
    /// free on each side, 1120 for a panel of 1160.
    /// </summary>
    private static Transform Panel(Transform parent, string name, string title, Vector2 position, Vector2 size)
    {
        Image panel = UiFactory.Image(parent, name, MenuKit.Panel, size);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        Text heading = UiFactory.Text(panel.Transform, "Title", title, 38, TextAnchor.MiddleCenter, new Vector2(size.X - 40f, 60f));
        heading.Color = MenuKit.TextColour;
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(size.X - 40f, 60f));
        return panel.Transform;
    }

    /// <summary>
    /// Makes the pattern for one room row: a coloured face, a button using that face as its
    /// graphic, and an empty label that RoomListing gets a reference to.
    /// </summary>
    private static SceneObject RoomEntryTemplate()
    {
        SceneObject entry = SceneObject.CreateTemplate("RoomListing");
        // The width equals the room list's 640; the height is the one the list's layout leaves
        // alone.
        RectTransform.Of(entry).SizeDelta = new Vector2(640f, 64f);
        Image face = entry.AddComponent<Image>();
        face.Color = MenuKit.ButtonFace;
        Button button = entry.AddComponent<Button>();
        button.TargetGraphic = face;
        Text label = UiFactory.Text(entry.Transform, "Text", string.Empty, 22, TextAnchor.MiddleCenter, null);
        label.RectTransform.Stretch();
        RoomListing listing = entry.AddComponent<RoomListing>();
        listing.RoomNameText = label;
        return entry;
    }

    /// <summary>
    /// Makes the pattern for one player row. Unlike a room row it has no Button, so it only
    /// displays a name.
    /// </summary>
    private static SceneObject PlayerEntryTemplate()
    {
        SceneObject entry = SceneObject.CreateTemplate("PlayerListing");
        RectTransform.Of(entry).SizeDelta = new Vector2(640f, 40f);
        entry.AddComponent<Image>().Color = new Vector4(0.2f, 0.26f, 0.38f, 1f);
        Text label = UiFactory.Text(entry.Transform, "Text", string.Empty, 22, TextAnchor.MiddleLeft, null);
        label.RectTransform.Stretch();
        // Must follow Stretch, which makes the label fill the row; this then moves its left edge
        // in by 14 so the left-aligned name does not touch the border.
        label.RectTransform.OffsetMin = new Vector2(14f, 0f);
        label.Color = Vector4.One;
        PlayerListing listing = entry.AddComponent<PlayerListing>();
        listing.PlayerName = label;
        return entry;
    }
}
