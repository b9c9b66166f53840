namespace Vantor.Rooms.Client;

/// <summary>
/// The client's views: the game's listeners by view id, the network objects of the room, and the newest state
/// sequence seen from each sender. Scene views (ids 1 to <see cref="RoomLimits.MaxSceneViewId"/>) belong to the
/// game and outlive rooms; instantiated views belong to the room they were created in.
/// </summary>
internal sealed class ViewRegistry
{
    private readonly Dictionary<int, INetworkViewListener> listeners = new();
    private readonly Dictionary<int, NetworkObjectInfo> objects = new();
    private readonly Dictionary<int, uint> lastStateSequence = new();
    private int nextViewSlot = 1;

    public static bool IsSceneView(int viewId) => viewId >= 1 && viewId <= RoomLimits.MaxSceneViewId;

    /// <summary>
    /// Ids with a listener. Callers that run view callbacks copy the ids first: a callback may register or unregister.
    /// The collection itself, not an interface: a loop over it then allocates no enumerator (it runs at every serialization).
    /// </summary>
    public Dictionary<int, INetworkViewListener>.KeyCollection RegisteredIds => listeners.Keys;

    /// <summary>Registers a listener; returns whether the id was new.</summary>
    public bool Register(int viewId, INetworkViewListener listener)
    {
        var added = !listeners.ContainsKey(viewId);
        listeners[viewId] = listener;
        return added;
    }

    public bool Unregister(int viewId) => listeners.Remove(viewId);

    /// <summary>The scene views this client holds, in ascending order: what it declares to the server.</summary>
    public List<int> SceneViewIds() => listeners.Keys.Where(IsSceneView).Order().ToList();

    public bool TryGetListener(int viewId, out INetworkViewListener listener) => listeners.TryGetValue(viewId, out listener!);

    /// <summary>Whether a view id names something calls can go to: any scene view, or an object of the room.</summary>
    public bool IsKnown(int viewId) => IsSceneView(viewId) || objects.ContainsKey(viewId);

    public bool TryGetObject(int viewId, out NetworkObjectInfo info) => objects.TryGetValue(viewId, out info!);

    public void AddObject(NetworkObjectInfo info) => objects[info.ViewId] = info;

    /// <summary>Forgets an object and its listener.</summary>
    public bool RemoveObject(int viewId, out NetworkObjectInfo info)
    {
        if (!objects.Remove(viewId, out info!))
        {
            return false;
        }
        listeners.Remove(viewId);
        return true;
    }

    /// <summary>A free view id of the actor's range, or 0 when every one is taken.</summary>
    public int AllocateViewId(int actorNumber)
    {
        for (var tries = 1; tries < RoomLimits.ViewIdsPerActor; tries++)
        {
            var candidate = actorNumber * RoomLimits.ViewIdsPerActor + nextViewSlot;
            nextViewSlot = nextViewSlot % (RoomLimits.ViewIdsPerActor - 1) + 1;
            if (!objects.ContainsKey(candidate))
            {
                return candidate;
            }
        }
        return 0;
    }

    /// <summary>The owner of a view: the instantiating player, or the master client for a scene view.</summary>
    public RoomPlayer? GetOwner(int viewId, RoomPlayer? master) =>
        IsSceneView(viewId) ? master : objects.TryGetValue(viewId, out var info) ? info.Owner : null;

    /// <summary>Whether the local player writes the view's state stream.</summary>
    public bool IsMine(int viewId, RoomPlayer local, bool isMaster) =>
        IsSceneView(viewId) ? isMaster : objects.TryGetValue(viewId, out var info) && info.Owner == local;

    /// <summary>
    /// Unreliable states may arrive out of order: one no newer than the newest seen from that sender is stale.
    /// A fresh one becomes the newest.
    /// </summary>
    public bool TakeFreshState(int sender, uint sequence)
    {
        if (lastStateSequence.TryGetValue(sender, out var last) && (int)(sequence - last) <= 0)
        {
            return false;
        }
        lastStateSequence[sender] = sequence;
        return true;
    }

    public void ForgetSender(int actorNumber) => lastStateSequence.Remove(actorNumber);

    public void EnterRoom()
    {
        objects.Clear();
        lastStateSequence.Clear();
        nextViewSlot = 1;
    }

    /// <summary>Leaving a room forgets its objects and the registrations of instantiated views (scene views stay).</summary>
    public void LeaveRoom()
    {
        objects.Clear();
        lastStateSequence.Clear();
        foreach (var id in listeners.Keys.Where(id => !IsSceneView(id)).ToList())
        {
            listeners.Remove(id);
        }
    }
}
