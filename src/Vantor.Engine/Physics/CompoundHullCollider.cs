using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vantor.Engine.Physics;

/// <summary>
/// Several convex pieces as one collider: a solid too concave for one hull, such as a loop, for far less work
/// per step than a triangle mesh of the same outline. Pieces with fewer than four points are left out.
/// </summary>
public sealed class CompoundHullCollider : Collider
{
    private IReadOnlyList<ConvexPiece> pieces = Array.Empty<ConvexPiece>();

    public IReadOnlyList<ConvexPiece> Pieces
    {
        get => pieces;
        set
        {
            pieces = value ?? Array.Empty<ConvexPiece>();
            Rebuild();
        }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        Vector3 offset = Center * scale;
        foreach (ConvexPiece piece in pieces)
        {
            if (piece.Points is not { Length: >= 4 } points)
            {
                continue;
            }
            var scaled = new JVector[points.Length];
            for (int i = 0; i < points.Length; i++)
            {
                scaled[i] = (points[i] * scale) + offset;
            }
            // A scale bends normals by its inverse; a face normal stays a face normal that way.
            Vector3 facing = Mathx.Normalized(piece.Facing / scale);
            into.Add(facing == Vector3.Zero || !PhysicsMath.IsFinite(facing) ? new PointCloudShape(scaled) : new FacedHullShape(scaled, facing));
        }
    }
}
