using System.Numerics;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.Testing;

/// <summary>
/// A plain four-wheel car for tests, tools and tuning: a 1,200 kg box body (1.8 × 0.5 × 4.2 m) with its centre of
/// mass lowered (the hull sits 0.2 m above the wheel mounts, so the body clears the ground when the suspension bottoms out), and four wheel colliders in the drive model's order (0 front left, 1 front right, 2 rear left,
/// 3 rear right). Build it inside a scene builder or at run time; it sits on its wheels when dropped from
/// <see cref="RideHeight"/> above the ground.
/// </summary>
public sealed class TestChassis
{
    /// <summary>Height of the body's origin above flat ground at rest (approximately).</summary>
    public const float RideHeight = 0.41f;

    private TestChassis(SceneObject root, Rigidbody body, BoxCollider hull, WheelCollider[] wheels)
    {
        Root = root;
        Body = body;
        Hull = hull;
        Wheels = wheels;
    }

    public SceneObject Root { get; }

    public Rigidbody Body { get; }

    public BoxCollider Hull { get; }

    /// <summary>Front left, front right, rear left, rear right.</summary>
    public WheelCollider[] Wheels { get; }

    /// <summary>Builds the chassis with its origin at <paramref name="position"/>.</summary>
    public static TestChassis Create(Vector3 position, Quaternion? rotation = null, float mass = 1200f, string name = "TestChassis")
    {
        var root = new SceneObject(name);
        root.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Drag = 0.05f;
        body.AngularDrag = 0.05f;
        body.CenterOfMass = new Vector3(0f, -0.1f, 0f);

        var hullObject = new SceneObject("Hull", root.Transform);
        hullObject.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        BoxCollider hull = hullObject.AddComponent<BoxCollider>();
        hull.Size = new Vector3(1.8f, 0.5f, 4.2f);

        float scale = mass / 1200f;
        var wheels = new WheelCollider[4];
        string[] names = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
        Vector3[] places =
        {
            new(-0.8f, 0f, 1.3f), new(0.8f, 0f, 1.3f), new(-0.8f, 0f, -1.3f), new(0.8f, 0f, -1.3f),
        };
        for (int i = 0; i < 4; i++)
        {
            var wheelObject = new SceneObject(names[i], root.Transform);
            wheelObject.Transform.LocalPosition = places[i];
            WheelCollider wheel = wheelObject.AddComponent<WheelCollider>();
            wheel.Radius = 0.34f;
            wheel.WheelMass = 20f;
            wheel.SuspensionDistance = 0.3f;
            wheel.SuspensionSpring = 35000f * scale;
            wheel.SuspensionDamper = 4500f * scale;
            wheel.SuspensionTargetPosition = 0.5f;
            wheels[i] = wheel;
        }
        return new TestChassis(root, body, hull, wheels);
    }

    /// <summary>Sets the same motor torque on all four wheels.</summary>
    public void Drive(float torquePerWheel)
    {
        foreach (WheelCollider wheel in Wheels)
        {
            wheel.MotorTorque = torquePerWheel;
        }
    }

    /// <summary>Sets the same brake torque on all four wheels.</summary>
    public void Brake(float torquePerWheel)
    {
        foreach (WheelCollider wheel in Wheels)
        {
            wheel.BrakeTorque = torquePerWheel;
        }
    }

    /// <summary>Steers the front wheels (degrees, positive right).</summary>
    public void Steer(float degrees)
    {
        Wheels[0].SteerAngle = degrees;
        Wheels[1].SteerAngle = degrees;
    }

    /// <summary>Forward speed in the body's own axes, metres per second.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);
}
