using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;

namespace Vantor.Vehicle;

/// <summary>
/// The car's drive model: wheel torque shaped by a simple traction control, a steer helper that turns the velocity
/// with the heading, a slide helper that adds yaw torque, gear bands that give the revs, downforce, skid effects, and
/// the jets and air brake. Wheel order everywhere: 0 and 1 front (steered), 2 and 3 rear (handbrake). The input
/// bridge calls <see cref="JetTurbines"/> then <see cref="Move"/> once per frame update.
/// </summary>
public partial class VantorController : Behaviour
{
    public const float MetresPerSecondToMph = 2.2369363f;

    public CarDriveType carDriveType = CarDriveType.FourWheelDrive;
    public WheelCollider[] wheelColliders = new WheelCollider[4];
    public SceneObject[] wheelMeshes = new SceneObject[4];
    public CarWheelEffects[] wheelEffects = new CarWheelEffects[4];

    /// <summary>Centre of mass given to the body at start (metres, body axes).</summary>
    public Vector3 centreOfMassOffset;

    /// <summary>Front steer angle at full lock, degrees.</summary>
    public float maximumSteerAngle;

    /// <summary>Share (0..1) of the heading change also applied to the velocity direction.</summary>
    public float steerHelper;

    /// <summary>Gain of the slide-helper yaw torque.</summary>
    public float slideHelper;

    /// <summary>Traction-control strength (0..1); also the share of full torque held back at start.</summary>
    public float tractionControl;

    public float fullTorqueOverAllWheels;
    public float reverseTorque;

    /// <summary>Overwritten at start with the largest float, so the handbrake locks the rear wheels.</summary>
    public float maxHandbrakeTorque;

    /// <summary>Downforce per metre per second of speed.</summary>
    public float downforce = 100f;

    /// <summary>Miles per hour that the gear bands divide; must be above 0.</summary>
    public float topspeed = 200f;

    public int noOfGears = 5;
    public float revRangeBoundary = 1f;

    /// <summary>Wheel slip at which skid effects start and traction control cuts torque.</summary>
    public float slipLimit;

    /// <summary>Brake torque per wheel at full brake input while rolling forward.</summary>
    public float brakeTorque;

    /// <summary>Impulse along the car's forward axis per jet step.</summary>
    public float jetThrustForce = 500f;

    /// <summary>Linear drag of the body while the air brake acts.</summary>
    public float airBrakeDrag = 1f;

    public List<ParticleSystem> afterburners = new();
    public Vector4 afterburnerResting;
    public Vector4 afterburnerFullThrottle;

    private float steerAngle;
    private int gearNum;
    private float gearFactor;
    private float oldRotation;
    private float currentTorque;
    private Rigidbody? rigidBody;
    private float initialDrag;

    /// <summary>Speed in miles per hour.</summary>
    public virtual float CurrentSpeed => rigidBody is null ? 0f : rigidBody.Velocity.Length() * MetresPerSecondToMph;

    /// <summary>Forward velocity in the car's own axes, metres per second (negative when rolling backwards).</summary>
    public float ZVelocity => rigidBody is null ? 0f : Transform.InverseTransformDirection(rigidBody.Velocity).Z;

    /// <summary>Engine revs 0..1.</summary>
    public float Revs { get; private set; }

    /// <summary>Clamped acceleration of the last drive step, 0..1.</summary>
    public float AccelerationInput { get; private set; }

    /// <summary>Footbrake amount plus handbrake value of the last drive step.</summary>
    public float BrakeInput { get; private set; }

    public float MaxSpeed => topspeed;

    public float CurrentSteerAngle => steerAngle;

    /// <summary>True only when all four wheels touch the ground.</summary>
    public virtual bool WheelsOnGround => AnyWheelTouchingGround();

    /// <summary>The car's up axis is within about 11.5 degrees of world up.</summary>
    public virtual bool HorizontalOnGround => CarIsHorizontalOnGround();

    /// <summary>The car's up axis points more than about 53 degrees below the horizon.</summary>
    public virtual bool FlippedOver => CarIsFlippedOver();

    /// <summary>Alpha of the first afterburner's start colour: the jets' state as others see it.</summary>
    public float AfterburnerThrottle => afterburners.Count == 0 ? 0f : afterburners[0].StartColor.W;

    internal int GearNumber => gearNum;

    internal float GearFactor => gearFactor;

    internal float CurrentTorque => currentTorque;

    internal float OldRotation => oldRotation;

    protected override void Start()
    {
        // A car without wheels (a stand-in used by level tests) has no body to tune through them.
        Rigidbody? wheelBody = wheelColliders.Length > 0 ? wheelColliders[0]?.AttachedRigidbody : null;
        if (wheelBody is not null)
        {
            wheelBody.CenterOfMass = centreOfMassOffset;
        }
        maxHandbrakeTorque = float.MaxValue;
        rigidBody = GetComponent<Rigidbody>();
        initialDrag = rigidBody?.Drag ?? 0f;
        currentTorque = fullTorqueOverAllWheels - (tractionControl * fullTorqueOverAllWheels);
    }

    /// <summary>One drive step: wheel meshes, steering, drive and brakes, helpers, revs and gears, downforce, skid effects, traction control.</summary>
    public void Move(float steering, float acceleration, float footbrake, float handbrake)
    {
        for (int i = 0; i < 4; i++)
        {
            wheelColliders[i].GetWorldPose(out Vector3 position, out Quaternion rotation);
            wheelMeshes[i].Transform.SetPositionAndRotation(position, rotation);
        }

        steering = Mathx.Clamp(steering, -1f, 1f);
        AccelerationInput = acceleration = Mathx.Clamp(acceleration, 0f, 1f);
        float f = Mathx.Clamp(footbrake, -1f, 0f);
        BrakeInput = handbrake - f;
        float footbrakeAmount = -f;
        handbrake = Mathx.Clamp(handbrake, 0f, 1f);

        steerAngle = steering * maximumSteerAngle;
        wheelColliders[0].SteerAngle = steerAngle;
        wheelColliders[1].SteerAngle = steerAngle;

        SteerHelper(steering);
        ApplyDrive(acceleration, footbrakeAmount);
        ApplyBrake(footbrakeAmount, handbrake);
        CalculateRevs();
        GearChanging();
        AddDownForce();
        CheckForWheelSpin();
        TractionControl();
    }
}
