/*
 * Supplies one capsule shape, scaled and turned from the Y axis onto Direction.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vantor.Engine.Physics;

/// <summary>A capsule of total <see cref="AxialCollider.Height"/> (caps included) along <see cref="AxialCollider.Direction"/>.</summary>
public sealed class CapsuleCollider : AxialCollider
{
    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        (float along, float across) = AxisScales(Vector3.Abs(scale), Direction);
        float r = MathF.Max(Radius * across, 1e-3f);
        // CapsuleShape takes the length between the cap centres: height 2 with radius 0.5 leaves
        // 1, while height 1 with radius 1 clamps to 0, a sphere.
        float length = MathF.Max((Height * along) - (2f * r), 0f);
        into.Add(new TransformedShape(new CapsuleShape(r, length), Center * scale, AxisRotation(Direction)));
    }
}
