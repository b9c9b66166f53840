using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.Physics;

/// <summary>
/// The convex hull of a point set (or of a mesh's vertices), in the object's local space. Best with a few hundred
/// points or fewer; larger sets are sampled down to their hull.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    private const int MaxPoints = 300;
    private Vector3[] points = Array.Empty<Vector3>();

    public Vector3[] Points
    {
        get => points;
        set
        {
            points = value ?? Array.Empty<Vector3>();
            Rebuild();
        }
    }

    /// <summary>Takes the hull of a mesh's vertices.</summary>
    public Mesh? Mesh
    {
        set => Points = value?.Vertices ?? Array.Empty<Vector3>();
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (points.Length < 4)
        {
            return;
        }
        var scaled = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            scaled[i] = points[i] * scale;
        }
        IEnumerable<JVector> cloud = scaled.Length > MaxPoints ? ShapeHelper.SampleHull(scaled, 4) : scaled;
        into.Add(Offset(new PointCloudShape(cloud.ToArray()), Center * scale));
    }
}
