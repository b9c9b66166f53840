namespace Vantor.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> and its relatives interpret their value.</summary>
public enum ForceMode
{
    /// <summary>Newtons (newton-metres for torque), applied over the next physics step.</summary>
    Force = 0,

    /// <summary>Metres per second squared (radians for torque), applied over the next step whatever the mass.</summary>
    Acceleration = 1,

    /// <summary>Newton-seconds, applied at once in the next step.</summary>
    Impulse = 2,

    /// <summary>Metres per second (radians per second for torque), applied at once in the next step whatever the mass.</summary>
    VelocityChange = 3,
}
