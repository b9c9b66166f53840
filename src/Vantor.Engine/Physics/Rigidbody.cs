using System.Numerics;
using Jitter2.Dynamics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.Physics;

/// <summary>
/// A simulated body: the solid colliders on its object and descendants form its shape. Forces, torques and
/// impulses added between physics steps accumulate and are applied in the next step, then cleared. Setting the
/// transform's position or rotation teleports the body (velocity kept). Deactivating the object takes the body
/// out of the world (its velocity is kept for when it comes back); destroying the component leaves the object
/// where it is, and its colliders stay behind as static colliders that follow the transform.
/// </summary>
/// <remarks>
/// The centre of mass is the object's origin plus <see cref="CenterOfMass"/> (it is not derived from the
/// colliders); the inertia comes from the colliders' shapes about that point, scaled to <see cref="Mass"/>.
/// </remarks>
public sealed partial class Rigidbody : Component
{
    /// <summary>Run-time state: instantiation never copies it; a copy starts with a fresh one.</summary>
    internal sealed class State : RuntimeState
    {
        // Jitter2 prepares a body's per-substep gravity at the end of the step before, so a change made between
        // steps is carried into the prepared value by the world before the next step.
        internal bool gravityChanged;
        internal RigidBody? body;
        internal PhysicsWorld? world;
        internal readonly List<Collider> colliders = new();
        internal int poseVersion = -1;
        internal int wheelCount;
        internal int groundedWheels;
        internal bool moving;
        // Accumulated since the last step, in world space: forces integrate over the step, impulses act at once.
        internal Vector3 pendingForce;
        internal Vector3 pendingAcceleration;
        internal Vector3 pendingImpulse;
        internal Vector3 pendingVelocityChange;
        internal Vector3 pendingTorque;
        internal Vector3 pendingAngularAcceleration;
        internal Vector3 pendingAngularImpulse;
        internal Vector3 pendingAngularVelocityChange;
        // Continuous accelerations of the current step, spread over the solver's substeps so they balance gravity there.
        internal Vector3 stepAcceleration;
        internal Vector3 stepAngularAcceleration;
    }

    internal readonly State state = new();

    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3 centerOfMass;
    private bool isKinematic;
    private bool useGravity = true;

    private bool continuousCollision = true;
    private float maxAngularVelocity = 50f;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    /// <summary>Kilograms (greater than 0).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) && value > 1e-6f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            UpdateMass();
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + drag × step length).</summary>
    public float Drag
    {
        get => drag;
        set => drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Angular drag, applied like <see cref="Drag"/> to the angular velocity.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Centre of mass in the body's own axes, relative to the object's origin.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (!PhysicsMath.IsFinite(value) || value == centerOfMass)
            {
                return;
            }
            if (state.body is null)
            {
                centerOfMass = value;
                return;
            }
            Vector3 origin = Position;
            Quaternion rotation = Rotation;
            centerOfMass = value;
            state.body.Position = origin + Vector3.Transform(centerOfMass, rotation);
            RebuildShapes();
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => state.body is not null ? state.body.Position : Transform.TransformPoint(centerOfMass);

    /// <summary>A kinematic body is moved only by its transform; it pushes dynamic bodies and ignores forces.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            if (state.body is not null)
            {
                state.body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (!value)
                {
                    UpdateMass();
                }
                state.poseVersion = Transform.PoseVersion;
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value)
            {
                return;
            }
            useGravity = value;
            if (state.body is not null)
            {
                state.body.AffectedByGravity = value;
                state.gravityChanged = true;
            }
        }
    }

    /// <summary>Swept collision against fast motion (on by default: cars must not pass through ramps).</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (state.body is not null)
            {
                state.body.EnableCcd = value;
            }
        }
    }

    /// <summary>Angular speed limit in radians per second.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>Velocity of the centre of mass in metres per second (world space).</summary>
    public Vector3 Velocity
    {
        get => state.body is not null ? state.body.Velocity : velocity;
        set
        {
            if (KeepMotion(ref velocity, value) is { } live)
            {
                live.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second (world space).</summary>
    public Vector3 AngularVelocity
    {
        get => state.body is not null ? state.body.AngularVelocity : angularVelocity;
        set
        {
            if (KeepMotion(ref angularVelocity, value) is { } live)
            {
                live.AngularVelocity = value;
            }
        }
    }

    /// <summary>
    /// Keeps a finite velocity for the body to start with (a non-finite one is ignored) and returns the body when it
    /// is dynamic now, so the caller hands the value on to it as well.
    /// </summary>
    private RigidBody? KeepMotion(ref Vector3 kept, Vector3 value)
    {
        if (!PhysicsMath.IsFinite(value))
        {
            return null;
        }
        kept = value;
        return state.body is not null && state.body.MotionType == MotionType.Dynamic ? state.body : null;
    }

    /// <summary>Position of the object's origin as the simulation holds it.</summary>
    public Vector3 Position
    {
        get => state.body is not null ? (Vector3)state.body.Position - Vector3.Transform(centerOfMass, state.body.Orientation) : Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => state.body is not null ? state.body.Orientation : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>True while the body is in the physics world.</summary>
    public bool IsSimulated => state.body is not null;

    /// <summary>The wheel colliders attached to this body that touched the ground in the last step.</summary>
    public int GroundedWheelCount => state.groundedWheels;

    /// <summary>Velocity of the body's material point at a world position.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        state.body is not null ? PhysicsMath.PointVelocity(state.body, worldPoint) : velocity + Vector3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);

    internal override void OnLive()
    {
        base.OnLive();
        SceneObject.Engine?.PhysicsWorld.AddBody(this);
    }

    internal override void OnNotLive()
    {
        if (state.body is not null)
        {
            velocity = state.body.Velocity;
            angularVelocity = state.body.AngularVelocity;
        }
        state.world?.RemoveBody(this);
        base.OnNotLive();
    }

    internal void RebuildShapes() => state.world?.RebuildBodyShapes(this);

    internal void UpdateMass() => state.world?.UpdateBodyMass(this);
}
