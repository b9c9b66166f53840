using Vantor.Engine.Scenes;
using Vantor.Rooms.Client;

namespace Vantor.Multiplayer;

/// <summary>
/// A component that listens to the room client's notifications. The run's client may appear after the component
/// (the first connect creates it), so the subscription follows it: made when both exist, dropped when disabled.
/// </summary>
public abstract class NetworkBehaviour : Behaviour
{
    private RoomClient? subscribed;

    protected RoomClient? Client => PlayerNetwork.Client;

    protected override void OnEnabled() => Follow();

    protected override void OnDisabled()
    {
        if (subscribed is { } old)
        {
            Unsubscribe(old);
            subscribed = null;
        }
    }

    protected override void Update() => Follow();

    /// <summary>Subscribes to the run's current client if it changed.</summary>
    internal void Follow()
    {
        RoomClient? client = PlayerNetwork.Client;
        if (client == subscribed)
        {
            return;
        }
        if (subscribed is { } old)
        {
            Unsubscribe(old);
        }
        subscribed = client;
        if (client is not null)
        {
            Subscribe(client);
        }
    }

    protected abstract void Subscribe(RoomClient client);

    protected abstract void Unsubscribe(RoomClient client);
}
