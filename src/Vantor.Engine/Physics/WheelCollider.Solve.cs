using System.Numerics;
using Jitter2.Dynamics;

namespace Vantor.Engine.Physics;

public sealed partial class WheelCollider
{
    /// <summary>Forward speed (m/s) below which slips are measured against this speed instead, so they stay finite at rest.</summary>
    internal const float SlipReferenceSpeed = 1f;

    /// <summary>Below this contact speed (m/s) the tyre holds like static friction, so a parked car neither creeps nor jitters.</summary>
    internal const float HoldSpeed = 1f;

    private const int TyreSubsteps = 10;
    private const float BumpStopCorrection = 0.3f;
    private const float MaxBrakeTorque = 1e30f;

    /// <summary>Casts the suspension ray; counts the contact on the body so wheels can share its mass.</summary>
    internal void Sense(PhysicsWorld world, float dt)
    {
        Rigidbody? rb = colliderState.attached;
        if (rb is null || !rb.IsLive || rb.state.body is null)
        {
            rb = colliderState.attached = FindLiveRigidbody();
        }
        RigidBody? body = rb?.state.body;
        if (rb is null || body is null || body.MotionType != MotionType.Dynamic)
        {
            ResetContact();
            state.suspensionPosition = suspensionDistance;
            return;
        }
        Vector3 up = Transform.Up;
        Vector3 origin = Transform.TransformPoint(Center);
        state.probeUp = up;
        state.probeOrigin = origin;
        // Start the ray higher by what the wheel will travel down this step plus a tyre radius, so a fast landing
        // or a ramp met at speed is still found (a one-sided surface is invisible from below).
        float descent = -Vector3.Dot(PhysicsMath.PointVelocity(body, origin), up) * dt;
        float lift = Mathx.Clamp(descent, 0f, 2f) + radius;
        Vector3 start = origin + (up * lift);
        float length = lift + suspensionDistance + radius;
        if (!world.CastRay(start, -up, length, layerMask, body, out Collider? collider, out Vector3 normal, out float lambda))
        {
            // A ray exactly along a shared triangle edge can miss both triangles: try once more a millimetre aside.
            Vector3 aside = (Transform.Forward + Transform.Right) * 0.001f;
            if (!world.CastRay(start + aside, -up, length, layerMask, body, out collider, out normal, out lambda))
            {
                ResetContact();
                return;
            }
        }
        state.lastNormal = state.grounded && state.probeCollider == collider ? state.probeNormal : Vector3.Zero;
        state.grounded = true;
        state.probeCollider = collider;
        state.probeDistance = lambda - lift;
        state.probePoint = start - (up * lambda);
        float n = normal.Length();
        state.probeNormal = n > 1e-6f ? normal / n : up;
        rb.state.groundedWheels++;
    }

    /// <summary>Suspension and tyre forces for this step, added to the body's pending forces; integrates the wheel's spin.</summary>
    internal void Solve(float dt, Vector3 gravity)
    {
        float inertia = MathF.Max(0.5f * wheelMass * radius * radius, 1e-3f);
        float brake = MathF.Min(MathF.Abs(brakeTorque), MaxBrakeTorque);
        Rigidbody? rb = colliderState.attached;
        RigidBody? body = rb?.state.body;
        if (!state.grounded || rb is null || body is null)
        {
            state.suspensionPosition = suspensionDistance;
            SpinFree(dt, inertia, brake, body);
            return;
        }

        Vector3 up = state.probeUp;
        Vector3 n = state.probeNormal;
        Vector3 point = state.probePoint;
        float d = state.probeDistance;
        float travel = suspensionDistance;
        float position = Mathx.Clamp(d - radius, 0f, travel);
        state.suspensionPosition = position;
        float compression = travel - position;
        int share = Math.Max(1, rb.state.groundedWheels);

        RigidBody? ground = state.probeCollider?.colliderState.staticBody ?? state.probeCollider?.colliderState.attached?.state.body;
        Vector3 groundVelocity = ground is not null ? PhysicsMath.PointVelocity(ground, point) : Vector3.Zero;
        Vector3 relative = PhysicsMath.PointVelocity(body, point) - groundVelocity;
        float compressionSpeed = -Vector3.Dot(relative, up);

        // Suspension: spring about the target position plus a damper that never reverses the motion within one step.
        float massAlongNormal = PhysicsMath.EffectiveMass(body, point, n) / share;
        float spring = suspensionSpring * (compression - (travel * suspensionTargetPosition));
        float damperLimit = massAlongNormal * MathF.Abs(compressionSpeed) / dt;
        float damper = Mathx.Clamp(suspensionDamper * compressionSpeed, -damperLimit, damperLimit);
        float suspension = MathF.Max(0f, spring + damper);
        float penetration = radius - d;
        if (penetration > 0f)
        {
            // Bottomed out (a hard landing, the foot of a loop): like a contact, stop the motion into the ground,
            // hold against gravity pressing into it, and push the wheel back out over a few steps.
            // The stop aims at one separating speed, the push-out: a wheel already coming out gets only what is
            // missing, so push after push never adds up to a launch once the ground stops pressing (the way out
            // of a loop). Ground that turns under the wheel (the inside of a loop) comes at it faster than the
            // approach measured now; that is met too, or the wheel sinks a little deeper every step.
            float approach = Vector3.Dot(relative, -n);
            float curving = state.lastNormal == Vector3.Zero ? 0f : MathF.Max(0f, -Vector3.Dot(n - state.lastNormal, relative));
            float pressing = -Vector3.Dot(rb.UseGravity ? gravity : Vector3.Zero, n) * dt;
            float correction = MathF.Min(penetration, 0.5f) * BumpStopCorrection / dt;
            float stop = massAlongNormal * (approach + curving + pressing + correction) / dt;
            suspension = MathF.Max(suspension, MathF.Max(0f, stop) + MathF.Max(0f, spring));
        }
        float load = suspension * Mathx.Clamp01(Vector3.Dot(n, up));

        // Tyre frame on the ground plane.
        Vector3 steered = SteeredForward(up);
        Vector3 forward = Mathx.Normalized(steered - (n * Vector3.Dot(steered, n)));
        if (forward == Vector3.Zero)
        {
            forward = Mathx.Normalized(Vector3.Cross(Transform.Right, n));
        }
        Vector3 side = Vector3.Cross(n, forward);
        float vLong = Vector3.Dot(relative, forward);
        float vSide = Vector3.Dot(relative, side);
        Vector3 g = rb.UseGravity ? gravity : Vector3.Zero;
        float gLong = Vector3.Dot(g, forward);
        float gSide = Vector3.Dot(g, side);
        float massLong = PhysicsMath.EffectiveMass(body, point, forward) / share;
        float massSide = PhysicsMath.EffectiveMass(body, point, side) / share;
        float hold = 1f - Mathx.Clamp01(MathF.Sqrt((vLong * vLong) + (vSide * vSide)) / HoldSpeed);
        float peakLong = forwardFriction.ExtremumValue * forwardFriction.Stiffness * load;
        float peakSide = sidewaysFriction.ExtremumValue * sidewaysFriction.Stiffness * load;

        // The wheel's spin is stiff against the tyre force, so integrate both in small substeps with this step's
        // load. Each substep the tyre force is solved implicitly along the curve's secant, so it never overshoots.
        float h = dt / TyreSubsteps;
        float w = state.spin;
        float sumLong = 0f, sumSide = 0f, slipLong = 0f, slipSide = 0f;
        for (int i = 0; i < TyreSubsteps; i++)
        {
            float reference = MathF.Max(MathF.Abs(vLong), SlipReferenceSpeed);
            float slipSpeed = (w * radius) - vLong;
            slipLong = slipSpeed / reference;
            slipSide = vSide / reference;
            (float stiffLong, float stiffSide) = CombinedSecant(slipLong, slipSide);
            float cLong = stiffLong * load / reference;
            float cSide = stiffSide * load / reference;

            bool locked = w == 0f && brake > 0f;
            float drive = DriveTorque(slipSpeed, reference);
            float inverseMass = (1f / MathF.Max(massLong, 1e-6f)) + (locked ? 0f : radius * radius / inertia);
            float predicted = slipSpeed + (h * ((locked ? 0f : drive * radius / inertia) - gLong));
            float fLong = cLong * predicted / (1f + (cLong * h * inverseMass));
            float sidePredicted = vSide + (h * gSide);
            float fSide = -cSide * sidePredicted / (1f + (cSide * h / MathF.Max(massSide, 1e-6f)));
            if (hold > 0f)
            {
                // Near standstill the tyre holds like static friction up to its peak grip.
                float longNeed = predicted / (h * inverseMass);
                float sideNeed = -sidePredicted * massSide / h;
                fLong = Mathx.LerpUnclamped(fLong, Mathx.Clamp(longNeed, -peakLong, peakLong), hold);
                fSide = Mathx.LerpUnclamped(fSide, Mathx.Clamp(sideNeed, -peakSide, peakSide), hold);
            }
            if (locked)
            {
                float brakeCapacity = (brake + MathF.Abs(drive)) / radius;
                fLong = Mathx.Clamp(fLong, -brakeCapacity, brakeCapacity);
            }

            float free = w + ((drive - (fLong * radius)) / inertia * h);
            float brakeStep = brake / inertia * h;
            w = MathF.Abs(free) <= brakeStep ? 0f : free - (MathF.Sign(free) * brakeStep);
            vLong += ((fLong / massLong) + gLong) * h;
            vSide += ((fSide / massSide) + gSide) * h;
            sumLong += fLong;
            sumSide += fSide;
        }
        state.spin = float.IsFinite(w) ? w : 0f;
        state.spinAngle = WrapAngle(state.spinAngle + (state.spin * dt));
        float forceLong = sumLong / TyreSubsteps;
        float forceSide = sumSide / TyreSubsteps;

        Vector3 force = (n * load) + (forward * forceLong) + (side * forceSide);
        if (PhysicsMath.IsFinite(force))
        {
            Vector3 at = point + (up * forceAppPointDistance);
            rb.AddForceAtPosition(force, at);
            if (state.probeCollider?.colliderState.attached is { } other && other != rb && !other.IsKinematic)
            {
                other.AddForceAtPosition(-force, point);
            }
        }
        state.hit = new WheelHit(point, n, forward, side, load, Finite(slipLong), Finite(slipSide), state.probeCollider);
    }

    /// <summary>
    /// Grip per unit slip along each axis for a slip pair: both slips, scaled by their curve's peak slip, share one
    /// combined slip, so a spinning or locked wheel also loses side grip.
    /// </summary>
    private (float Long, float Side) CombinedSecant(float slipLong, float slipSide)
    {
        float peakLong = MathF.Max(forwardFriction.ExtremumSlip, 1e-4f);
        float peakSide = MathF.Max(sidewaysFriction.ExtremumSlip, 1e-4f);
        float x = slipLong / peakLong;
        float y = slipSide / peakSide;
        float combined = MathF.Sqrt((x * x) + (y * y));
        if (combined < 1e-4f)
        {
            // The curves' slope at zero slip.
            return (2f * forwardFriction.ExtremumValue * forwardFriction.Stiffness / peakLong,
                2f * sidewaysFriction.ExtremumValue * sidewaysFriction.Stiffness / peakSide);
        }
        return (forwardFriction.Evaluate(combined * peakLong) / (combined * peakLong),
            sidewaysFriction.Evaluate(combined * peakSide) / (combined * peakSide));
    }

    /// <summary>
    /// The motor torque that drives the wheel through a tyre substep at this slip: all of it below the drive slip
    /// limit, none once the wheel spins past it (so it can overshoot by at most one substep's spin-up).
    /// </summary>
    private float DriveTorque(float slipSpeed, float reference)
    {
        float margin = driveSlipLimit * reference;
        return motorTorque > 0f ? (slipSpeed < margin ? motorTorque : 0f) : (slipSpeed > -margin ? motorTorque : 0f);
    }

    /// <summary>The wheel's rolling direction: its forward turned by the steer angle about <paramref name="up"/>.</summary>
    private Vector3 SteeredForward(Vector3 up) =>
        Vector3.Transform(Transform.Forward, Quaternion.CreateFromAxisAngle(up, steerAngle * Mathx.Deg2Rad));

    private void SpinFree(float dt, float inertia, float brake, RigidBody? body)
    {
        float w = state.spin + (motorTorque / inertia * dt);
        if (body is not null && float.IsFinite(driveSlipLimit) && motorTorque != 0f)
        {
            // Nothing to slip against: the drivetrain revs the wheel up to the hub's speed along it plus the limit, and
            // pulls a wheel that left the ground spinning faster back to it, at the rate the motor's torque allows.
            Vector3 up = Transform.Up;
            Vector3 forward = SteeredForward(up);
            float hub = Vector3.Dot(PhysicsMath.PointVelocity(body, Transform.TransformPoint(Center)), forward);
            float margin = driveSlipLimit * MathF.Max(MathF.Abs(hub), SlipReferenceSpeed);
            float limit = (hub + (MathF.Sign(motorTorque) * margin)) / radius;
            if (motorTorque > 0f ? w > limit : w < limit)
            {
                float rate = MathF.Abs(motorTorque) / inertia * dt;
                w = MathF.Abs(state.spin - limit) <= rate ? limit : state.spin - (MathF.Sign(state.spin - limit) * rate);
            }
        }
        float brakeStep = brake / inertia * dt;
        w = MathF.Abs(w) <= brakeStep ? 0f : w - (MathF.Sign(w) * brakeStep);
        // Bearing and air friction slowly stop a free wheel.
        w /= 1f + (0.2f * dt);
        state.spin = float.IsFinite(w) ? w : 0f;
        state.spinAngle = WrapAngle(state.spinAngle + (state.spin * dt));
    }

    private static float WrapAngle(float radians)
    {
        float full = 2f * MathF.PI;
        radians %= full;
        return radians < 0f ? radians + full : radians;
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
