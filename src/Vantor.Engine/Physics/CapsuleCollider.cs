using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vantor.Engine.Physics;

/// <summary>A capsule of total <see cref="Height"/> (caps included) along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private ShapeAxis direction = ShapeAxis.Y;

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            Rebuild();
        }
    }

    /// <summary>End to end, caps included.</summary>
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

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        (float along, float across) = AxisScales(Vector3.Abs(scale), direction);
        float r = MathF.Max(radius * across, 1e-3f);
        float length = MathF.Max((height * along) - (2f * r), 0f);
        into.Add(new TransformedShape(new CapsuleShape(r, length), Center * scale, AxisRotation(direction)));
    }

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
