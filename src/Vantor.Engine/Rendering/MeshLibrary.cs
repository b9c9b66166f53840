using System.Numerics;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Procedural meshes for level pieces, props and cars. Each is centred on its origin unless it says otherwise,
/// closed shapes face outwards, and every triangle's front ((b − a) × (c − a)) agrees with its vertex normals.
/// </summary>
public static partial class MeshLibrary
{
    /// <summary>A box of <paramref name="size"/> with flat faces.</summary>
    public static Mesh Box(Vector3 size, Vector4? color = null, string name = "Box")
    {
        RequirePositive(size, nameof(size));
        var builder = new MeshBuilder { Color = color ?? Palette.White };
        AddBox(builder, Vector3.Zero, size * 0.5f);
        return builder.Build(name);
    }

    /// <summary>
    /// The four upright sides of a box of <paramref name="size"/> (no top or bottom), as for a building's walls:
    /// texture coordinates run along each wall from its left corner and, downwards in the texture, up from the
    /// foot of the wall, so floors of windows line up from the ground whatever the height.
    /// </summary>
    public static Mesh Walls(Vector3 size, Vector4? color = null, string name = "Walls")
    {
        RequirePositive(size, nameof(size));
        var builder = new MeshBuilder { Color = color ?? Palette.White };
        Vector3 h = size * 0.5f;
        // Corners round the footprint, counter-clockwise seen from above; each wall faces outwards.
        Vector3[] corners = { new(-h.X, 0f, -h.Z), new(h.X, 0f, -h.Z), new(h.X, 0f, h.Z), new(-h.X, 0f, h.Z) };
        for (int i = 0; i < 4; i++)
        {
            Vector3 a = corners[i], b = corners[(i + 1) % 4];
            Vector3 outward = Vector3.Normalize(Vector3.Cross(b - a, Vector3.UnitY));
            if (Vector3.Dot(outward, a + b) < 0f)
            {
                outward = -outward;
            }
            float width = Vector3.Distance(a, b);
            Vector3 low = new(0f, -h.Y, 0f), high = new(0f, h.Y, 0f);
            int first = builder.AddVertex(a + low, outward, new Vector2(0f, 0f));
            builder.AddVertex(b + low, outward, new Vector2(width, 0f));
            builder.AddVertex(b + high, outward, new Vector2(width, -size.Y));
            builder.AddVertex(a + high, outward, new Vector2(0f, -size.Y));
            builder.AddOrientedTriangle(first, first + 1, first + 2);
            builder.AddOrientedTriangle(first, first + 2, first + 3);
        }
        return builder.Build(name);
    }

    /// <summary>
    /// A ramp of <paramref name="size"/>: its slope rises along +Z from the bottom edge at −Z to the full height
    /// at +Z, with a vertical back face there.
    /// </summary>
    public static Mesh Wedge(Vector3 size, Vector4? color = null, string name = "Wedge")
    {
        RequirePositive(size, nameof(size));
        var builder = new MeshBuilder { Color = color ?? Palette.White };
        Vector3 h = size * 0.5f;
        var lowLeft = new Vector3(-h.X, -h.Y, -h.Z);
        var lowRight = new Vector3(h.X, -h.Y, -h.Z);
        var backLeft = new Vector3(-h.X, -h.Y, h.Z);
        var backRight = new Vector3(h.X, -h.Y, h.Z);
        var topLeft = new Vector3(-h.X, h.Y, h.Z);
        var topRight = new Vector3(h.X, h.Y, h.Z);
        builder.AddFlatQuad(lowLeft, lowRight, backRight, backLeft, -Vector3.UnitY);
        builder.AddFlatQuad(backLeft, backRight, topRight, topLeft, Vector3.UnitZ);
        // The normal is perpendicular to the slope, whose direction is (0, size.Y, size.Z): the
        // dot product is size.Z·size.Y − size.Y·size.Z = 0. With size (2, 1, 4) it is (0, 4, −1),
        // up and slightly back towards the low edge. It is not unit length here.
        builder.AddFlatQuad(lowLeft, lowRight, topRight, topLeft, new Vector3(0f, size.Z, -size.Y));
        builder.AddFlatTriangle(lowLeft, backLeft, topLeft, -Vector3.UnitX);
        builder.AddFlatTriangle(lowRight, backRight, topRight, Vector3.UnitX);
        return builder.Build(name);
    }

    /// <summary>A flat rectangle in the XZ plane facing up (+Y), split into <paramref name="subdivisions"/>² quads.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1, Vector4? color = null, string name = "Plane")
    {
        // The 1 fills the unused Y slot, so the check depends on width and depth alone.
        RequirePositive(new Vector3(width, 1f, depth), "size");
        subdivisions = Math.Max(1, subdivisions);
        var builder = new MeshBuilder { Color = color ?? Palette.White };
        for (int z = 0; z < subdivisions; z++)
        {
            for (int x = 0; x < subdivisions; x++)
            {
                // Edges are computed from the cell index instead of by adding up steps, so one
                // cell's x1 and the next cell's x0 come from the same expression and no crack
                // opens between them. Width 10 in 4 parts gives edges at −5, −2.5, 0, 2.5 and 5.
                float x0 = (-0.5f + ((float)x / subdivisions)) * width, x1 = (-0.5f + ((float)(x + 1) / subdivisions)) * width;
                float z0 = (-0.5f + ((float)z / subdivisions)) * depth, z1 = (-0.5f + ((float)(z + 1) / subdivisions)) * depth;
                builder.AddFlatQuad(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z0), new Vector3(x1, 0f, z1), new Vector3(x0, 0f, z1), Vector3.UnitY);
            }
        }
        return builder.Build(name);
    }

    /// <summary>A cylinder along Y with smooth sides and flat caps (a wheel is one turned onto its side).</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, Vector4? color = null, string name = "Cylinder")
    {
        RequirePositive(new Vector3(radius, height, 1f), "size");
        var builder = new MeshBuilder { Color = color ?? Palette.White };
        AddCylinder(builder, Vector3.Zero, radius, height, Math.Max(3, segments));
        return builder.Build(name);
    }

    /// <summary>A smooth sphere of latitude rings and longitude segments.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, Vector4? color = null, string name = "Sphere")
    {
        RequirePositive(new Vector3(radius, 1f, 1f), "radius");
        segments = Math.Max(3, segments);
        // Two rings is the least that leaves one row of vertices between the poles; the rows[0]
        // and rows[^1] lookups below need that row.
        rings = Math.Max(2, rings);
        var builder = new MeshBuilder { Color = color ?? Palette.White };
        int top = builder.AddVertex(new Vector3(0f, radius, 0f), Vector3.UnitY);
        // Holds the index of the first vertex of each row between the poles, from top to bottom.
        // With 16 rings there are 15 rows, and with 2 the single row serves both pole fans and the
        // quad loop is skipped.
        var rows = new int[rings - 1];
        for (int r = 1; r < rings; r++)
        {
            float polar = MathF.PI * r / rings;
            rows[r - 1] = builder.VertexCount;
            for (int s = 0; s < segments; s++)
            {
                float azimuth = MathF.PI * 2f * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                builder.AddVertex(n * radius, n);
            }
        }
        int bottom = builder.AddVertex(new Vector3(0f, -radius, 0f), -Vector3.UnitY);
        for (int s = 0; s < segments; s++)
        {
            // The last segment wraps round to vertex 0 of the row, so the seam shares its vertices
            // and stays smoothly shaded.
            int next = (s + 1) % segments;
            builder.AddOrientedTriangle(top, rows[0] + s, rows[0] + next);
            for (int r = 0; r < rows.Length - 1; r++)
            {
                int a = rows[r] + s, b = rows[r] + next, c = rows[r + 1] + s, d = rows[r + 1] + next;
                builder.AddOrientedTriangle(a, c, d);
                builder.AddOrientedTriangle(a, d, b);
            }
            // The index order matches the top fan's although this fan faces the other way, so the
            // winding has to come from the vertex normals and not from the order given here.
            builder.AddOrientedTriangle(bottom, rows[^1] + s, rows[^1] + next);
        }
        return builder.Build(name);
    }

    /// <summary>
    /// A fuel canister (jerry can) about 0.65 m tall: body, carrying handle and spout, centred on its origin and
    /// standing upright, its broad sides facing ±Z.
    /// </summary>
    public static Mesh Canister(Vector4? bodyColor = null, Vector4? capColor = null, string name = "Canister")
    {
        Vector4 body = bodyColor ?? new Vector4(0.85f, 0.12f, 0.08f, 1f);
        Vector4 cap = capColor ?? new Vector4(0.95f, 0.8f, 0.1f, 1f);
        // Darkens the body colour to 60 % and keeps its alpha; the default red of 0.85 becomes
        // 0.51.
        Vector4 handle = new(body.X * 0.6f, body.Y * 0.6f, body.Z * 0.6f, body.W);
        // Both source meshes are white and measure 1 across each axis, so a part's tint shows
        // unchanged and its scale reads directly as its size in metres.
        Mesh unitBox = Box(Vector3.One);
        Mesh unitCylinder = Cylinder(0.5f, 1f, 16);
        // Parts overlap or touch so that no gaps show: the front panel spans Z 0.095 to 0.115
        // around the body's face at 0.1, and the handle's underside at 0.33 − 0.03 meets the
        // body's top at 0.3.
        return Composite(name,
            MeshPart.At(unitBox, Vector3.Zero, body, scale: new Vector3(0.45f, 0.6f, 0.2f)),
            MeshPart.At(unitBox, new Vector3(0f, 0.03f, 0.105f), handle, scale: new Vector3(0.3f, 0.4f, 0.02f)),
            MeshPart.At(unitBox, new Vector3(-0.04f, 0.33f, 0f), handle, scale: new Vector3(0.24f, 0.06f, 0.07f)),
            MeshPart.At(unitCylinder, new Vector3(0.16f, 0.35f, 0f), cap, Mathx.Euler(0f, 0f, -25f), new Vector3(0.09f, 0.12f, 0.09f)));
    }

    /// <summary>
    /// Merges parts into one mesh, each tinted by its colour (multiplied with its own vertex colours). The merge
    /// runs on first read of the geometry (see <see cref="Mesh.Deferred"/>); the parts must not change before it.
    /// </summary>
    public static Mesh Composite(string name, params MeshPart[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        return Mesh.Deferred(name, () => Merge(name, parts));
    }

    private static Mesh Merge(string name, MeshPart[] parts)
    {
        var builder = new MeshBuilder();
        foreach (MeshPart part in parts)
        {
            builder.Append(part.Mesh, part.Transform, part.Color);
        }
        return builder.Build(name);
    }

    /// <summary>
    /// Takes half extents in h, not the full size.
    /// </summary>
    private static void AddBox(MeshBuilder builder, Vector3 center, Vector3 h)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 n = Axis(axis) * sign;
                // Taking the next two axes cyclically makes u × v point along +axis, so the corner
                // order suits the positive face only. For the negative face the outward side is
                // given by n.
                Vector3 u = Axis((axis + 1) % 3);
                Vector3 v = Axis((axis + 2) % 3);
                Vector3 faceCenter = center + (n * Component(h, axis));
                Vector3 du = u * Component(h, (axis + 1) % 3);
                Vector3 dv = v * Component(h, (axis + 2) % 3);
                builder.AddFlatQuad(faceCenter - du - dv, faceCenter + du - dv, faceCenter + du + dv, faceCenter - du + dv, n);
            }
        }
    }

    private static void AddCylinder(MeshBuilder builder, Vector3 center, float radius, float height, int segments)
    {
        float half = height * 0.5f;
        int side = builder.VertexCount;
        // One column more than segments: the texture's seam needs its own vertices.
        for (int s = 0; s <= segments; s++)
        {
            float angle = MathF.PI * 2f * s / segments;
            var n = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            float u = angle * radius;
            builder.AddVertex(center + (n * radius) + new Vector3(0f, -half, 0f), n, new Vector2(u, -half));
            builder.AddVertex(center + (n * radius) + new Vector3(0f, half, 0f), n, new Vector2(u, half));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = side + (2 * s), b = a + 1, c = side + (2 * (s + 1)), d = c + 1;
            builder.AddOrientedTriangle(a, c, d);
            builder.AddOrientedTriangle(a, d, b);
        }
        for (int cap = -1; cap <= 1; cap += 2)
        {
            Vector3 n = Vector3.UnitY * cap;
            int middle = builder.AddVertex(center + (n * half), n);
            int ring = builder.VertexCount;
            for (int s = 0; s < segments; s++)
            {
                float angle = MathF.PI * 2f * s / segments;
                builder.AddVertex(center + new Vector3(MathF.Cos(angle) * radius, cap * half, MathF.Sin(angle) * radius), n);
            }
            for (int s = 0; s < segments; s++)
            {
                builder.AddOrientedTriangle(middle, ring + s, ring + ((s + 1) % segments));
            }
        }
    }

    private static Vector3 Axis(int axis) => axis switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static void RequirePositive(Vector3 size, string parameter)
    {
        // Written as a negated test so that NaN, which fails every comparison, is rejected too.
        // The sum catches infinity, and also finite sizes so large that adding them overflows.
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f) || !float.IsFinite(size.X + size.Y + size.Z))
        {
            throw new ArgumentOutOfRangeException(parameter, size, "Mesh dimensions must be positive and finite.");
        }
    }
}
