using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vantor.Engine.Physics;

/// <summary>A convex hull with a working face: its outward normal and the face plane's distance from the origin (body space).</summary>
internal sealed class FacedHullShape : PointCloudShape
{
    public FacedHullShape(JVector[] points, Vector3 facing)
        : base(points)
    {
        Facing = facing;
        float offset = float.NegativeInfinity;
        foreach (JVector p in points)
        {
            offset = MathF.Max(offset, Vector3.Dot(p, facing));
        }
        FaceOffset = offset;
    }

    public Vector3 Facing { get; }

    public float FaceOffset { get; }
}
