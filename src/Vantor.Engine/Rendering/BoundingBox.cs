/*
 * Stores two corners and derives the rest on demand; Min must not exceed Max on any axis, or
 * Contains rejects every point.
 */
using System.Numerics;

namespace Vantor.Engine.Rendering;

/// <summary>Axis-aligned box.</summary>
public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    /// <summary>
    /// Widens from the first point, so (1,5,0) and (3,2,0) give Min (1,2,0), Max (3,5,0); no points
    /// give a zero-size box at the origin.
    /// </summary>
    public static BoundingBox Of(IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0)
        {
            return new BoundingBox(Vector3.Zero, Vector3.Zero);
        }
        Vector3 min = points[0], max = points[0];
        for (int i = 1; i < points.Count; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return new BoundingBox(min, max);
    }

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;
}
