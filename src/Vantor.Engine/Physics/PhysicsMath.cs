using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vantor.Engine.Physics;

/// <summary>Small vector helpers shared by the physics components.</summary>
internal static class PhysicsMath
{
    public static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(q);

    /// <summary>World-space inverse inertia applied to a world vector.</summary>
    public static Vector3 ApplyInverseInertia(RigidBody body, Vector3 worldVector)
    {
        Quaternion q = body.Orientation;
        Vector3 local = Vector3.Transform(worldVector, Quaternion.Conjugate(q));
        JSymmetricMatrix m = body.InverseInertia;
        var result = new Vector3(
            (m.M11 * local.X) + (m.M12 * local.Y) + (m.M13 * local.Z),
            (m.M12 * local.X) + (m.M22 * local.Y) + (m.M23 * local.Z),
            (m.M13 * local.X) + (m.M23 * local.Y) + (m.M33 * local.Z));
        return Vector3.Transform(result, q);
    }

    /// <summary>Mass an impulse along <paramref name="direction"/> at <paramref name="point"/> meets (translation and rotation).</summary>
    public static float EffectiveMass(RigidBody body, Vector3 point, Vector3 direction)
    {
        Vector3 r = point - (Vector3)body.Position;
        Vector3 rxd = Vector3.Cross(r, direction);
        float inverse = (1f / body.Mass) + Vector3.Dot(rxd, ApplyInverseInertia(body, rxd));
        return inverse > 1e-12f ? 1f / inverse : 0f;
    }

    /// <summary>Velocity of a body's material point at a world position.</summary>
    public static Vector3 PointVelocity(RigidBody body, Vector3 point) =>
        (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, point - (Vector3)body.Position);

    /// <summary>Rotation that turns <paramref name="from"/> into <paramref name="to"/> as an axis times angle (radians).</summary>
    public static Vector3 RotationVector(Quaternion from, Quaternion to)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
        {
            delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        }
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f)
        {
            return axis * 2f;
        }
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis / sin * angle;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
