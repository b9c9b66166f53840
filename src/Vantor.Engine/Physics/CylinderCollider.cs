/*
 * Builds one cylinder sized by the absolute scale but offset by the signed scale, so mirroring
 * moves the centre without making a size negative.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vantor.Engine.Physics;

/// <summary>A solid cylinder of <see cref="AxialCollider.Height"/> and <see cref="AxialCollider.Radius"/> along <see cref="AxialCollider.Direction"/>.</summary>
public sealed class CylinderCollider : AxialCollider
{
    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        (float along, float across) = AxisScales(Vector3.Abs(scale), Direction);
        // The 1e-3 floor keeps a zero scale from giving a flat shape.
        var shape = new CylinderShape(MathF.Max(Height * along, 1e-3f), MathF.Max(Radius * across, 1e-3f));
        into.Add(new TransformedShape(shape, Center * scale, AxisRotation(Direction)));
    }
}
