/*
 * Supplies one box shape, sized by the object's scale, when its collider is built.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vantor.Engine.Physics;

/// <summary>An oriented box of full <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = Vector3.Max(value, Vector3.Zero);
            Rebuild();
        }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        // Abs accepts mirrored scales and the floor prevents flat sides: size (2, 0, 1) at scale
        // (-1, 1, 1) gives 2 x 0.001 x 1.
        Vector3 s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-3f));
        into.Add(Offset(new BoxShape(s.X, s.Y, s.Z), Center * scale));
    }
}
