using System.Numerics;
using Jitter2.LinearMath;

namespace Vantor.Engine.Physics;

/// <summary>Base of the round colliders laid along one axis: a <see cref="Radius"/>, a <see cref="Height"/> and a <see cref="Direction"/>.</summary>
public abstract class AxialCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private ShapeAxis direction = ShapeAxis.Y;

    private protected AxialCollider()
    {
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            Rebuild();
        }
    }

    /// <summary>Length along <see cref="Direction"/>.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = MathF.Max(0f, value);
            Rebuild();
        }
    }

    public ShapeAxis Direction
    {
        get => direction;
        set
        {
            direction = value;
            Rebuild();
        }
    }

    /// <summary>The object's scale along the axis and the largest across it, which the radius follows.</summary>
    internal static (float Along, float Across) AxisScales(Vector3 s, ShapeAxis axis) => axis switch
    {
        ShapeAxis.X => (s.X, MathF.Max(s.Y, s.Z)),
        ShapeAxis.Z => (s.Z, MathF.Max(s.X, s.Y)),
        _ => (s.Y, MathF.Max(s.X, s.Z)),
    };

    /// <summary>Turns the Y-axis primitives of the physics library onto the chosen axis.</summary>
    internal static JMatrix AxisRotation(ShapeAxis axis) => axis switch
    {
        ShapeAxis.X => PhysicsMath.ToMatrix(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)),
        ShapeAxis.Z => PhysicsMath.ToMatrix(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
        _ => JMatrix.Identity,
    };
}
