using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.Physics;

/// <summary>
/// A ray-cast suspension wheel on the rigid body above it. The suspension starts at the object's origin plus
/// <see cref="Collider.Center"/> and runs <see cref="SuspensionDistance"/> down the object's −Y axis; the wheel
/// centre sits on it and the tyre touches the ground <see cref="Radius"/> below. Each physics step the spring
/// and damper push the body along the ground normal, and the tyre pushes along the ground from its forward and
/// sideways slip through <see cref="ForwardFriction"/> and <see cref="SidewaysFriction"/> (combined, so a
/// spinning or locked wheel also loses side grip). The wheel's spin is integrated from <see cref="MotorTorque"/>,
/// <see cref="BrakeTorque"/> and the tyre's reaction. Wheels give nothing to triggers or ray casts.
/// </summary>
public sealed partial class WheelCollider : Collider
{
    /// <summary>Run-time state: instantiation never copies it; a copy starts with a fresh one.</summary>
    internal sealed class State : RuntimeState
    {
        internal bool grounded;
        internal WheelHit hit;
        internal float suspensionPosition = -1f;
        internal float spin;
        internal float spinAngle;
        // What the last ground probe found, kept between sensing and solving in one step.
        internal Vector3 probeUp;
        internal Vector3 probeOrigin;
        internal Vector3 probePoint;
        internal Vector3 probeNormal;
        // The ground normal of the step before, while the wheel stays on the same collider (zero otherwise).
        internal Vector3 lastNormal;
        internal float probeDistance;
        internal Collider? probeCollider;
    }

    internal readonly State state = new();

    private float radius = 0.35f;
    private float wheelMass = 20f;
    private float suspensionDistance = 0.3f;
    private float forceAppPointDistance;
    private float suspensionSpring = 35000f;
    private float suspensionDamper = 4500f;
    private float suspensionTargetPosition = 0.5f;
    private WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;
    private WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;
    private float motorTorque;
    private float brakeTorque;
    private float steerAngle;
    private int layerMask = PhysicsWorld.AllLayers;
    private float driveSlipLimit = float.PositiveInfinity;

    /// <summary>Tyre radius in metres.</summary>
    public float Radius
    {
        get => radius;
        set => radius = MathF.Max(0.01f, value);
    }

    /// <summary>Mass of the wheel in kilograms; sets its spin inertia (a disc: ½·m·r²).</summary>
    public float WheelMass
    {
        get => wheelMass;
        set => wheelMass = MathF.Max(0.1f, value);
    }

    /// <summary>Travel of the suspension in metres.</summary>
    public float SuspensionDistance
    {
        get => suspensionDistance;
        set => suspensionDistance = MathF.Max(0f, value);
    }

    /// <summary>How far above the contact point (along the suspension) the wheel's forces act; higher means less body roll.</summary>
    public float ForceAppPointDistance
    {
        get => forceAppPointDistance;
        set => forceAppPointDistance = value;
    }

    /// <summary>Spring rate in newtons per metre of compression beyond the target position.</summary>
    public float SuspensionSpring
    {
        get => suspensionSpring;
        set => suspensionSpring = MathF.Max(0f, value);
    }

    /// <summary>Damper rate in newtons per metre per second of compression speed.</summary>
    public float SuspensionDamper
    {
        get => suspensionDamper;
        set => suspensionDamper = MathF.Max(0f, value);
    }

    /// <summary>Where along the travel the spring is relaxed: 0 = fully extended, 1 = fully compressed.</summary>
    public float SuspensionTargetPosition
    {
        get => suspensionTargetPosition;
        set => suspensionTargetPosition = Mathx.Clamp01(value);
    }

    public WheelFrictionCurve ForwardFriction
    {
        get => forwardFriction;
        set => forwardFriction = value;
    }

    public WheelFrictionCurve SidewaysFriction
    {
        get => sidewaysFriction;
        set => sidewaysFriction = value;
    }

    /// <summary>Drive torque on the wheel in newton-metres; positive drives forward.</summary>
    public float MotorTorque
    {
        get => motorTorque;
        set => motorTorque = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Brake torque in newton-metres (its size is used); a huge value locks the wheel.</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set => brakeTorque = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Steer angle in degrees about the object's up axis; positive turns right.</summary>
    public float SteerAngle
    {
        get => steerAngle;
        set => steerAngle = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>
    /// The forward slip up to which the motor torque drives the wheel (reversing: down to its negative): past it the
    /// drivetrain stops pushing, so the wheel spins no faster than its tyre grips. Off the ground the slip is taken
    /// against the hub's speed along the wheel, so a wheel driven in the air meets the ground near rolling speed.
    /// Infinite (the default) leaves the drive unbounded.
    /// </summary>
    public float DriveSlipLimit
    {
        get => driveSlipLimit;
        set => driveSlipLimit = float.IsNaN(value) ? float.PositiveInfinity : MathF.Max(0f, value);
    }

    /// <summary>Layers the suspension ray sees.</summary>
    public int LayerMask
    {
        get => layerMask;
        set => layerMask = value;
    }

    /// <summary>Spin in radians per second; positive rolls forward.</summary>
    public float AngularVelocity => state.spin;

    /// <summary>Spin in revolutions per minute.</summary>
    public float Rpm => state.spin * 60f / (2f * MathF.PI);

    /// <summary>True when the last physics step found ground under the wheel.</summary>
    public bool IsGrounded => state.grounded;

    /// <summary>Suspension compression 0 (extended) .. 1 (compressed) as of the last step.</summary>
    public float Compression => suspensionDistance <= 0f ? (state.grounded ? 1f : 0f) :
        Mathx.Clamp01(1f - (CurrentSuspensionPosition / suspensionDistance));

    private float CurrentSuspensionPosition => state.suspensionPosition < 0f ? suspensionDistance : state.suspensionPosition;

    internal override bool HasShape => false;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
    }

    /// <summary>
    /// The ground contact of the last physics step. Returns false, with every field zero (zero normal, zero slips),
    /// when the wheel is in the air or not on a simulated body.
    /// </summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = state.grounded ? state.hit : default;
        return state.grounded;
    }

    /// <summary>World pose of the wheel for its mesh: on the suspension, steered, and turned by its spin about its axle (local X).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Transform t = Transform;
        position = t.TransformPoint(Center) - (t.Up * CurrentSuspensionPosition);
        rotation = Quaternion.Normalize(t.Rotation *
                                        Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Mathx.Deg2Rad) *
                                        Quaternion.CreateFromAxisAngle(Vector3.UnitX, state.spinAngle));
    }

    internal void ResetContact()
    {
        state.grounded = false;
        state.hit = default;
        state.probeCollider = null;
    }
}
