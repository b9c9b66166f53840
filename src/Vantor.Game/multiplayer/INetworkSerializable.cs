using Vantor.Rooms.Client;

namespace Vantor.Multiplayer;

/// <summary>A component whose state a network view streams: written on the owner, read on every other client.</summary>
public interface INetworkSerializable
{
    void OnWriteState(StateWriter writer);

    void OnReadState(StateReader reader);
}
