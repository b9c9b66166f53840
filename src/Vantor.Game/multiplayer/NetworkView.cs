using Vantor.Engine.Scenes;

namespace Vantor.Multiplayer;

/// <summary>
/// The network identity of an object in a race. Minimal for now: its id and whether this client owns it, set by
/// the network play code when it creates the object.
/// </summary>
public sealed class NetworkView : Component
{
    public int ViewId { get; set; }

    /// <summary>Whether this client owns the object (writes its state, counts its pickups).</summary>
    public bool IsMine { get; internal set; } = true;
}
