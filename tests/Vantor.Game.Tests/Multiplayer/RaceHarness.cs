using System.Numerics;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Multiplayer;
using Vantor.Rooms;
using Vantor.Rooms.Client;
using Vantor.Rooms.Server;

namespace Vantor.Game.Tests.Multiplayer;

/// <summary>
/// Several game engines, one per player, on one in-process room service: the build list of the online scenes
/// (small race scenes with four start positions, UI parent and level state), the network car template without its
/// model, and each engine's network play object on its own room client. Everything advances one frame at a time.
/// </summary>
internal sealed class RaceHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    public InProcessRoomService Service { get; } = new();

    public List<Player> Players { get; } = new();

    /// <summary>One player's engine and room client; code run through <see cref="On{T}"/> sees that engine as current.</summary>
    public class Player(GameEngine engine, RoomClient client)
    {
        public GameEngine Engine { get; } = engine;
        public RoomClient Client { get; } = client;

        public PlayerNetwork Network
        {
            get
            {
                Engine.MakeCurrent();
                return PlayerNetwork.Instance!;
            }
        }

        public T On<T>(Func<T> read)
        {
            Engine.MakeCurrent();
            return read();
        }

        public void On(Action act)
        {
            Engine.MakeCurrent();
            act();
        }
    }

    /// <summary>Adds a player whose engine starts in the lobby; <paramref name="startPositions"/> per race scene.</summary>
    public Player Add(string nickName, int startPositions = 4, Action<GameEngine>? scenes = null)
    {
        GameEngine engine = TestGame.Create();
        engine.AddEmptyScenes("MainMenu");
        for (int i = 1; i <= 3; i++)
        {
            string name = "Race_multy_" + i;
            engine.Scenes.Add(new SceneDefinition(name, "Scenes/photon/" + name + ".scene", _ => BuildRace(startPositions)));
        }
        engine.Scenes.Add(new SceneDefinition("Lobby", "Scenes/photon/Lobby.scene", _ => { }));
        scenes?.Invoke(engine);
        engine.Templates.Register(PlayerNetwork.CarTemplatePath, () => NetworkCar.Equip(new SceneObject("CarOriginal_multy") { Tag = "Player" }));
        PlayerNetwork.InstallOn(engine);
        RoomClient client = Service.CreateClient();
        client.NickName = nickName;
        PlayerNetwork.Client = client;
        var player = new Player(engine, client);
        Players.Add(player);
        engine.Scenes.LoadNow("Lobby");
        return player;
    }

    /// <summary>
    /// A fresh engine with the game's own scenes, opened in the lobby on a new client of <paramref name="service"/>
    /// under <paramref name="name"/> with a unique suffix, so runs never meet an earlier run's nickname.
    /// </summary>
    public static (GameEngine Engine, RoomClient Client) OpenGameLobby(InProcessRoomService service, string name, bool bot)
    {
        GameEngine engine = TestGame.Create();
        GameSetup.Register(engine, bot);
        RoomClient client = service.CreateClient();
        PlayerNetwork.Client = client;
        PlayerNetwork.NickNameOverride = name + "#" + Settings.NewPlayerId();
        Assert.True(engine.Scenes.LoadNow("Lobby"));
        return (engine, client);
    }

    /// <summary>A race scene: start positions 4 m apart, the UI parent with its HUD parts, the level state.</summary>
    public static void BuildRace(int startPositions)
    {
        for (int i = 1; i <= startPositions; i++)
        {
            var start = new SceneObject(PlayerNetwork.StartPositionPrefix + i);
            start.Transform.SetPositionAndRotation(new Vector3(4f * i, 0.5f, 100f), Quaternion.Identity);
        }
        var ui = new SceneObject("UiParent") { Tag = "UiParent" };
        new SceneObject("UiCanvas", ui.Transform).AddComponent<Vantor.Frontend.UiCanvas>();
        new SceneObject("Controls", ui.Transform).AddComponent<Vantor.Vehicle.GenericInput>();
        new SceneObject("Fuel") { Tag = "Fuel" };
        new SceneObject(LevelState.ObjectName).AddComponent<LevelState>();
    }

    public void Step(int frames = 1)
    {
        for (int f = 0; f < frames; f++)
        {
            foreach (Player p in Players)
            {
                p.Engine.Step(Frame);
            }
            Service.Advance(Frame);
        }
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600, string what = "condition")
    {
        for (int f = 0; f < maxFrames; f++)
        {
            if (condition())
            {
                return;
            }
            Step();
        }
        Assert.Fail($"{what} not reached within {maxFrames} frames");
    }

    /// <summary>Connects everyone, the first creates a room and the others join it.</summary>
    public void IntoOneRoom()
    {
        StepUntil(() => Players.All(p => p.Client.IsConnectedAndReady), what: "connected");
        Player master = Players[0];
        master.On(() => Assert.True(master.Client.CreateRoom(Guid.NewGuid().ToString(), new RoomOptions { MaxPlayers = 4 })));
        StepUntil(() => master.Client.InRoom, what: "room created");
        foreach (Player p in Players.Skip(1))
        {
            p.On(() => Assert.True(p.Client.JoinRoom(master.Client.CurrentRoom!.Name)));
        }
        StepUntil(() => Players.All(p => p.Client.InRoom && p.Client.PlayerList.Count == Players.Count), what: "everyone in the room");
    }

    /// <summary>The local car of each player (null where none exists yet).</summary>
    public SceneObject?[] LocalCars() => Players.Select(p => p.On(() => PlayerNetwork.Instance?.LocalCar?.SceneObject)).ToArray();

    public void Dispose()
    {
        foreach (Player p in Players)
        {
            p.Client.Dispose();
            p.Engine.Dispose();
        }
    }
}
