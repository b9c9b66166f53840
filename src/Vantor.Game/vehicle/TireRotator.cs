using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Vehicle;

/// <summary>Turns a wheel part about its own axis at a constant rate, whatever the car does.</summary>
public sealed class TireRotator : Behaviour
{
    /// <summary>Degrees per physics step.</summary>
    public float rotationSpeed;

    public Vector3 rotationVector = Vector3.UnitX;
    public SceneObject? wheel;

    protected override void OnPhysicsStep()
    {
        wheel?.Transform.Rotate(rotationVector, rotationSpeed, Space.Self);
    }
}
