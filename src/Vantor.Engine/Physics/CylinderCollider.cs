using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vantor.Engine.Physics;

/// <summary>A solid cylinder of <see cref="Height"/> and <see cref="Radius"/> along <see cref="Direction"/>.</summary>
public sealed class CylinderCollider : Collider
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
        (float along, float across) = CapsuleCollider.AxisScales(Vector3.Abs(scale), direction);
        var shape = new CylinderShape(MathF.Max(height * along, 1e-3f), MathF.Max(radius * across, 1e-3f));
        into.Add(new TransformedShape(shape, Center * scale, CapsuleCollider.AxisRotation(direction)));
    }
}
