using System.Numerics;
using Vantor.Vehicle;

namespace Vantor.Content;

public static partial class CarTemplates
{
    /// <summary>The default car: four-wheel drive, forgiving, balanced jets and air brake.</summary>
    public static CarTuning Original { get; } = new()
    {
        Name = DefaultCarName,
        Shape = CarShape.Coupe,
        DriveType = CarDriveType.FourWheelDrive,
        BodyColor = new Vector4(0.86f, 0.14f, 0.12f, 1f),
        CabinColor = new Vector4(0.12f, 0.16f, 0.22f, 1f),
        TrimColor = new Vector4(0.92f, 0.92f, 0.94f, 1f),
        EngineNote = 38f,
    };

    /// <summary>Light, rear-driven and loose: more power and a strong single jet, less steering help.</summary>
    public static CarTuning Viper { get; } = new()
    {
        Name = "CarViper",
        Shape = CarShape.Wedge,
        DriveType = CarDriveType.RearWheelDrive,
        Mass = 1050f,
        HullSize = new Vector3(1.9f, 0.4f, 4.4f),
        HullLift = 0.38f,
        Track = 1.7f,
        FrontAxle = 1.45f,
        RearAxle = -1.35f,
        WheelRadius = 0.33f,
        WheelWidth = 0.32f,
        BodyColor = new Vector4(0.95f, 0.78f, 0.08f, 1f),
        CabinColor = new Vector4(0.08f, 0.08f, 0.1f, 1f),
        TrimColor = new Vector4(0.12f, 0.12f, 0.13f, 1f),
        RimColor = new Vector4(0.2f, 0.2f, 0.22f, 1f),
        EngineNote = 46f,
        Drag = 0.09f,
        CentreOfMass = new Vector3(0f, -0.12f, -0.35f),
        ForwardFriction = new(0.2f, 1.15f, 0.8f, 0.85f, 1f),
        FullTorqueOverAllWheels = 2300f,
        TractionControl = 0.9f,
        MaximumSteerAngle = 22f,
        SteerHelper = 0.5f,
        SlideHelper = 0.25f,
        JetThrustForce = 130f,
        AirBrakeDrag = 0.45f,
        Topspeed = 130f,
        Gears = 6,
    };

    /// <summary>Short and tall, front-driven: nimble steering, softer springs, a big air brake.</summary>
    public static CarTuning Comet { get; } = new()
    {
        Name = "CarComet",
        Shape = CarShape.Compact,
        DriveType = CarDriveType.FrontWheelDrive,
        Mass = 1100f,
        HullSize = new Vector3(1.7f, 0.6f, 3.6f),
        HullLift = 0.5f,
        Track = 1.55f,
        FrontAxle = 1.15f,
        RearAxle = -1.15f,
        WheelRadius = 0.32f,
        WheelWidth = 0.26f,
        BodyColor = new Vector4(0.15f, 0.55f, 0.9f, 1f),
        CabinColor = new Vector4(0.75f, 0.88f, 0.95f, 1f),
        TrimColor = new Vector4(0.95f, 0.95f, 0.95f, 1f),
        EngineNote = 31f,
        CentreOfMass = new Vector3(0f, -0.15f, 0.35f),
        Drag = 0.1f,
        AngularDrag = 1.6f,
        ForwardFriction = new(0.2f, 1.35f, 0.8f, 0.9f, 1f),
        FullTorqueOverAllWheels = 2450f,
        TractionControl = 0.9f,
        SlipLimit = 0.25f,
        MaximumSteerAngle = 27f,
        SteerHelper = 0.7f,
        SlideHelper = 0.2f,
        JetThrustForce = 85f,
        AirBrakeDrag = 0.9f,
        Topspeed = 110f,
        Gears = 4,
    };
}
