namespace Vantor.Rooms.Client;

/// <summary>
/// The game's side of a network view, registered with <see cref="RoomClient.RegisterView"/>. All calls come on the
/// thread that calls <see cref="RoomClient.DeliverQueued"/>.
/// </summary>
public interface INetworkViewListener
{
    /// <summary>A remote call addressed to this view.</summary>
    void OnRemoteCall(RemoteCall call);

    /// <summary>On the owner, at the serialize rate: write this view's state (write nothing to send none).</summary>
    void OnWriteState(StateWriter writer);

    /// <summary>On every other client, when the owner's state arrives.</summary>
    void OnReadState(StateReader reader);
}
