using System.Numerics;

namespace Vantor.Desktop.Rendering;

/// <summary>Sphere-against-view test, so objects behind or beside the camera cost no draw call.</summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 position;
    private readonly Quaternion inverseRotation;
    private readonly float near;
    private readonly float far;
    private readonly float sinY;
    private readonly float cosY;
    private readonly float sinX;
    private readonly float cosX;

    public ViewFrustum(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        this.position = position;
        inverseRotation = Quaternion.Inverse(rotation);
        this.near = near;
        this.far = far;
        float halfY = fieldOfViewDegrees * 0.5f * MathF.PI / 180f;
        float halfX = MathF.Atan(MathF.Tan(halfY) * aspect);
        (sinY, cosY) = MathF.SinCos(halfY);
        (sinX, cosX) = MathF.SinCos(halfX);
    }

    public bool Intersects(Vector3 center, float radius)
    {
        // View space: X right, Y up, Z ahead.
        Vector3 v = Vector3.Transform(center - position, inverseRotation);
        if (v.Z + radius < near || v.Z - radius > far)
        {
            return false;
        }
        // Distance to each side plane through the eye, positive outside.
        return (MathF.Abs(v.X) * cosX) - (v.Z * sinX) <= radius && (MathF.Abs(v.Y) * cosY) - (v.Z * sinY) <= radius;
    }
}
