// Bodies are filled in behind this facade; the events are raised once the client runs.
#pragma warning disable CS0067
using System.Numerics;

namespace Vantor.Rooms;

/// <summary>
/// The client of the room service: the one type the game talks to. Not thread-safe: call it from one thread (the
/// game's main thread), which must call <see cref="DeliverQueued"/> once per frame. Every notification and every
/// remote call is raised inside that call, never from another thread.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    public RoomClient(RoomClientSettings settings)
    {
        Settings = settings;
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

    /// <summary>Connects with the stored settings. Returns false when already connecting or connected.</summary>
    public bool Connect(string gameVersion) => throw new NotImplementedException();

    /// <summary>Closes the connection; <see cref="Disconnected"/> follows with <see cref="DisconnectCause.ClientDisconnect"/>.</summary>
    public void Disconnect() => throw new NotImplementedException();

    /// <summary>
    /// The nickname shown to other players. Setting it sends it when connected. A nickname longer than
    /// <see cref="RoomLimits.MaxNicknameLength"/> is refused: the old one stays and <see cref="OperationRefused"/> tells why.
    /// </summary>
    public string NickName
    {
        get => LocalPlayer.NickName;
        set => throw new NotImplementedException();
    }

    /// <summary>The shared clock in seconds (the server's clock, estimated from round trips); 0 before the first connect.</summary>
    public double ServerTime => throw new NotImplementedException();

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
    public IReadOnlyList<RoomInfo> RoomList => throw new NotImplementedException();

    /// <summary>Joins the default lobby. Returns whether the request was accepted for sending.</summary>
    public bool JoinLobby() => throw new NotImplementedException();

    // ---- matchmaking -----------------------------------------------------------------------------------------

    /// <summary>Raised on the creator when its room was created (before <see cref="JoinedRoom"/>).</summary>
    public event Action? CreatedRoom;

    public event Action<RoomError, string>? CreateRoomFailed;

    public event Action? JoinedRoom;

    public event Action<RoomError, string>? JoinRoomFailed;

    /// <summary>Raised after leaving a room; <see cref="ConnectedToMaster"/> follows.</summary>
    public event Action? LeftRoom;

    /// <summary>Raised when the server refused an operation that has no notification of its own.</summary>
    public event Action<RoomError, string>? OperationRefused;

    /// <summary>Creates a room (a null name lets the server pick a unique one) and joins it. Returns whether the request was accepted for sending.</summary>
    public bool CreateRoom(string? name, RoomOptions options) => throw new NotImplementedException();

    /// <summary>Joins the room with this unique name. Returns whether the request was accepted for sending.</summary>
    public bool JoinRoom(string name) => throw new NotImplementedException();

    /// <summary>
    /// Leaves the current room. Rooms keep no inactive players, so <paramref name="becomeInactive"/> only records the
    /// caller's wish; the slot is freed either way. Returns whether the request was accepted for sending.
    /// </summary>
    public bool LeaveRoom(bool becomeInactive = true) => throw new NotImplementedException();

    // ---- in room ---------------------------------------------------------------------------------------------

    public event Action<RoomPlayer>? PlayerEntered;

    public event Action<RoomPlayer>? PlayerLeft;

    public event Action<RoomPlayer>? MasterClientSwitched;

    /// <summary>Raised with the changed keys (a removed key has a null value).</summary>
    public event Action<PropertyTable>? RoomPropertiesUpdated;

    /// <summary>Raised with the player and its changed keys (a removed key has a null value).</summary>
    public event Action<RoomPlayer, PropertyTable>? PlayerPropertiesUpdated;

    /// <summary>This client's player; one object for the client's whole life.</summary>
    public RoomPlayer LocalPlayer { get; }

    public Room? CurrentRoom { get; private set; }

    public bool InRoom => State == ClientState.Joined && CurrentRoom is not null;

    public bool IsMasterClient => CurrentRoom is { } room && room.MasterClient == LocalPlayer;

    public RoomPlayer? MasterClient => CurrentRoom?.MasterClient;

    /// <summary>The current room's players in join order (empty outside a room).</summary>
    public IReadOnlyList<RoomPlayer> PlayerList => CurrentRoom?.Players ?? (IReadOnlyList<RoomPlayer>)Array.Empty<RoomPlayer>();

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
    public bool LoadSceneSynchronized(int buildIndex) => throw new NotImplementedException();

    // ---- remote calls, views, instantiation, streams ---------------------------------------------------------

    /// <summary>Raised when another client network-instantiated an object: the game creates its copy and registers the view.</summary>
    public event Action<NetworkObjectInfo>? RemoteInstantiated;

    /// <summary>Raised when an object of another client was destroyed (by its owner, or because the owner left).</summary>
    public event Action<NetworkObjectInfo>? RemoteDestroyed;

    /// <summary>
    /// Sends a remote call to a scene view (1 to <see cref="RoomLimits.MaxSceneViewId"/>) or an instantiated view.
    /// Returns whether the request was accepted for sending.
    /// </summary>
    public bool Rpc(int viewId, string methodName, RpcTarget target, params RoomValue[] arguments) => throw new NotImplementedException();

    /// <summary>
    /// Network-instantiates an object template owned by this client. The caller creates its own copy and registers the
    /// returned view id; every other client is told through <see cref="RemoteInstantiated"/>. Null outside a room.
    /// </summary>
    public NetworkObjectInfo? Instantiate(string resourcePath, Vector3 position, Quaternion rotation, byte group = 0) =>
        throw new NotImplementedException();

    /// <summary>Destroys an object this client owns, on every other client. Returns whether the request was accepted for sending.</summary>
    public bool Destroy(int viewId) => throw new NotImplementedException();

    /// <summary>Connects a view id with the game's view; remote calls and states for it are delivered there.</summary>
    public void RegisterView(int viewId, INetworkViewListener listener) => throw new NotImplementedException();

    public void UnregisterView(int viewId) => throw new NotImplementedException();

    /// <summary>The owner of a view: the instantiating player, or the master client for a scene view.</summary>
    public RoomPlayer? GetOwner(int viewId) => throw new NotImplementedException();

    /// <summary>Whether this client writes the view's state stream.</summary>
    public bool IsMine(int viewId) => throw new NotImplementedException();

    // ---- message pump ----------------------------------------------------------------------------------------

    /// <summary>Whether incoming notifications are held.</summary>
    public bool IsIncomingHeld { get; private set; }

    /// <summary>
    /// Receives from the network, sends what is due and delivers queued notifications, remote calls and states on the
    /// calling thread. Stops at once, even mid-batch, when a hold is set (also by a handler it is running).
    /// Returns the number of notifications delivered.
    /// </summary>
    public int DeliverQueued() => throw new NotImplementedException();

    /// <summary>Holds incoming notifications; they stay queued, in order, until <see cref="ReleaseIncoming"/>.</summary>
    public void HoldIncoming() => IsIncomingHeld = true;

    /// <summary>Releases the hold; the queue is delivered at the next <see cref="DeliverQueued"/>.</summary>
    public void ReleaseIncoming() => IsIncomingHeld = false;

    public void Dispose() => throw new NotImplementedException();

    internal bool SetPlayerProperties(RoomPlayer player, PropertyTable changes) => throw new NotImplementedException();

    internal bool SetRoomProperties(PropertyTable changes) => throw new NotImplementedException();

    internal void SetRoomFlags(bool open, bool visible) => throw new NotImplementedException();

    private int ClampRate(int value, string name)
    {
        var clamped = Math.Clamp(value, 1, 100);
        if (clamped != value)
        {
            Settings.Log?.Invoke($"RoomClient - {name} {value} is out of range, using {clamped}");
        }
        return clamped;
    }
}
