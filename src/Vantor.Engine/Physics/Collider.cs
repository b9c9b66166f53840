using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.Physics;

/// <summary>
/// Base of every collider. A solid collider under a <see cref="Rigidbody"/> (on its object or a descendant) is part
/// of that body; without one it is static and follows its transform whenever game code moves it (small moves carry
/// what rests on it, large ones teleport). A trigger never pushes: each physics step it reports the start and end
/// of overlaps with other colliders (enter once, exit once) to the behaviours of both objects and of the rigid
/// body's object. Trigger pairs count with other triggers always, and with solid colliders when either side is on
/// a rigid body. Deactivating, disabling or destroying a collider ends its overlaps: in the next physics step the
/// side that is still live receives one exit; coming back inside gives a new enter. Size values are read together
/// with the object's scale when the collider goes live or a setter changes them.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Run-time state: instantiation never copies it; a copy starts with a fresh one.</summary>
    internal sealed class ColliderState : RuntimeState
    {
        internal PhysicsWorld? world;
        internal Rigidbody? attached;
        internal RigidBody? staticBody;
        internal readonly List<RigidBodyShape> shapes = new();
        internal RigidBodyShape? triggerShape;
        internal int followVersion = -1;
        internal Vector3 builtScale;
        internal int order;
        internal bool registered;
        internal bool moving;
        internal bool proxiesActive;
        internal JVector triggerPosition;
        internal JQuaternion triggerOrientation;
        internal JBoundingBox triggerBox;
        internal TriggerProxy? triggerProxy;
        internal bool triggerMoved;
        internal bool triggerFresh;
        internal int triggerIndex = -1;
    }

    internal readonly ColliderState colliderState = new();

    private bool isTrigger;
    private Vector3 center;
    private float friction = 0.6f;
    private float bounciness;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                Rebuild();
            }
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local axes (scaled with it).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Rebuild();
        }
    }

    /// <summary>Friction coefficient; a touching pair uses the larger of the two bodies' values.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = MathF.Max(0f, value);
            Rebuild();
        }
    }

    /// <summary>Restitution 0..1; a touching pair uses the larger value.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Mathx.Clamp01(value);
            Rebuild();
        }
    }

    /// <summary>The rigid body this collider belongs to (nearest on this object or an ancestor), or null when static.</summary>
    public Rigidbody? AttachedRigidbody =>
        colliderState.registered && colliderState.attached is { IsLive: true } ? colliderState.attached : FindLiveRigidbody() ?? SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>Whether the collider takes part in the physics world now.</summary>
    public bool IsRegistered => colliderState.registered;

    /// <summary>Shapes in the object's local frame (centre and scale applied); triggers must give exactly one convex shape.</summary>
    internal abstract void BuildShapes(Vector3 scale, List<RigidBodyShape> into);

    /// <summary>False for colliders that put nothing into the world (wheels).</summary>
    internal virtual bool HasShape => true;

    /// <summary>False for shapes that only static bodies can hold (triangle meshes).</summary>
    internal virtual bool CanBeDynamic => true;

    internal Rigidbody? FindLiveRigidbody()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            foreach (Component component in t.SceneObject.components)
            {
                if (component is Rigidbody rb && rb.IsLive && !rb.IsDestroyed)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    /// <summary>Centre offset wrapped around a shape built at the object's origin.</summary>
    internal static RigidBodyShape Offset(RigidBodyShape inner, Vector3 offset) =>
        offset.LengthSquared() < 1e-12f ? inner : new TransformedShape(inner, offset);

    /// <summary>Re-registers the collider after a change of its settings.</summary>
    internal void Rebuild()
    {
        if (colliderState.registered && colliderState.world is not null)
        {
            PhysicsWorld w = colliderState.world;
            w.Unregister(this);
            w.Register(this);
        }
    }

    internal override void OnLive()
    {
        base.OnLive();
        PhysicsWorld? w = SceneObject.Engine?.PhysicsWorld;
        w?.Register(this);
    }

    internal override void OnNotLive()
    {
        colliderState.world?.Unregister(this);
        base.OnNotLive();
    }
}
