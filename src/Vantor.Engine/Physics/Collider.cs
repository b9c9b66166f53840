using Vantor.Engine.Scenes;

namespace Vantor.Engine.Physics;

/// <summary>Base of every collider; the physics layer fills this in.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger never pushes; it reports overlaps to the behaviours of both objects.</summary>
    public bool IsTrigger { get; set; }
}
