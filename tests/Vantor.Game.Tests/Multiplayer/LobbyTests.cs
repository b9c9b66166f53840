/*
 * Drives the lobby scene with real engines and clients against an in-process room service, and
 * checks both the screens and the client state behind them. A test opens one Lobby per player,
 * then Run alternates engine frames with service time until a condition holds. Scene lookups and
 * UI handlers go through On, because several engines live in one process and the static lookups
 * must resolve in the right one. The list filter is tested without a server, by feeding hand-built
 * RoomInfo objects straight to the list. Each test disposes its clients and engines in a finally
 * block, so a failed assertion does not leave them running.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Multiplayer;
using Vantor.Rooms;
using Vantor.Rooms.Client;
using Vantor.Rooms.Server;

namespace Vantor.Game.Tests.Multiplayer;

/// <summary>The lobby scene: the room list, creating and joining rooms, the room screen, the name field.</summary>
public class LobbyTests
{
    /// <summary>
    /// The properties search the scene again on each access, so a test does not hold a stale
    /// component after a screen or scene changes. The null-forgiving operators mean they are only
    /// usable while the lobby scene is loaded.
    /// </summary>
    private sealed class Lobby(GameEngine engine, RoomClient client) : RaceHarness.Player(engine, client)
    {
        public RoomLayoutGroup List => On(() => SceneObject.FindObjectOfType<RoomLayoutGroup>()!);
        public PlayerLayoutGroup Players => On(() => SceneObject.FindObjectOfType<PlayerLayoutGroup>()!);
        public MainCanvasManager Screens => On(() => MainCanvasManager.Instance!);
    }

    private static Lobby Open(InProcessRoomService service, string name)
    {
        // With the bot off, only the test's own calls create, join or leave rooms.
        var (engine, client) = RaceHarness.OpenGameLobby(service, name, bot: false);
        return new Lobby(engine, client);
    }

    /// <summary>
    /// Steps each lobby by one frame and then moves the service by the same 1/60 second, so the
    /// clocks stay together. The default of 300 frames is 5 simulated seconds. The condition is
    /// evaluated before each frame and again at the end, so it must be repeatable and free of side
    /// effects.
    /// </summary>
    private static void Run(InProcessRoomService service, Lobby[] lobbies, Func<bool> until, int maxFrames = 300)
    {
        for (int i = 0; i < maxFrames && !until(); i++)
        {
            foreach (Lobby l in lobbies)
            {
                l.Engine.Step(1f / 60f);
            }
            service.Advance(1.0 / 60);
        }
        // Checking once more lets a condition that became true in the very last frame pass, and
        // turns a timeout into a failure here instead of a confusing one later.
        Assert.True(until(), "condition not reached");
    }

    [Fact]
    public void ARoomIsCreatedListedJoinedAndDissolvesWithItsMaster()
    {
        var service = new InProcessRoomService();
        Lobby ann = Open(service, "Ann"), ben = Open(service, "Ben");
        Lobby[] both = { ann, ben };
        try
        {
            Run(service, both, () => ann.Client.InLobby && ben.Client.InLobby);
            Assert.True(ann.Engine.Logger.Contains("Connected to master.") && ann.Engine.Logger.Contains("Joined lobby."));
            Assert.Equal(ann.Screens.LobbyCanvas, ann.Screens.Shown);

            CreateRoom create = ann.On(() => SceneObject.FindObjectOfType<CreateRoom>()!);
            // The default name carries a number from 1000 to 9999; the first digit cannot be zero.
            Assert.Matches(new Regex("^Room [1-9][0-9]{3}$"), create.RoomName);
            string display = create.RoomName;
            ann.On(create.OnCreateRoomClick);
            Assert.True(ann.Engine.Logger.Contains("create room successfully sent."));
            // Waits on both sides: Ann being in the room does not yet mean that the service's list
            // has reached Ben.
            Run(service, both, () => ben.List.roomListingButtons.Count == 1 && ann.Client.InRoom);
            RoomListing entry = ben.List.roomListingButtons.Values.Single();
            Assert.Equal(display + "\r\nLevel 1", entry.RoomNameText!.Content);
            // The id is a Guid separate from the display name, so two rooms may show the same name
            // and still be told apart.
            Assert.True(Guid.TryParse(entry.RoomId, out _));
            Assert.Equal(ann.Screens.RoomCanvas, ann.Screens.Shown);
            Assert.True(ann.On(() => SceneObject.Find("StartMatchDelayed")) is not null);
            Assert.True(ann.Screens.RoomCanvas!.sceneSelectDropdown!.SceneObject.ActiveSelf, "the creator has no level choice");
            // The entry is a button as wide as the list, not a bare label.
            Assert.Equal(ben.List.SceneObject.GetComponent<RectTransform>()!.Rect.Width, entry.SceneObject.GetComponent<RectTransform>()!.Rect.Width, 1);

            // The creator's drop-down entry 2 is build index 3, and the lobby lists it.
            ann.On(() => ann.Screens.RoomCanvas!.sceneSelectDropdown!.Value = 2);
            Run(service, both, () => entry.RoomNameText!.Content.EndsWith("Level 3", StringComparison.Ordinal));
            Assert.Equal(3, ann.Screens.RoomCanvas!.SelectedSceneIndex);

            // Closing hides the room (its entry goes); opening again lists it as a new entry.
            ann.On(ann.Players.OnClickRoomState);
            // The same handler toggles the room, closed by this first click and open again after
            // the second. Waiting for the entry to go is needed before the second click, or the
            // two changes could not be told apart at Ben.
            Run(service, both, () => ben.List.roomListingButtons.Count == 0);
            Assert.True(entry.IsDestroyed || entry.SceneObject.IsDestroyed);
            ann.On(ann.Players.OnClickRoomState);
            // The count alone could be satisfied by Ben's list, so Ann's own view of the room is
            // required to be open and visible as well.
            Run(service, both, () => ben.List.roomListingButtons.Count == 1 && ann.Client.CurrentRoom!.IsOpen && ann.Client.CurrentRoom.IsVisible);
            Assert.NotSame(entry, ben.List.roomListingButtons.Values.Single());

            // The dictionary is keyed by room id, and that key is what joining takes, not the text
            // on the button.
            ben.On(() => ben.Screens.LobbyCanvas!.OnClickJoinRoom(ben.List.roomListingButtons.Keys.Single()));
            Run(service, both, () => ann.Players.PlayerListings.Count == 2 && ben.Players.PlayerListings.Count == 2);
            Assert.Equal(ben.Screens.RoomCanvas, ben.Screens.Shown);
            Assert.Equal(new[] { "Ann", "Ben" }, ann.Players.PlayerListings.Select(l => l.PlayerName!.Content));
            // A repeated join report leaves one entry; the drop-down is the creator's alone.
            ann.On(() => ann.Players.PlayerJoinedRoom(ann.Client.PlayerList[1]));
            Assert.Equal(2, ann.Players.PlayerListings.Count);
            Assert.False(ben.Screens.RoomCanvas!.sceneSelectDropdown!.SceneObject.ActiveSelf);
            // A late lobby notification while in a room does not switch screens.
            ben.On(() => SceneObject.FindObjectOfType<LobbyNetwork>()!.OnJoinedLobby());
            Assert.Equal(ben.Screens.RoomCanvas, ben.Screens.Shown);

            // The master leaves: the room has no life past it, so Ben leaves too and is back in the lobby.
            ann.On(ann.Players.OnClickLeaveRoom);
            Run(service, both, () => ben.Client.InLobby && ann.Client.InLobby);
            Assert.Equal(ben.Screens.LobbyCanvas, ben.Screens.Shown);
        }
        finally
        {
            foreach (Lobby l in both)
            {
                l.Client.Dispose();
                l.Engine.Dispose();
            }
        }
    }

    /// <summary>
    /// Builds a list entry without a server. The string constructor and the Properties table are
    /// not public, so both are reached by reflection, and renaming any of these members breaks the
    /// helper at run time, not at compile time. DisplayName and SelectedLevel are the keys the list
    /// turns into its label, such as "Room a" over "Level 2".
    /// </summary>
    private static RoomInfo Info(string name, int players, int max, bool visible = true)
    {
        var info = (RoomInfo)typeof(RoomInfo).GetConstructor(BindingFlags.NonPublic | BindingFlags.Instance, new[] { typeof(string) })!.Invoke(new object[] { name });
        typeof(RoomInfo).GetProperty("PlayerCount")!.SetValue(info, players);
        typeof(RoomInfo).GetProperty("MaxPlayers")!.SetValue(info, max);
        typeof(RoomInfo).GetProperty("IsVisible")!.SetValue(info, visible);
        typeof(RoomInfo).GetProperty("Properties", BindingFlags.NonPublic | BindingFlags.Instance)!
            .SetValue(info, new PropertyTable { ["DisplayName"] = "Room " + name, ["SelectedLevel"] = 2 });
        return info;
    }

    [Fact]
    public void TheListLeavesOutNewFullRoomsKeepsFilledOnesAndDropsVanishedOnes()
    {
        var service = new InProcessRoomService();
        Lobby ann = Open(service, "Ann");
        try
        {
            RoomLayoutGroup list = ann.List;
            // Rooms a (1 of 4) and c (2 of 4) are added, while b (4 of 4) is new and already full,
            // so it gets no entry. Keys are sorted for the comparison because a dictionary
            // promises no order.
            ann.On(() => list.OnRoomListUpdate(new[] { Info("a", 1, 4), Info("b", 4, 4), Info("c", 2, 4) }));
            Assert.Equal(new[] { "a", "c" }, list.roomListingButtons.Keys.Order());
            Assert.Equal("Room a\r\nLevel 2", list.roomListingButtons["a"].RoomNameText!.Content);
            // Room a is now full but already listed, so it stays; b is still full and unlisted, so
            // it stays out; c is missing from the update, so its entry is removed.
            ann.On(() => list.OnRoomListUpdate(new[] { Info("a", 4, 4), Info("b", 4, 4) }));
            Assert.Equal(new[] { "a" }, list.roomListingButtons.Keys);
        }
        finally
        {
            ann.Client.Dispose();
            ann.Engine.Dispose();
        }
    }

    [Fact]
    public void TheNameFieldLetsOnlyAsciiLettersAndDigitsThroughAndStoresANewId()
    {
        var service = new InProcessRoomService();
        Lobby ann = Open(service, "Ann");
        try
        {
            Run(service, new[] { ann }, () => ann.Client.InLobby);
            PlayerName field = ann.On(() => SceneObject.FindObjectOfType<PlayerName>()!);
            // The field shows the name this run plays under (the run's own, not the stored one).
            Assert.Equal("Ann", field.playerNameInputField!.Text);
            // The field needs focus to receive the injected characters, and it is emptied first so
            // that "Ann" does not mix with them. The text is read only after a frame has processed
            // the input: of "Zé 9_a!" the characters Z, 9 and a remain.
            ann.On(() => field.playerNameInputField!.ActivateInputField());
            ann.On(() => field.playerNameInputField!.SetTextWithoutNotify(string.Empty));
            ann.Engine.Ui.InjectText("Zé 9_a!");
            ann.Engine.Step(1f / 60f);
            Assert.Equal("Z9a", field.playerNameInputField!.Text);

            string before = ann.On(() => Settings.Instance.PlayerName);
            // Setting a name appends # and seven fresh letters or digits, stores the result and
            // passes it to the client's nickname in one call. The field itself shows only the part
            // before the #.
            ann.On(() => field.SetPlayerName("Ann"));
            string stored = ann.On(() => Settings.Instance.PlayerName);
            Assert.Matches(new Regex("^Ann#[A-Za-z0-9]{7}$"), stored);
            Assert.NotEqual(before, stored);
            Assert.Equal(stored, ann.Client.NickName);
            // An empty name falls back to "Player", in the field as well as in the stored value.
            ann.On(() => field.SetPlayerName(""));
            Assert.Equal("Player", field.playerNameInputField.Text);
            Assert.StartsWith("Player#", ann.On(() => Settings.Instance.PlayerName), StringComparison.Ordinal);
        }
        finally
        {
            ann.Client.Dispose();
            ann.Engine.Dispose();
        }
    }
}
