using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vantor.Engine.Physics;

/// <summary>
/// Contacts with a faced hull piece push the other body straight out of the working face while the other body's
/// contact point lies in front of that face or at most <see cref="Depth"/> behind it; every other contact goes to
/// the world's own filter (which smooths triangle-mesh edges).
/// </summary>
internal sealed class FacedHullFilter(INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    /// <summary>How far behind the face (m) a contact still counts as one on the face: deeper than any step's overlap, shallower than the pieces.</summary>
    public const float Depth = 0.15f;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // The normal pushes B along it and A against it.
        if (shapeA is FacedHullShape a && OnFace(a, pointB, out Vector3 outward))
        {
            normal = outward;
            return true;
        }
        if (shapeB is FacedHullShape b && OnFace(b, pointA, out outward))
        {
            normal = -outward;
            return true;
        }
        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    private static bool OnFace(FacedHullShape piece, JVector otherPoint, out Vector3 outward)
    {
        var body = piece.RigidBody;
        Quaternion rotation = body.Orientation;
        outward = Vector3.Transform(piece.Facing, rotation);
        Vector3 local = Vector3.Transform((Vector3)otherPoint - (Vector3)body.Position, Quaternion.Conjugate(rotation));
        return Vector3.Dot(local, piece.Facing) - piece.FaceOffset > -Depth;
    }
}
