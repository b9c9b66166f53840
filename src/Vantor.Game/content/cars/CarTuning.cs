using System.Numerics;
using Vantor.Engine.Physics;
using Vantor.Vehicle;

namespace Vantor.Content;

/// <summary>
/// Everything that makes one car: chassis, suspension and tyres, the drive model's tuning, jets and air brake, and
/// its looks. Lengths in metres in the car's axes (X right, Y up, Z forward), the origin at the wheel mounts.
/// </summary>
public sealed record CarTuning
{
    public required string Name { get; init; }

    public CarShape Shape { get; init; } = CarShape.Coupe;

    // Chassis.
    public float Mass { get; init; } = 1200f;
    public float Drag { get; init; } = 0.12f;
    public float AngularDrag { get; init; } = 1.2f;
    public Vector3 HullSize { get; init; } = new(1.8f, 0.5f, 4.2f);
    public float HullLift { get; init; } = 0.45f;

    // Wheels: mounts at (±Track/2, 0, FrontAxle) and (±Track/2, 0, RearAxle).
    public float Track { get; init; } = 1.6f;
    public float FrontAxle { get; init; } = 1.3f;
    public float RearAxle { get; init; } = -1.3f;
    public float WheelRadius { get; init; } = 0.34f;
    public float WheelWidth { get; init; } = 0.28f;
    public float WheelMass { get; init; } = 20f;
    public float SuspensionDistance { get; init; } = 0.3f;
    public float SuspensionSpring { get; init; } = 40000f;
    public float SuspensionDamper { get; init; } = 4500f;
    public float SuspensionTargetPosition { get; init; } = 0.2f;
    public float ForceAppPointDistance { get; init; }
    public WheelFrictionCurve ForwardFriction { get; init; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; init; } = WheelFrictionCurve.DefaultSideways;

    // Drive model.
    public CarDriveType DriveType { get; init; } = CarDriveType.FourWheelDrive;
    public Vector3 CentreOfMass { get; init; } = new(0f, -0.1f, 0f);
    public float MaximumSteerAngle { get; init; } = 25f;
    public float SteerHelper { get; init; } = 0.6f;
    public float SlideHelper { get; init; } = 0.3f;
    public float TractionControl { get; init; } = 0.5f;
    public float FullTorqueOverAllWheels { get; init; } = 2800f;
    public float ReverseTorque { get; init; } = 500f;
    public float BrakeTorque { get; init; } = 3000f;
    public float Downforce { get; init; } = 100f;
    public float Topspeed { get; init; } = 120f;
    public int Gears { get; init; } = 5;
    public float RevRangeBoundary { get; init; } = 1f;
    public float SlipLimit { get; init; } = 0.35f;

    // Jets and air brake.
    public float JetThrustForce { get; init; } = 100f;
    public float AirBrakeDrag { get; init; } = 0.6f;
    public Vector4 AfterburnerResting { get; init; } = new(1f, 0.55f, 0.2f, 0f);
    public Vector4 AfterburnerFullThrottle { get; init; } = new(0.55f, 0.75f, 1f, 1f);

    // Looks.
    public Vector4 BodyColor { get; init; } = new(0.85f, 0.12f, 0.1f, 1f);
    public Vector4 CabinColor { get; init; } = new(0.12f, 0.16f, 0.22f, 1f);
    public Vector4 TrimColor { get; init; } = new(0.9f, 0.9f, 0.92f, 1f);
    public Vector4 WheelColor { get; init; } = new(0.08f, 0.08f, 0.09f, 1f);
    public Vector4 RimColor { get; init; } = new(0.75f, 0.76f, 0.8f, 1f);

    /// <summary>Pitch of the engine sound's firing note at idle, hertz.</summary>
    public float EngineNote { get; init; } = 38f;
}
