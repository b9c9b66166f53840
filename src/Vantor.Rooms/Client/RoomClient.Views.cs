using System.Numerics;
using Vantor.Rooms.Protocol;


namespace Vantor.Rooms.Client;

public sealed partial class RoomClient
{
    private readonly ViewRegistry views = new();
    private readonly StateWriter stateWriter = new();
    private readonly StateReader stateReader = new();
    private readonly List<int> ownedScratch = new();
    private readonly WireWriter stateEntry = new(64);
    private readonly WireWriter stateMessage = new(1024);
    private RoomValue[] stateValues = new RoomValue[16];
    private uint stateSequence;
    private double nextSerialize;

    /// <summary>The tick of the next serialization (see <see cref="NextTick"/>).</summary>
    private long serializeTick = long.MinValue;

    /// <summary>Raised when another client network-instantiated an object: the game creates its copy and registers the view.</summary>
    public event Action<NetworkObjectInfo>? RemoteInstantiated;

    /// <summary>Raised when an object of another client was destroyed (by its owner, or because the owner left).</summary>
    public event Action<NetworkObjectInfo>? RemoteDestroyed;

    /// <summary>
    /// Sends a remote call to a scene view (1 to <see cref="RoomLimits.MaxSceneViewId"/>) or an instantiated view.
    /// Returns whether the request was accepted for sending.
    /// </summary>
    public bool Rpc(int viewId, string methodName, RpcTarget target, params RoomValue[] arguments)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        arguments ??= Array.Empty<RoomValue>();
        if (State != ClientState.Joined)
        {
            return false;
        }
        string? problem = null;
        if (!views.IsKnown(viewId))
        {
            problem = $"no view {viewId}";
        }
        else if (methodName.Length == 0 || methodName.Length > RoomLimits.MaxMethodNameLength)
        {
            problem = $"a method name has 1 to {RoomLimits.MaxMethodNameLength} characters";
        }
        else if (arguments.Length > RoomLimits.MaxRpcArguments)
        {
            problem = $"more than {RoomLimits.MaxRpcArguments} arguments";
        }
        else
        {
            problem = arguments.Select(RequestChecks.Value).FirstOrDefault(p => p is not null);
        }
        if (problem is not null)
        {
            Warn($"call {methodName} not sent: {problem}");
            return false;
        }
        var w = Begin(MessageType.Rpc);
        w.WriteByte((byte)target);
        w.WriteInt(viewId);
        w.WriteString(methodName);
        w.WriteByte((byte)arguments.Length);
        foreach (var a in arguments)
        {
            w.WriteValue(a);
        }
        return Enqueue(w, reliable: true);
    }

    /// <summary>
    /// Network-instantiates an object template owned by this client. The caller creates its own copy and registers the
    /// returned view id; every other client is told through <see cref="RemoteInstantiated"/>. Null outside a room.
    /// </summary>
    public NetworkObjectInfo? Instantiate(string resourcePath, Vector3 position, Quaternion rotation, byte group = 0)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        if (State != ClientState.Joined || resourcePath.Length > RoomLimits.MaxResourcePathLength)
        {
            return null;
        }
        if (!RequestChecks.IsFinite(position) || !RequestChecks.IsFinite(rotation))
        {
            Warn($"{resourcePath} not instantiated: position and rotation must be finite");
            return null;
        }
        var viewId = views.AllocateViewId(LocalPlayer.ActorNumber);
        if (viewId == 0)
        {
            Warn("no free view id left");
            return null;
        }
        var info = new NetworkObjectInfo(viewId, resourcePath, position, rotation, group, LocalPlayer, LocalPlayer.ActorNumber, ServerTime);
        views.AddObject(info);
        var w = Begin(MessageType.Instantiate);
        w.WriteInt(viewId);
        w.WriteString(resourcePath);
        w.WriteVector3(position);
        w.WriteQuaternion(rotation);
        w.WriteByte(group);
        Enqueue(w, reliable: true);
        return info;
    }

    /// <summary>Destroys an object this client owns, on every other client. Returns whether the request was accepted for sending.</summary>
    public bool Destroy(int viewId)
    {
        if (State != ClientState.Joined || !views.TryGetObject(viewId, out var info) || info.Owner != LocalPlayer)
        {
            return false;
        }
        views.RemoveObject(viewId, out _);
        var w = Begin(MessageType.Destroy);
        w.WriteInt(viewId);
        Enqueue(w, reliable: true);
        return true;
    }

    /// <summary>
    /// Connects a view id with the game's view; remote calls and states for it are delivered there. Registering a
    /// scene view (1 to <see cref="RoomLimits.MaxSceneViewId"/>) also declares to the server that this client holds
    /// it, now and after every reconnect: the server refuses calls to a scene view no member of the room holds, as it
    /// does calls to missing views. The game's network play object registers its view 999 this way.
    /// </summary>
    public void RegisterView(int viewId, INetworkViewListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (viewId <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(viewId), viewId, "View ids start at 1.");
        }
        if (views.Register(viewId, listener) && ViewRegistry.IsSceneView(viewId))
        {
            DeclareSceneViews();
        }
    }

    /// <summary>Disconnects a view; a scene view is no longer declared as held.</summary>
    public void UnregisterView(int viewId)
    {
        if (views.Unregister(viewId) && ViewRegistry.IsSceneView(viewId))
        {
            DeclareSceneViews();
        }
    }

    /// <summary>Scene views this client holds, as declared to the server.</summary>
    public IReadOnlyList<int> DeclaredSceneViews => views.SceneViewIds();

    /// <summary>
    /// Tells the server which scene views this client holds. Sent at once, past the send rate, so a call that another
    /// client sends next is not refused for a declaration still waiting in the outbox.
    /// </summary>
    private void DeclareSceneViews()
    {
        if (State is not (ClientState.ConnectedToMaster or ClientState.JoinedLobby or ClientState.Joining or ClientState.Joined or ClientState.Leaving))
        {
            return;
        }
        var ids = views.SceneViewIds();
        var w = Begin(MessageType.DeclareSceneViews);
        w.WriteUShort((ushort)ids.Count);
        foreach (var id in ids)
        {
            w.WriteInt(id);
        }
        if (Enqueue(w, reliable: true))
        {
            FlushOutbox();
        }
    }

    /// <summary>The owner of a view: the instantiating player, or the master client for a scene view.</summary>
    public RoomPlayer? GetOwner(int viewId) => views.GetOwner(viewId, MasterClient);

    /// <summary>Whether this client writes the view's state stream.</summary>
    public bool IsMine(int viewId) => views.IsMine(viewId, LocalPlayer, IsMasterClient);

    /// <summary>Leaving a room forgets its objects and the registrations of instantiated views (scene views stay).</summary>
    private void LeaveRoomState()
    {
        CurrentRoom = null;
        LocalPlayer.ActorNumber = 0;
        views.LeaveRoom();
    }

    /// <summary>
    /// The next serialization falls on a tick of the shared clock shifted by the room's phase, which the server hands
    /// out so that rooms spread evenly over the interval: a room's members write at nearly the same moment, and the
    /// server never gets every room's states at once.
    /// </summary>
    private double NextSerializeTime(double now)
    {
        var interval = 1.0 / serializationRate;
        var offset = CurrentRoom!.Phase * interval;
        var shared = ServerTime;
        serializeTick = NextTick(shared, offset, interval, serializeTick);
        return now + (serializeTick * interval + offset - shared);
    }

    /// <summary>
    /// The next tick (every <paramref name="interval"/> from <paramref name="offset"/>) after the shared time: the
    /// one after it when that is the tick just served, which happens when the clock estimate was revised back a
    /// little since it was planned; that tick again would send two states in one round and split the room's round at
    /// the server.
    /// </summary>
    internal static long NextTick(double shared, double offset, double interval, long served)
    {
        var tick = (long)Math.Floor((shared - offset) / interval) + 1;
        return tick == served ? tick + 1 : tick;
    }

    /// <summary>At the serialize rate, asks every owned view for its state and sends them all in unreliable datagrams.</summary>
    private bool SerializeIfDue(double now)
    {
        if (State != ClientState.Joined || now < nextSerialize)
        {
            return false;
        }
        nextSerialize = NextSerializeTime(now);
        ownedScratch.Clear();
        foreach (var id in views.RegisteredIds)
        {
            if (IsMine(id))
            {
                ownedScratch.Add(id);
            }
        }
        // Its own writer: a view's callback may send calls or properties, which use the shared one.
        var w = stateMessage;
        var viewCount = 0;
        var countAt = 0;
        foreach (var id in ownedScratch)
        {
            if (!views.TryGetListener(id, out var listener))
            {
                continue;
            }
            stateWriter.Reset(id);
            listener.OnWriteState(stateWriter);
            if (stateWriter.Count == 0)
            {
                continue;
            }
            if (stateWriter.Count > byte.MaxValue)
            {
                Warn($"state of view {id} not sent: more than {byte.MaxValue} values");
                continue;
            }
            var entry = stateEntry.Reset();
            entry.WriteInt(id);
            entry.WriteByte((byte)stateWriter.Count);
            var values = stateWriter.Values;
            for (var k = 0; k < values.Count; k++)
            {
                entry.WriteValue(values[k]);
            }
            if (entry.Length + 6 > RoomLimits.MaxStateBytes)
            {
                Warn($"state of view {id} not sent: {entry.Length} bytes");
                continue;
            }
            if (viewCount > 0 && (w.Length + entry.Length > RoomLimits.MaxStateBytes || viewCount == byte.MaxValue))
            {
                w.Buffer[countAt] = (byte)viewCount;
                Enqueue(w, reliable: false);
                viewCount = 0;
            }
            if (viewCount == 0)
            {
                w.Reset().WriteByte((byte)MessageType.State);
                w.WriteUInt(++stateSequence);
                countAt = w.Length;
                w.WriteByte(0);
            }
            w.WriteBytes(entry.Span);
            viewCount++;
        }
        if (viewCount > 0)
        {
            w.Buffer[countAt] = (byte)viewCount;
            Enqueue(w, reliable: false);
        }
        return true;
    }

    private void OnRpc(ref WireReader r)
    {
        var senderActor = r.ReadInt();
        var serverTime = r.ReadDouble();
        var viewId = r.ReadInt();
        var method = r.ReadString(RoomLimits.MaxMethodNameLength);
        int count = r.ReadByte();
        if (count > RoomLimits.MaxRpcArguments)
        {
            throw new WireFormatException($"{count} arguments");
        }
        var args = new RoomValue[count];
        for (var i = 0; i < count; i++)
        {
            args[i] = r.ReadValue(resolvePlayer);
        }
        r.ExpectEnd();
        if (State is not (ClientState.Joined or ClientState.Leaving))
        {
            return;
        }
        if (!views.TryGetListener(viewId, out var listener))
        {
            Warn($"call {method} for view {viewId} dropped: no such view here");
            return;
        }
        listener.OnRemoteCall(new RemoteCall(viewId, method, args, FindPlayer(senderActor), serverTime));
    }

    private void OnInstantiated(ref WireReader r)
    {
        var viewId = r.ReadInt();
        var ownerActor = r.ReadInt();
        var time = r.ReadDouble();
        var path = r.ReadString(RoomLimits.MaxResourcePathLength);
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        var group = r.ReadByte();
        r.ExpectEnd();
        if (State is not (ClientState.Joined or ClientState.Leaving))
        {
            return;
        }
        var info = new NetworkObjectInfo(viewId, path, position, rotation, group, FindPlayer(ownerActor), ownerActor, time);
        views.AddObject(info);
        RemoteInstantiated?.Invoke(info);
    }

    private void OnDestroyed(ref WireReader r)
    {
        var viewId = r.ReadInt();
        r.ExpectEnd();
        if (views.RemoveObject(viewId, out var info))
        {
            RemoteDestroyed?.Invoke(info);
        }
    }

    private void OnState(ref WireReader r)
    {
        ReadStateEntry(ref r);
        r.ExpectEnd();
    }

    /// <summary>Several senders' states in one datagram: the server holds a room's states briefly to send them together.</summary>
    private void OnStateBatch(ref WireReader r)
    {
        int entries = r.ReadByte();
        for (var i = 0; i < entries; i++)
        {
            ReadStateEntry(ref r);
        }
        r.ExpectEnd();
    }

    /// <summary>One sender's serialization: its sequence number, then each view's values.</summary>
    private void ReadStateEntry(ref WireReader r)
    {
        var sender = r.ReadInt();
        var sequence = r.ReadUInt();
        int count = r.ReadByte();
        var fresh = State == ClientState.Joined && views.TakeFreshState(sender, sequence);
        var senderPlayer = fresh ? FindPlayer(sender) : null;
        for (var i = 0; i < count; i++)
        {
            var viewId = r.ReadInt();
            int n = r.ReadByte();
            if (stateValues.Length < n)
            {
                stateValues = new RoomValue[Math.Max(n, stateValues.Length * 2)];
            }
            for (var j = 0; j < n; j++)
            {
                stateValues[j] = r.ReadValue(resolvePlayer);
            }
            if (fresh && views.TryGetListener(viewId, out var listener) && !IsMine(viewId))
            {
                stateReader.Reset(viewId, senderPlayer, stateValues, n);
                try
                {
                    listener.OnReadState(stateReader);
                }
                catch (InvalidDataException e)
                {
                    Warn("dropped a state: " + e.Message);
                }
            }
        }
    }
}
