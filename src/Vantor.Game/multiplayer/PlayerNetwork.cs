using System.Globalization;
using Vantor.Ads;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;
using Vantor.Frontend;
using Vantor.Rooms;
using Vantor.Rooms.Client;
using Vantor.Vehicle;

namespace Vantor.Multiplayer;

/// <summary>
/// The run-long network play object: follows the scenes with the connection (network scenes connect, the lobby
/// leaves any room, the main menu leaves and disconnects), applies the send rates and carries the race-start
/// handshake: the master tells everyone to load the race, counts the reports, then tells everyone to create its car.
/// </summary>
public sealed class PlayerNetwork : Behaviour
{
    public const string ObjectName = "PlayerNetwork";
    public const int ViewIdConstant = 999;
    public const string StartPositionPrefix = "PlayerStartPosition_";
    public const string CarTemplatePath = "Prefabs" + "/" + "CarOriginal_multy";
    public const int DefaultRate = 20;

    /// <summary>Wall seconds the master waits for missing reports before it starts with the players who reported.</summary>
    public const float HandshakeTimeoutSeconds = 10f;

    /// <summary>On the master: reports of a loaded race scene since this client's own race scene loaded.</summary>
    public int playersInGame;

    private readonly HashSet<int> reportedActors = new();

    /// <summary>
    /// Every player of the current race with the last score and time heard, kept after they leave: the scene's boards
    /// stop at the finish, and a place must not improve because someone who finished ahead went home.
    /// </summary>
    private DisplayScore raceBoard = new();
    private bool raceRunning;
    private bool handshakeRunning;
    private bool createSent;
    private float handshakeStartedAt;
    private int sendRate = DefaultRate;
    private int serializeRate = DefaultRate;
    private RoomClient? hookedClient;
    private Task<(string Host, int Port)?>? pendingAddress;

    /// <summary>The live instance; set each time the component is enabled.</summary>
    public static PlayerNetwork? Instance => EngineSlot<PlayerNetwork>.Value;

    /// <summary>The room client of this run, or null before the first network scene made one.</summary>
    public static RoomClient? Client
    {
        get => EngineSlot<RoomClient>.Value;
        internal set => EngineSlot<RoomClient>.Value = value;
    }

    /// <summary>
    /// Makes the room client of a run once the server address is known; the default builds a UDP client. Tests and
    /// tools set their own (an in-process service, a lossy link).
    /// </summary>
    public static Func<string, int, RoomClient>? ClientFactory
    {
        get => EngineSlot<Func<string, int, RoomClient>>.Value;
        set => EngineSlot<Func<string, int, RoomClient>>.Value = value;
    }

    /// <summary>Connected to the room service and ready for operations.</summary>
    public static bool IsConnectedAndReady => Client?.IsConnectedAndReady ?? false;

    /// <summary>Connected to the room service (possibly busy joining or leaving).</summary>
    public static bool IsConnected => Client?.IsConnected ?? false;

    /// <summary>The local car's movement component, once the car exists; cleared when the client leaves a room.</summary>
    public PlayerMovement? currentPlayer;

    /// <summary>The local car, when it exists (a car destroyed with its scene counts as none).</summary>
    public PlayerMovement? LocalCar => currentPlayer is { IsDestroyed: false } ? currentPlayer : null;

    /// <summary>The start-position object at which the local car was created.</summary>
    public SceneObject? CurrentStartPosition { get; set; }

    /// <summary>A nickname for this run only (the command line's --name), used instead of the stored one; null for none.</summary>
    public static string? NickNameOverride
    {
        get => EngineSlot<NickNameHolder>.Value?.name;
        set => EngineSlot<NickNameHolder>.Value = value is null ? null : new NickNameHolder { name = value };
    }

    /// <summary>The nickname the lobby gives the client: the run's override, else the stored full name.</summary>
    public static string LocalNickName => NickNameOverride ?? Settings.Instance.PlayerName;

    /// <summary>The game version: clients of other editions never meet.</summary>
    public static string GameVersion => Settings.CurrentGame + "-0.0.0";

    /// <summary>Hooks <see cref="Initialize"/> to the engine's first scene load; the game's setup calls it.</summary>
    public static void InstallOn(GameEngine engine)
    {
        NetworkPump.Install(engine);
        engine.Scenes.FirstSceneLoaded += Initialize;
    }

    /// <summary>
    /// Creates the object "PlayerNetwork" with its view 999, kept across loads. Runs once, after the first scene
    /// loaded; that scene then gets the same handling as every later one (a run that starts in the lobby connects).
    /// </summary>
    public static void Initialize()
    {
        if (Instance is { IsDestroyed: false })
        {
            return;
        }
        var obj = new SceneObject(ObjectName);
        obj.SetActive(false);
        PlayerNetwork network = obj.AddComponent<PlayerNetwork>();
        obj.AddComponent<NetworkView>().ViewId = ViewIdConstant;
        obj.KeepAcrossLoads();
        obj.SetActive(true);
        if (SceneManager.ActiveScene is { } scene)
        {
            network.OnSceneLoaded(scene, LoadSceneMode.Single);
        }
    }

    protected override void OnEnabled()
    {
        EngineSlot<PlayerNetwork>.Value = this;
        sendRate = DefaultRate;
        serializeRate = DefaultRate;
        if (Client is { } client)
        {
            client.SendRate = sendRate;
            client.SerializationRate = serializeRate;
        }
        SceneManager.SceneLoaded += OnSceneLoaded;
        Hook();
    }

    protected override void OnDisabled() => SceneManager.SceneLoaded -= OnSceneLoaded;

    public static bool IsMultiplayerScene(Scene scene) => scene.Path.Contains("photon", StringComparison.Ordinal);

    public static bool IsLobbyScene(Scene scene) => scene.Name.Contains("Lobby", StringComparison.Ordinal);

    public static bool IsMainMenuScene(Scene scene) => scene.Name.Contains("MainMenu", StringComparison.Ordinal);

    public static bool IsMultyScene(Scene scene) => scene.Name.Contains("multy", StringComparison.Ordinal);

    public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Time.TimeScale = 1f;
        if (AdRepo.IsAdDataAvailable() && AdRepo.CurrentGameData is { } data)
        {
            sendRate = data.PhotonSendRate;
            serializeRate = data.PhotonSendRateOnSerialize;
            if (Client is { } c)
            {
                c.SendRate = sendRate;
                c.SerializationRate = serializeRate;
                sendRate = c.SendRate;
                serializeRate = c.SerializationRate;
            }
            Log.Info("sendRate - " + sendRate.ToString(CultureInfo.InvariantCulture));
            Log.Info("sendRateOnSerialize - " + serializeRate.ToString(CultureInfo.InvariantCulture));
        }
        Hook();
        RoomClient? client = Client;
        if (IsMultiplayerScene(scene) && !(client?.IsConnected ?? false))
        {
            Connect();
        }
        if (IsLobbyScene(scene) && client is { IsConnected: true, InRoom: true })
        {
            LeaveRoom();
        }
        if (IsMainMenuScene(scene) && client is { IsConnected: true })
        {
            if (client.InRoom)
            {
                LeaveRoom();
            }
            Disconnect();
        }
        if (client is { IsConnectedAndReady: true } && IsMultyScene(scene))
        {
            GameStarted();
            Music.Instance?.ChangeRandomAudioClip(null);
        }
    }

    /// <summary>
    /// Connects with the game version. The first connect of a run resolves the server address (the setting, or the
    /// local background server) off the main thread and connects when it is known; one attempt per call.
    /// </summary>
    public void Connect()
    {
        if (Client is { } client && !OwnsClient)
        {
            client.Connect(GameVersion);
            return;
        }
        if (pendingAddress is not null)
        {
            return;
        }
        pendingAddress = RoomServerAddress.Resolve(VantorConfig.Current);
        FinishConnect();
    }

    /// <summary>Connects once the address is known (called every frame while it is pending).</summary>
    private void FinishConnect()
    {
        if (pendingAddress is not { IsCompleted: true } task)
        {
            return;
        }
        pendingAddress = null;
        if (task.Result is not { } address)
        {
            ConnectFailedWithoutServer = true;
            return;
        }
        RoomClient? client = Client;
        if (client is null)
        {
            client = (ClientFactory ?? DefaultClient)(address.Host, address.Port);
            Client = client;
            EngineSlot<OwnedClient>.Value = new OwnedClient { client = client };
            Hook();
            // Before the connect: the scene's listeners must hear the very first notification.
            foreach (NetworkBehaviour listener in SceneObject.FindObjectsOfType<NetworkBehaviour>())
            {
                listener.Follow();
            }
        }
        client.Settings.ServerHost = address.Host;
        client.Settings.ServerPort = address.Port;
        client.Connect(GameVersion);
    }

    /// <summary>True when no server address could be found for the last connect (nothing was tried).</summary>
    public bool ConnectFailedWithoutServer { get; private set; }

    /// <summary>Whether a connect is waiting for the server address.</summary>
    public bool ConnectPending => pendingAddress is not null;

    private static bool OwnsClient => EngineSlot<OwnedClient>.Value?.client == Client;

    private static RoomClient DefaultClient(string host, int port) =>
        new(new RoomClientSettings { ServerHost = host, ServerPort = port, Log = Log.Info });

    public void Disconnect()
    {
        Log.Info("Disconnecting");
        Client?.Disconnect();
    }

    public void LeaveRoom()
    {
        Log.Info("Leaving room");
        Client?.LeaveRoom(becomeInactive: true);
        currentPlayer = null;
        raceRunning = false;
    }

    /// <summary>The start buttons: on the master, closes and hides the room and tells every client to load the scene.</summary>
    public void StartGame(int scene)
    {
        if (Client is not { IsMasterClient: true, CurrentRoom: { } room } client)
        {
            return;
        }
        room.IsOpen = false;
        room.IsVisible = false;
        client.Rpc(ViewIdConstant, nameof(RPC_LoadScene), RpcTarget.All, scene);
    }

    [RemoteCallable]
    public void RPC_LoadScene(int scene) => Client?.LoadSceneSynchronized(scene);

    /// <summary>A race scene has loaded: reset the count, report to the master, hold the player's controls until the car exists.</summary>
    public void GameStarted()
    {
        playersInGame = 0;
        reportedActors.Clear();
        raceBoard = new DisplayScore();
        raceRunning = true;
        handshakeRunning = true;
        createSent = false;
        handshakeStartedAt = Time.RealtimeSinceStartup;
        if (Client is { } client)
        {
            client.Rpc(ViewIdConstant, nameof(RPC_LoadedGameScene), RpcTarget.MasterClient, client.LocalPlayer);
        }
        if (LocalCar is null)
        {
            SwitchPlayerSensitiveComponents(false);
        }
    }

    [RemoteCallable]
    public void RPC_LoadedGameScene(object? player)
    {
        if (Client is not { IsMasterClient: true } client)
        {
            return;
        }
        Log.Info("GameStarted");
        playersInGame++;
        int actor = player switch
        {
            RoomPlayer p => p.ActorNumber,
            int n => n,
            _ => 0,
        };
        if (actor != 0)
        {
            reportedActors.Add(actor);
        }
        if (playersInGame == client.PlayerList.Count || EveryPresentPlayerReported(client))
        {
            SendCreatePlayer(client, client.PlayerList);
        }
    }

    private bool EveryPresentPlayerReported(RoomClient client) =>
        client.PlayerList.Count > 0 && client.PlayerList.All(p => reportedActors.Contains(p.ActorNumber));

    private void SendCreatePlayer(RoomClient client, IEnumerable<RoomPlayer> players)
    {
        if (createSent)
        {
            return;
        }
        createSent = true;
        handshakeRunning = false;
        Log.Info("All players are in the game scene.");
        string[] nickNames = players.Select(p => p.NickName).ToArray();
        client.Rpc(ViewIdConstant, nameof(RPC_CreatePlayer), RpcTarget.All, nickNames);
    }

    /// <summary>A player left during the handshake: the master starts as soon as everyone still here has reported.</summary>
    private void OnPlayerLeft(RoomPlayer player)
    {
        // Its last values may have arrived in this very frame, with the leave behind them.
        if (raceRunning)
        {
            raceBoard.Take(Settings.FormatPlayerName(player.NickName), player.CustomProperties);
        }
        reportedActors.Remove(player.ActorNumber);
        if (handshakeRunning && !createSent && Client is { IsMasterClient: true } client && EveryPresentPlayerReported(client))
        {
            Log.Info($"PlayerNetwork - {Settings.FormatPlayerName(player.NickName)} left before the race started; starting with the others.");
            SendCreatePlayer(client, client.PlayerList);
        }
    }

    protected override void Update()
    {
        Hook();
        FinishConnect();
        if (raceRunning && Client is { InRoom: true } inRoom)
        {
            raceBoard.Remember(inRoom);
        }
        RefreshFinishingPlace();
        // A player who never reports (stuck loading, gone without a word) does not hold the others forever.
        if (handshakeRunning && !createSent && Client is { IsMasterClient: true, InRoom: true } client && reportedActors.Count > 0 &&
            Time.RealtimeSinceStartup - handshakeStartedAt >= HandshakeTimeoutSeconds)
        {
            RoomPlayer[] reported = client.PlayerList.Where(p => reportedActors.Contains(p.ActorNumber)).ToArray();
            Log.Warning($"PlayerNetwork - Starting with the {reported.Length} of {client.PlayerList.Count} players who reported within {HandshakeTimeoutSeconds:0} s.");
            SendCreatePlayer(client, reported);
        }
    }

    /// <summary>
    /// After the local finish, the place follows the ranking while the others' last scores still arrive (two cars
    /// that finish a moment apart each count themselves first until they hear of the other).
    /// </summary>
    private void RefreshFinishingPlace()
    {
        if (Client is not { InRoom: true } client || LocalCar is null ||
            SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>() is not { Outcome: LevelOutcome.LevelComplete } state)
        {
            return;
        }
        state.currentPosition = DisplayScore.LocalPlace(client, state.CurrentScore, client.ServerTime);
    }

    /// <summary>The current race's board, leavers included (empty outside a race).</summary>
    internal DisplayScore RaceBoard => raceBoard;

    [RemoteCallable]
    public void RPC_CreatePlayer(object? positionsContainer)
    {
        Log.Info("Creating player");
        string name = ParseStartPosition(positionsContainer);
        Log.Info(name);
        if (LocalCar is not null)
        {
            Log.Warning("PlayerNetwork - The local car exists already; no second one is created.");
            return;
        }
        SceneObject? start = SceneObject.Find(name);
        if (start is null)
        {
            start = FreeStartPosition(positionsContainer);
            Log.Warning(start is null
                ? $"PlayerNetwork - No {name} in this scene and no free start position: no car is created."
                : $"PlayerNetwork - No {name} in this scene: the car starts at {start.Name}.");
        }
        if (start is null || Client is not { } client)
        {
            return;
        }
        CurrentStartPosition = start;
        NetworkObjectInfo? info = client.Instantiate(CarTemplatePath, start.Transform.Position, start.Transform.Rotation, 0);
        SceneObject? template = Engine.Templates.Load(CarTemplatePath);
        if (info is null || template is null)
        {
            Log.Error($"PlayerNetwork - The car {CarTemplatePath} could not be created.");
            return;
        }
        SceneObject car = SceneObject.Instantiate(template, start.Transform.Position, start.Transform.Rotation);
        NetworkView view = car.GetComponent<NetworkView>() ?? car.AddComponent<NetworkView>();
        view.ViewId = info.ViewId;
        view.IsMine = true;
        view.OwnerActorNumber = client.LocalPlayer.ActorNumber;
        view.Register(client);
        currentPlayer = car.GetComponent<PlayerMovement>();
        SwitchPlayerSensitiveComponents(true);
    }

    /// <summary>"PlayerStartPosition_" and the 1-based place of the local nickname in the array (0 when it is not there).</summary>
    public static string ParseStartPosition(object? positionsContainer)
    {
        string local = Client?.NickName ?? string.Empty;
        int index = 0;
        if (positionsContainer is System.Collections.IEnumerable items and not string)
        {
            int i = 0;
            foreach (object? item in items)
            {
                if (string.Equals(Convert.ToString(item, CultureInfo.InvariantCulture), local, StringComparison.Ordinal))
                {
                    index = i + 1;
                    break;
                }
                i++;
            }
        }
        return StartPositionPrefix + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The first start position in the scene that no nickname of the array was given.</summary>
    private static SceneObject? FreeStartPosition(object? positionsContainer)
    {
        int taken = positionsContainer is System.Collections.ICollection list ? list.Count : 0;
        SceneObject? last = null;
        for (int i = 1; i <= 16; i++)
        {
            SceneObject? candidate = SceneObject.Find(StartPositionPrefix + i.ToString(CultureInfo.InvariantCulture));
            if (candidate is null)
            {
                continue;
            }
            if (i > taken)
            {
                return candidate;
            }
            last = candidate;
        }
        return last;
    }

    /// <summary>The HUD controller, the on-screen controls and the level state run only while the local car exists.</summary>
    public static void SwitchPlayerSensitiveComponents(bool active)
    {
        if (SceneObject.FindWithTag("UiParent") is { } uiParent)
        {
            if (uiParent.GetComponentInChildren<UiCanvas>() is { } canvas)
            {
                canvas.Enabled = active;
            }
            if (uiParent.GetComponentInChildren<GenericInput>() is { } input)
            {
                input.Enabled = active;
            }
        }
        if (SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>() is { } levelState)
        {
            levelState.Enabled = active;
        }
    }

    /// <summary>Connects this object to the run's room client once: its view, the scene loader, network instantiation.</summary>
    private void Hook()
    {
        RoomClient? client = Client;
        if (client == hookedClient || client is null)
        {
            return;
        }
        if (hookedClient is { } old)
        {
            old.RemoteInstantiated -= OnRemoteInstantiated;
            old.RemoteDestroyed -= OnRemoteDestroyed;
            old.PlayerLeft -= OnPlayerLeft;
        }
        hookedClient = client;
        client.SendRate = sendRate;
        client.SerializationRate = serializeRate;
        client.SceneLoader = index => SceneManager.LoadScene(index);
        client.RemoteInstantiated += OnRemoteInstantiated;
        client.RemoteDestroyed += OnRemoteDestroyed;
        client.PlayerLeft += OnPlayerLeft;
        GetComponent<NetworkView>()?.Register(client);
    }

    /// <summary>Another player's car: a replica that follows its owner's stream, never tagged as the local car.</summary>
    private void OnRemoteInstantiated(NetworkObjectInfo info)
    {
        if (Client is not { } client)
        {
            return;
        }
        SceneObject? template = Engine.Templates.Load(info.ResourcePath);
        if (template is null)
        {
            Log.Warning($"PlayerNetwork - No template {info.ResourcePath} for view {info.ViewId}.");
            return;
        }
        SceneObject copy = SceneObject.Instantiate(template, info.Position, info.Rotation);
        PlayerMovement.Untag(copy);
        NetworkView view = copy.GetComponent<NetworkView>() ?? copy.AddComponent<NetworkView>();
        view.ViewId = info.ViewId;
        view.IsMine = false;
        view.OwnerActorNumber = info.OwnerActorNumber;
        view.Register(client);
        if (copy.GetComponent<PlayerMovement>() is { } movement)
        {
            movement.OwnerName = info.Owner?.NickName ?? string.Empty;
        }
    }

    private void OnRemoteDestroyed(NetworkObjectInfo info)
    {
        foreach (NetworkView view in SceneObject.FindObjectsOfType<NetworkView>())
        {
            if (view.ViewId == info.ViewId && !view.IsMine)
            {
                Destroy(view.SceneObject);
            }
        }
    }

    private sealed class NickNameHolder
    {
        public string? name;
    }

    /// <summary>Marks the client this object made (as opposed to one a test or tool handed in).</summary>
    private sealed class OwnedClient
    {
        public RoomClient? client;
    }
}
