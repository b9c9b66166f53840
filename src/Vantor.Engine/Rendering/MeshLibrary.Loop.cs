using System.Numerics;
using Vantor.Engine.Physics;

namespace Vantor.Engine.Rendering;

public static partial class MeshLibrary
{
    /// <summary>
    /// A segment of a vertical loop that a car drives round on the inside. The loop's circle lies in the YZ plane
    /// with its lowest point at the origin and its centre at (0, <paramref name="radius"/>, 0); angles run from
    /// 0 at the bottom, forwards (+Z) and up. The track drifts sideways by <paramref name="lateralOffset"/> metres
    /// per full turn (easing in and out) so the way out passes beside the way in. The driving surface and the inner faces of the side
    /// walls face inwards (towards the loop's axis), as a one-sided collider must for a car on the inside; with a
    /// <paramref name="thickness"/> the channel is closed by outward faces and end caps so it is seen from outside too.
    /// </summary>
    public static Mesh LoopTube(float radius, float width, float startDegrees = 0f, float endDegrees = 360f,
        float lateralOffset = 0f, float wallHeight = 0.5f, float thickness = 0.3f, float degreesPerSegment = 5f,
        Vector4? color = null, string name = "LoopTube")
    {
        if (!(radius > 0f && width > 0f && wallHeight >= 0f && thickness >= 0f && degreesPerSegment > 0f) ||
            !float.IsFinite(radius + width + wallHeight + thickness + lateralOffset))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "Loop dimensions must be finite; radius and width positive.");
        }
        if (!(endDegrees > startDegrees) || !float.IsFinite(endDegrees - startDegrees))
        {
            throw new ArgumentOutOfRangeException(nameof(endDegrees), endDegrees, "The loop segment must end after it starts.");
        }
        var builder = new MeshBuilder { Color = color ?? Palette.White };
        int segments = Math.Max(1, (int)MathF.Ceiling((endDegrees - startDegrees) / degreesPerSegment));
        var loop = new LoopFrame(radius, lateralOffset);
        float w = width * 0.5f, h = wallHeight, t = thickness;

        // The channel's cross-section as strips (across, inwards) with the side each strip faces.
        var strips = new List<(Vector2 From, Vector2 To, Vector2 Facing)>
        {
            (new(-w, 0f), new(w, 0f), new(0f, 1f)),
        };
        if (h > 0f)
        {
            strips.Add((new(-w, 0f), new(-w, h), new(1f, 0f)));
            strips.Add((new(w, 0f), new(w, h), new(-1f, 0f)));
        }
        if (t > 0f)
        {
            float outerHalf = h > 0f ? w + t : w;
            float sideTop = h > 0f ? h : 0f;
            strips.Add((new(-outerHalf, -t), new(outerHalf, -t), new(0f, -1f)));
            strips.Add((new(-outerHalf, -t), new(-outerHalf, sideTop), new(-1f, 0f)));
            strips.Add((new(outerHalf, -t), new(outerHalf, sideTop), new(1f, 0f)));
            if (h > 0f)
            {
                strips.Add((new(-w - t, h), new(-w, h), new(0f, 1f)));
                strips.Add((new(w, h), new(w + t, h), new(0f, 1f)));
            }
        }

        foreach ((Vector2 from, Vector2 to, Vector2 facing) in strips)
        {
            int first = builder.VertexCount;
            // Texture runs across the strip and along the arc, in metres.
            Vector2 across = Vector2.Normalize(to - from);
            float u0 = Vector2.Dot(from, across), u1 = Vector2.Dot(to, across);
            for (int k = 0; k <= segments; k++)
            {
                float angle = Mathx.LerpUnclamped(startDegrees, endDegrees, (float)k / segments) * Mathx.Deg2Rad;
                Vector3 normal = (Vector3.UnitX * facing.X) + (loop.Inward(angle) * facing.Y);
                float along = angle * radius;
                builder.AddVertex(loop.Point(angle, from), normal, new Vector2(u0, along));
                builder.AddVertex(loop.Point(angle, to), normal, new Vector2(u1, along));
            }
            for (int k = 0; k < segments; k++)
            {
                int a = first + (2 * k), b = a + 1, c = a + 2, d = a + 3;
                builder.AddOrientedTriangle(a, c, d);
                builder.AddOrientedTriangle(a, d, b);
            }
        }

        if (t > 0f)
        {
            float outerHalf = h > 0f ? w + t : w;
            foreach ((float degrees, float sign) in new[] { (startDegrees, -1f), (endDegrees, 1f) })
            {
                float angle = degrees * Mathx.Deg2Rad;
                Vector3 facing = loop.Tangent(angle) * sign;
                AddCap(builder, loop, angle, new Vector2(-outerHalf, -t), new Vector2(outerHalf, 0f), facing);
                if (h > 0f)
                {
                    AddCap(builder, loop, angle, new Vector2(-w - t, 0f), new Vector2(-w, h), facing);
                    AddCap(builder, loop, angle, new Vector2(w, 0f), new Vector2(w + t, h), facing);
                }
            }
        }
        return builder.Build(name);
    }

    /// <summary>
    /// The solid of a <see cref="LoopTube"/> as convex pieces for a collider: per arc of about
    /// <paramref name="degreesPerPiece"/> degrees a slab under the driving surface (as wide as the walls' outer
    /// faces, <paramref name="thickness"/> deep) and, with a <paramref name="wallHeight"/>, a block for each side
    /// wall. Neighbouring pieces share their end faces; each piece's working face (the road's top, a wall's inner
    /// side) is its facing, so what slides along the channel is pushed out of that face and never caught where two
    /// pieces meet. The driving surface is the chord of each arc, a few centimetres outside the tube's own finer
    /// chords in mid-arc.
    /// </summary>
    public static IReadOnlyList<ConvexPiece> LoopHulls(float radius, float width, float lateralOffset = 0f, float wallHeight = 0.5f,
        float thickness = 0.3f, float degreesPerPiece = 10f)
    {
        if (!(radius > 0f && width > 0f && wallHeight >= 0f && thickness > 0f && degreesPerPiece > 0f) ||
            !float.IsFinite(radius + width + wallHeight + thickness + lateralOffset))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "Loop dimensions must be finite; radius, width and thickness positive.");
        }
        int count = Math.Max(1, (int)MathF.Ceiling(360f / degreesPerPiece));
        var loop = new LoopFrame(radius, lateralOffset);
        float w = width * 0.5f, h = wallHeight, t = thickness;
        float outer = h > 0f ? w + t : w;
        var pieces = new List<ConvexPiece>(count * 3);
        for (int k = 0; k < count; k++)
        {
            float a0 = 2f * MathF.PI * k / count, a1 = 2f * MathF.PI * (k + 1) / count;
            Vector3 chord = loop.Center(a1) - loop.Center(a0);
            Vector3 inward = loop.Inward((a0 + a1) * 0.5f);
            // The road's top holds the across axis and the chord; the walls' sides hold the chord and the inward axis.
            Vector3 up = Mathx.Normalized(Vector3.Cross(chord, Vector3.UnitX));
            up = Vector3.Dot(up, inward) < 0f ? -up : up;
            Vector3 side = Mathx.Normalized(Vector3.Cross(inward, chord));
            side = side.X < 0f ? -side : side;
            pieces.Add(new ConvexPiece(Block(loop, a0, a1, new Vector2(-outer, -t), new Vector2(outer, 0f)), up));
            if (h > 0f)
            {
                pieces.Add(new ConvexPiece(Block(loop, a0, a1, new Vector2(-w - t, 0f), new Vector2(-w, h)), side));
                pieces.Add(new ConvexPiece(Block(loop, a0, a1, new Vector2(w, 0f), new Vector2(w + t, h)), -side));
            }
        }
        return pieces;
    }

    /// <summary>The eight corners of a cross-section rectangle (across, inwards) carried from one angle to the next.</summary>
    private static Vector3[] Block(LoopFrame loop, float a0, float a1, Vector2 min, Vector2 max)
    {
        var corners = new Vector3[8];
        int i = 0;
        foreach (float angle in (ReadOnlySpan<float>)[a0, a1])
        {
            corners[i++] = loop.Point(angle, min);
            corners[i++] = loop.Point(angle, new Vector2(max.X, min.Y));
            corners[i++] = loop.Point(angle, max);
            corners[i++] = loop.Point(angle, new Vector2(min.X, max.Y));
        }
        return corners;
    }

    private static void AddCap(MeshBuilder builder, LoopFrame loop, float angle, Vector2 min, Vector2 max, Vector3 facing) =>
        builder.AddFlatQuad(loop.Point(angle, min), loop.Point(angle, new Vector2(max.X, min.Y)), loop.Point(angle, max),
            loop.Point(angle, new Vector2(min.X, max.Y)), facing);

    /// <summary>
    /// Points on the loop by angle (radians) and a cross-section offset (across = X, then inwards). The sideways
    /// drift slows towards the way in and the way out, so a car enters and leaves the loop nearly straight along +Z.
    /// </summary>
    private readonly struct LoopFrame(float radius, float lateralOffset)
    {
        // 0 drifts evenly; 1 stops the drift at the way in and out but doubles it at the top, where the car is
        // lightest on the track. In between, both ends are nearly straight and the top stays drivable.
        private const float Ease = 0.7f;

        public Vector3 Center(float angle) =>
            new(lateralOffset * (angle - (Ease * MathF.Sin(angle))) / (MathF.PI * 2f), radius - (radius * MathF.Cos(angle)), radius * MathF.Sin(angle));

        public Vector3 Inward(float angle) => new(0f, MathF.Cos(angle), -MathF.Sin(angle));

        public Vector3 Tangent(float angle) =>
            Vector3.Normalize(new Vector3(lateralOffset * (1f - (Ease * MathF.Cos(angle))) / (MathF.PI * 2f), radius * MathF.Sin(angle), radius * MathF.Cos(angle)));

        public Vector3 Point(float angle, Vector2 offset) => Center(angle) + (Vector3.UnitX * offset.X) + (Inward(angle) * offset.Y);
    }
}
