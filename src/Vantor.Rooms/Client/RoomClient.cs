using System.Diagnostics;
using System.Numerics;
using Vantor.Rooms.Protocol;
using Vantor.Rooms.Transport;

namespace Vantor.Rooms.Client;

/// <summary>
/// The client of the room service: the one type the game talks to. Not thread-safe: call it from one thread (the
/// game's main thread), which must call <see cref="DeliverQueued"/> once per frame. Every notification and every
/// remote call is raised inside that call, never from another thread, and the state the client shows (room, players,
/// properties) changes only there too, in step with the notifications.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    private readonly IClientTransport transport;
    private readonly SharedClock clock;
    private bool disposed;

    public RoomClient(RoomClientSettings settings)
        : this(settings, new LiteNetClientTransport(settings.UpdateIntervalMs, settings.DisconnectTimeoutMs), StopwatchSeconds())
    {
    }

    internal RoomClient(RoomClientSettings settings, IClientTransport transport, Func<double> localClock)
    {
        Settings = settings;
        this.transport = transport;
        clock = new SharedClock(localClock);
        sink = new Sink(this);
        resolvePlayer = FindPlayer;
        LocalPlayer = new RoomPlayer(this, 0, "", isLocal: true);
    }

    public RoomClientSettings Settings { get; }

    // ---- connection ------------------------------------------------------------------------------------------

    /// <summary>Raised when the client reached the server, and again after every leave of a room.</summary>
    public event Action? ConnectedToMaster;

    /// <summary>Raised when the connection ended or a connect failed.</summary>
    public event Action<DisconnectCause>? Disconnected;

    /// <summary>Raised (before <see cref="Disconnected"/>) when the server refused the connect for its user limit.</summary>
    public event Action? ConcurrentUserLimitReached;

    public ClientState State { get; private set; } = ClientState.Initialising;

    public ConnectionState ConnectionState => State switch
    {
        ClientState.Initialising => ConnectionState.Initialising,
        ClientState.Connecting => ConnectionState.Connecting,
        ClientState.Disconnecting => ConnectionState.Disconnecting,
        ClientState.Disconnected => ConnectionState.Disconnected,
        _ => ConnectionState.Connected,
    };

    public bool IsConnected => ConnectionState == ConnectionState.Connected;

    /// <summary>Connected and not waiting for a create, join or leave: operations can be sent.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.JoinedLobby or ClientState.Joined;

    /// <summary>Cause of the last disconnect (None while connected).</summary>
    public DisconnectCause LastDisconnectCause { get; private set; }

    /// <summary>The server's text for the last refusal or disconnect, when it sent one.</summary>
    public string LastDisconnectMessage { get; private set; } = "";

    /// <summary>The game version sent with the last connect.</summary>
    public string GameVersion { get; private set; } = "";

    /// <summary>Connects with the stored settings. Returns false when already connecting or connected, or the version is too long.</summary>
    public bool Connect(string gameVersion)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (State is not (ClientState.Initialising or ClientState.Disconnected))
        {
            return false;
        }
        if (gameVersion.Length > RoomLimits.MaxGameVersionLength)
        {
            Warn($"game version longer than {RoomLimits.MaxGameVersionLength} characters");
            return false;
        }
        GameVersion = gameVersion;
        ResetSession();
        sentNickName = LocalPlayer.NickName;
        try
        {
            transport.Connect(Settings.ServerHost, Settings.ServerPort, Handshake.EncodeRequest(Settings.AppId, gameVersion, sentNickName));
        }
        catch (Exception e) when (e is InvalidOperationException or System.Net.Sockets.SocketException or ArgumentException)
        {
            Warn("connect failed: " + e.Message);
            State = ClientState.Disconnected;
            LastDisconnectCause = DisconnectCause.ConnectionFailed;
            LastDisconnectMessage = e.Message;
            return false;
        }
        State = ClientState.Connecting;
        return true;
    }

    /// <summary>Closes the connection; <see cref="Disconnected"/> follows with <see cref="DisconnectCause.ClientDisconnect"/>.</summary>
    public void Disconnect()
    {
        if (State is ClientState.Initialising or ClientState.Disconnected or ClientState.Disconnecting)
        {
            return;
        }
        State = ClientState.Disconnecting;
        FlushOutbox();
        transport.Disconnect();
    }

    /// <summary>
    /// The nickname shown to other players. Setting it sends it when connected. A nickname longer than
    /// <see cref="RoomLimits.MaxNicknameLength"/> is refused: the old one stays and <see cref="OperationRefused"/> tells why.
    /// </summary>
    public string NickName
    {
        get => LocalPlayer.NickName;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > RoomLimits.MaxNicknameLength)
            {
                var message = $"Nickname longer than {RoomLimits.MaxNicknameLength} characters.";
                Warn(message);
                incoming.Add(Incoming.Refusal(RoomError.NicknameTooLong, message));
                return;
            }
            LocalPlayer.NickName = value;
            if (IsConnected && !string.Equals(value, sentNickName, StringComparison.Ordinal))
            {
                SendNickName();
            }
        }
    }

    private string sentNickName = "";

    /// <summary>How often per second queued outgoing messages are handed to the socket (1 to 100, default 20).</summary>
    public int SendRate
    {
        get => sendRate;
        set => sendRate = ClampRate(value, nameof(SendRate));
    }

    /// <summary>How often per second owned views write their state (1 to 100, default 20).</summary>
    public int SerializationRate
    {
        get => serializationRate;
        set => serializationRate = ClampRate(value, nameof(SerializationRate));
    }

    private int sendRate = 20;
    private int serializationRate = 20;

    // ---- lobby -----------------------------------------------------------------------------------------------

    public event Action? JoinedLobby;

    /// <summary>Raised with every visible room of the lobby (full and closed ones included) whenever the list changed.</summary>
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;

    public bool InLobby => State == ClientState.JoinedLobby;

    /// <summary>The lobby's rooms as of the last <see cref="RoomListUpdated"/>, in creation order.</summary>
    public IReadOnlyList<RoomInfo> RoomList => roomList;

    /// <summary>Joins the default lobby. Returns whether the request was accepted for sending.</summary>
    public bool JoinLobby()
    {
        if (State is not (ClientState.ConnectedToMaster or ClientState.JoinedLobby))
        {
            return false;
        }
        Enqueue(Begin(MessageType.JoinLobby), reliable: true);
        return true;
    }

    // ---- matchmaking -----------------------------------------------------------------------------------------

    /// <summary>
    /// Raised on the creator when its room was created: once the room is entered (<see cref="CurrentRoom"/> set, the
    /// creator its master), just before <see cref="JoinedRoom"/>.
    /// </summary>
    public event Action? CreatedRoom;

    public event Action<RoomError, string>? CreateRoomFailed;

    public event Action? JoinedRoom;

    public event Action<RoomError, string>? JoinRoomFailed;

    /// <summary>Raised after leaving a room; <see cref="ConnectedToMaster"/> follows.</summary>
    public event Action? LeftRoom;

    /// <summary>Raised when the server (or the client itself) refused an operation that has no notification of its own.</summary>
    public event Action<RoomError, string>? OperationRefused;

    /// <summary>Creates a room (a null name lets the server pick a unique one) and joins it. Returns whether the request was accepted for sending.</summary>
    public bool CreateRoom(string? name, RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (State is not (ClientState.ConnectedToMaster or ClientState.JoinedLobby))
        {
            return false;
        }
        string? problem = null;
        if (name is not null && (name.Length == 0 || name.Length > RoomLimits.MaxRoomNameLength))
        {
            problem = $"a room name has 1 to {RoomLimits.MaxRoomNameLength} characters";
        }
        else if (options.MaxPlayers < 0 || options.MaxPlayers > RoomLimits.MaxPlayersPerRoom)
        {
            problem = $"a room's player limit is 0 to {RoomLimits.MaxPlayersPerRoom}";
        }
        else
        {
            problem = RequestChecks.Table(options.CustomRoomProperties) ?? RequestChecks.LobbyKeys(options.CustomRoomPropertiesForLobby);
        }
        if (problem is not null)
        {
            Warn("create room not sent: " + problem);
            return false;
        }
        var w = Requests.CreateRoom(scratch, name, options, LocalPlayer.Properties);
        if (!Enqueue(w, reliable: true))
        {
            return false;
        }
        stateBeforeJoin = State;
        State = ClientState.Joining;
        return true;
    }

    /// <summary>Joins the room with this unique name. Returns whether the request was accepted for sending.</summary>
    public bool JoinRoom(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (State is not (ClientState.ConnectedToMaster or ClientState.JoinedLobby) || name.Length == 0 || name.Length > RoomLimits.MaxRoomNameLength)
        {
            return false;
        }
        var w = Requests.JoinRoom(scratch, name, LocalPlayer.Properties);
        if (!Enqueue(w, reliable: true))
        {
            return false;
        }
        stateBeforeJoin = State;
        State = ClientState.Joining;
        return true;
    }

    private ClientState stateBeforeJoin;

    /// <summary>
    /// Leaves the current room. Rooms keep no inactive players, so <paramref name="becomeInactive"/> only records the
    /// caller's wish; the slot is freed either way. Returns whether the request was accepted for sending.
    /// </summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        _ = becomeInactive;
        if (State != ClientState.Joined)
        {
            return false;
        }
        Enqueue(Begin(MessageType.LeaveRoom), reliable: true);
        State = ClientState.Leaving;
        return true;
    }

    // ---- in room ---------------------------------------------------------------------------------------------

    public event Action<RoomPlayer>? PlayerEntered;

    public event Action<RoomPlayer>? PlayerLeft;

    public event Action<RoomPlayer>? MasterClientSwitched;

    /// <summary>
    /// Raised with the changed keys (a removed key has a null value). The table is the client's own and valid only
    /// during the call: copy it (<c>new PropertyTable(changes)</c>) to keep it.
    /// </summary>
    public event Action<PropertyTable>? RoomPropertiesUpdated;

    /// <summary>
    /// Raised with the player and its changed keys (a removed key has a null value). The table is the client's own and
    /// valid only during the call: copy it (<c>new PropertyTable(changes)</c>) to keep it.
    /// </summary>
    public event Action<RoomPlayer, PropertyTable>? PlayerPropertiesUpdated;

    /// <summary>This client's player; one object for the client's whole life.</summary>
    public RoomPlayer LocalPlayer { get; }

    public Room? CurrentRoom { get; private set; }

    public bool InRoom => State is ClientState.Joined or ClientState.Leaving && CurrentRoom is not null;

    public bool IsMasterClient => CurrentRoom is { } room && room.MasterClient == LocalPlayer;

    public RoomPlayer? MasterClient => CurrentRoom?.MasterClient;

    /// <summary>The current room's players in join order (empty outside a room).</summary>
    public IReadOnlyList<RoomPlayer> PlayerList => CurrentRoom?.Players ?? (IReadOnlyList<RoomPlayer>)Array.Empty<RoomPlayer>();

    internal bool SetPlayerProperties(RoomPlayer player, PropertyTable changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (!player.IsLocal)
        {
            Warn($"properties of {player} not sent: only the local player's own properties can be set");
            return false;
        }
        if (RequestChecks.Table(changes) is { } problem || (problem = RequestChecks.Count(player.Properties.CountAfterMerge(changes))) is not null)
        {
            Warn("player properties not sent: " + problem);
            return false;
        }
        if (IsConnected)
        {
            var w = Begin(MessageType.SetPlayerProperties);
            w.WriteProperties(changes);
            if (!Enqueue(w, reliable: true))
            {
                return false;
            }
        }
        player.Properties.Merge(changes);
        return true;
    }

    internal bool SetRoomProperties(PropertyTable changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (!InRoom || State != ClientState.Joined)
        {
            return false;
        }
        if (!IsMasterClient)
        {
            Warn("room properties not sent: only the master client can change the room's properties");
            return false;
        }
        if (RequestChecks.Table(changes) is { } problem || (problem = RequestChecks.Count(CurrentRoom!.Properties.CountAfterMerge(changes))) is not null)
        {
            Warn("room properties not sent: " + problem);
            return false;
        }
        var w = Begin(MessageType.SetRoomProperties);
        w.WriteProperties(changes);
        if (!Enqueue(w, reliable: true))
        {
            return false;
        }
        CurrentRoom.Properties.Merge(changes);
        return true;
    }

    internal void SetRoomFlags(bool open, bool visible)
    {
        if (CurrentRoom is not { } room || State != ClientState.Joined)
        {
            return;
        }
        if (!IsMasterClient)
        {
            Warn("room flags not changed: only the master client can open, close, show or hide the room");
            return;
        }
        if (room.OpenFlag == open && room.VisibleFlag == visible)
        {
            return;
        }
        room.OpenFlag = open;
        room.VisibleFlag = visible;
        var w = Begin(MessageType.SetRoomFlags);
        w.WriteBool(open);
        w.WriteBool(visible);
        Enqueue(w, reliable: true);
    }

    // ---- scene synchronisation -------------------------------------------------------------------------------

    /// <summary>
    /// When on, the master client's <see cref="LoadSceneSynchronized"/> is repeated by every other client that has it
    /// on, also by clients joining later. Off by default.
    /// </summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>Asks the game to load a scene by build index; set by the game's adapter to the engine.</summary>
    public Action<int>? SceneLoader { get; set; }

    /// <summary>
    /// Loads a scene through the synchronized load: holds the incoming queue, then asks <see cref="SceneLoader"/>.
    /// The game releases the hold after its scene-loaded listeners ran. Returns false when no loader is set.
    /// </summary>
    public bool LoadSceneSynchronized(int buildIndex)
    {
        if (SceneLoader is not { } loader)
        {
            Warn($"scene {buildIndex} not loaded: no scene loader is set");
            return false;
        }
        HoldIncoming();
        if (AutomaticallySyncScene && IsMasterClient && State == ClientState.Joined)
        {
            var w = Begin(MessageType.SetSyncedScene);
            w.WriteInt(buildIndex);
            Enqueue(w, reliable: true);
        }
        loader(buildIndex);
        return true;
    }

    // ---- message pump ----------------------------------------------------------------------------------------

    /// <summary>Whether incoming notifications are held.</summary>
    public bool IsIncomingHeld => incoming.IsHeld;

    /// <summary>Holds incoming notifications; they stay queued, in order, until <see cref="ReleaseIncoming"/>.</summary>
    public void HoldIncoming() => incoming.Hold();

    /// <summary>Releases the hold; the queue is delivered at the next <see cref="DeliverQueued"/>.</summary>
    public void ReleaseIncoming() => incoming.Release();

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (State is not (ClientState.Initialising or ClientState.Disconnected))
        {
            FlushOutbox();
            transport.Disconnect();
        }
        transport.Dispose();
        incoming.Clear();
    }

    private int ClampRate(int value, string name)
    {
        var clamped = Math.Clamp(value, 1, 100);
        if (clamped != value)
        {
            Warn($"{name} {value} is out of range, using {clamped}");
        }
        return clamped;
    }

    private void Warn(string message) => Settings.Log?.Invoke("RoomClient - " + message);

    private static Func<double> StopwatchSeconds()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }
}
