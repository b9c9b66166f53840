using System.Numerics;
using Jitter2.Dynamics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.Physics;

public sealed partial class Rigidbody
{
    // While the time scale is 0 no step runs, so what code adds each frame would pile up and hit the body all at
    // once in the first step after resuming; it is dropped instead. Inside a step (a callback that pauses) it counts.
    private bool Paused => SceneObject?.Engine?.Clock is { TimeScale: <= 0f, InPhysicsStep: false };

    /// <summary>
    /// Adds a force (world axes) for the next physics step; see <see cref="ForceMode"/>. Dropped while the time
    /// scale is 0 (outside a physics step).
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsMath.IsFinite(force) || Paused)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                state.pendingForce += force;
                break;
            case ForceMode.Acceleration:
                state.pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                state.pendingImpulse += force;
                break;
            case ForceMode.VelocityChange:
                state.pendingVelocityChange += force;
                break;
        }
    }

    /// <summary>Adds a force given in the body's own axes (turned with the body's rotation now).</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque (world axes) for the next physics step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsMath.IsFinite(torque) || Paused)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                state.pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                state.pendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                state.pendingAngularImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                state.pendingAngularVelocityChange += torque;
                break;
        }
    }

    /// <summary>Adds a torque given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force acting at a world point: a force through the centre of mass plus the torque about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsMath.IsFinite(force) || !PhysicsMath.IsFinite(worldPoint))
        {
            return;
        }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <summary>Drops everything added since the last step.</summary>
    public void ClearPendingForces()
    {
        state.pendingForce = state.pendingAcceleration = state.pendingImpulse = state.pendingVelocityChange = Vector3.Zero;
        state.pendingTorque = state.pendingAngularAcceleration = state.pendingAngularImpulse = state.pendingAngularVelocityChange = Vector3.Zero;
    }

    /// <summary>
    /// Turns what accumulated into this step's motion: impulses and velocity changes at once, forces and
    /// accelerations as constant accelerations over the step's substeps; applies drag; clears the sums.
    /// </summary>
    internal void ApplyPendingForces(float dt)
    {
        state.stepAcceleration = Vector3.Zero;
        state.stepAngularAcceleration = Vector3.Zero;
        RigidBody? b = state.body;
        if (b is null || b.MotionType != MotionType.Dynamic)
        {
            ClearPendingForces();
            return;
        }
        float inverseMass = 1f / b.Mass;
        Vector3 v = (Vector3)b.Velocity + (state.pendingImpulse * inverseMass) + state.pendingVelocityChange;
        Vector3 w = b.AngularVelocity;
        if (state.pendingAngularImpulse != Vector3.Zero)
        {
            w += PhysicsMath.ApplyInverseInertia(b, state.pendingAngularImpulse);
        }
        w += state.pendingAngularVelocityChange;
        Vector3 acceleration = (state.pendingForce * inverseMass) + state.pendingAcceleration;
        Vector3 angular = state.pendingAngularAcceleration;
        if (state.pendingTorque != Vector3.Zero)
        {
            angular += PhysicsMath.ApplyInverseInertia(b, state.pendingTorque);
        }
        v /= 1f + (drag * dt);
        w /= 1f + (angularDrag * dt);
        float spin = w.Length();
        if (spin > maxAngularVelocity && spin > 0f)
        {
            w *= maxAngularVelocity / spin;
        }
        if (PhysicsMath.IsFinite(v) && PhysicsMath.IsFinite(w))
        {
            b.Velocity = v;
            b.AngularVelocity = w;
        }
        if (PhysicsMath.IsFinite(acceleration) && PhysicsMath.IsFinite(angular))
        {
            state.stepAcceleration = acceleration;
            state.stepAngularAcceleration = angular;
        }
        ClearPendingForces();
    }

    /// <summary>One substep's share of the step's continuous accelerations.</summary>
    internal void ApplySubstep(float h)
    {
        RigidBody? b = state.body;
        if (b is null || (state.stepAcceleration == Vector3.Zero && state.stepAngularAcceleration == Vector3.Zero))
        {
            return;
        }
        b.Velocity = (Vector3)b.Velocity + (state.stepAcceleration * h);
        Vector3 w = (Vector3)b.AngularVelocity + (state.stepAngularAcceleration * h);
        float spin = w.Length();
        if (spin > maxAngularVelocity && spin > 0f)
        {
            w *= maxAngularVelocity / spin;
        }
        b.AngularVelocity = w;
    }
}
