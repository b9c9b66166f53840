using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Vehicle;

/// <summary>
/// The car's drive model. Minimal for now: the posture and speed queries the level state reads; driving, the
/// wheels and the jets come with the vehicle subsystem.
/// </summary>
public class VantorController : Behaviour
{
    /// <summary>Speed in miles per hour.</summary>
    public virtual float CurrentSpeed => 0f;

    /// <summary>True only when all four wheels touch the ground.</summary>
    public virtual bool WheelsOnGround => false;

    /// <summary>The car's up axis is within about 11.5 degrees of world up.</summary>
    public virtual bool HorizontalOnGround => Vector3.Dot(Transform.Up, Vector3.UnitY) > 0.98f;

    /// <summary>The car's up axis points more than about 53 degrees below the horizon.</summary>
    public virtual bool FlippedOver => Vector3.Dot(Transform.Up, -Vector3.UnitY) > 0.6f;
}
