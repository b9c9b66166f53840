/*
 * Checks the geometry of generated meshes by measuring it instead of comparing stored vertex
 * lists. Triangle reads one face through the index buffer, and from its corners the tests derive
 * the facing direction, the enclosed volume or the distance from a loop's axis. Winding and vertex
 * normals are compared with each other in AssertFrontsMatchNormals, while SignedVolume tells
 * whether a closed shape as a whole faces outwards. The remaining tests cover deferred building,
 * tinting, bounds and refused arguments.
 */
using System.Numerics;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.Tests.Rendering;

public class MeshLibraryTests
{
    /// <summary>
    /// Pairs a name that Build understands with the exact volume of the ideal shape, such as 2 * 3
    /// * 4 = 24 for the box and half of that for the wedge. Zero means that no volume is compared
    /// and only its sign is checked.
    /// </summary>
    public static TheoryData<string, float> ClosedShapes => new()
    {
        { "box", 2f * 3f * 4f },
        { "wedge", 2f * 3f * 4f / 2f },
        { "cylinder", MathF.PI * 0.5f * 0.5f * 2f },
        { "sphere", 4f / 3f * MathF.PI },
        { "composite mirrored", 2f * 3f * 4f * 2f },
        { "canister", 0f },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapesFaceOutwardsWithMatchingNormals(string shape, float expectedVolume)
    {
        Mesh mesh = Build(shape);

        AssertFrontsMatchNormals(mesh);
        float volume = SignedVolume(mesh);
        Assert.True(volume > 0f, $"{shape}: signed volume {volume} (inward-facing triangles)");
        if (expectedVolume > 0f)
        {
            // The 3% margin is needed because a cylinder or sphere made of flat facets encloses
            // slightly less than the true curved shape.
            Assert.Equal(expectedVolume, volume, expectedVolume * 0.03f);
        }
    }

    [Fact]
    public void DeferredMeshIsBuiltOnceOnFirstReadEvenByThreadsAtOnce()
    {
        int builds = 0;
        Mesh mesh = Mesh.Deferred("Late", () =>
        {
            Interlocked.Increment(ref builds);
            return MeshLibrary.Box(Vector3.One);
        });
        // Reading the name must not trigger the build; the first read of the vertices does.
        Assert.Equal("Late", mesh.Name);
        Assert.Equal(0, builds);

        // Holds all eight threads until the last one has arrived, so that their first reads of
        // Vertices collide as closely as possible.
        using var start = new Barrier(8);
        Vector3[][] seen = new Vector3[8][];
        Thread[] readers = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            seen[i] = mesh.Vertices;
        })).ToArray();
        foreach (Thread reader in readers)
        {
            reader.Start();
        }
        foreach (Thread reader in readers)
        {
            reader.Join();
        }

        Assert.Equal(1, builds);
        // Sharing one array instance shows that no thread received a half-built or second copy.
        Assert.All(seen, v => Assert.Same(seen[0], v));
        Assert.Equal(new BoundingBox(new Vector3(-0.5f), new Vector3(0.5f)), mesh.Bounds);
        Assert.Equal(12, mesh.TriangleCount);
    }

    [Fact]
    public void WedgeRisesTowardsPlusZ()
    {
        Mesh wedge = MeshLibrary.Wedge(new Vector3(2f, 1f, 4f));
        Assert.Equal(new BoundingBox(new Vector3(-1f, -0.5f, -2f), new Vector3(1f, 0.5f, 2f)), wedge.Bounds);
        // The low edge at z = -2 may have no vertex above the bottom at y = -0.5, while the high
        // edge at z = 2 must reach the top at y = 0.5.
        Assert.DoesNotContain(wedge.Vertices, v => v.Z < 0f && v.Y > -0.5f + 1e-4f && v.Z < -1.99f);
        Assert.Contains(wedge.Vertices, v => v.Z > 1.99f && v.Y > 0.49f);
    }

    [Fact]
    public void LoopTubeDrivingSurfaceFacesTheLoopsAxisAndTheShellFacesAway()
    {
        const float radius = 12f, thickness = 0.4f;
        Mesh loop = MeshLibrary.LoopTube(radius, width: 6f, lateralOffset: 8f, wallHeight: 1f, thickness: thickness);
        AssertFrontsMatchNormals(loop);

        int inner = 0, outer = 0;
        for (int t = 0; t < loop.TriangleCount; t++)
        {
            (Vector3 a, Vector3 b, Vector3 c) = Triangle(loop, t);
            // Radial has the axis height 12 built in, so it fits only as long as the radius above
            // is 12 as well.
            float ra = Radial(a), rb = Radial(b), rc = Radial(c);
            Vector3 front = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Vector3 centroid = (a + b + c) / 3f;
            // The loop's axis runs along X at y = radius, z = 0, so the direction towards it has
            // no X part.
            Vector3 towardsAxis = Vector3.Normalize(new Vector3(0f, radius - centroid.Y, -centroid.Z));
            if (Near(ra, radius) && Near(rb, radius) && Near(rc, radius) && MathF.Abs(front.X) < 0.5f)
            {
                inner++;
                Assert.True(Vector3.Dot(front, towardsAxis) > 0.9f, $"floor triangle {t} faces {front}");
            }
            else if (Near(ra, radius + thickness) && Near(rb, radius + thickness) && Near(rc, radius + thickness))
            {
                outer++;
                Assert.True(Vector3.Dot(front, towardsAxis) < -0.9f, $"shell triangle {t} faces {front}");
            }
        }
        // Without these minimum counts the facing checks would pass if no triangle had matched
        // either radius.
        Assert.True(inner >= 2 * 72, $"{inner} floor triangles");
        Assert.True(outer >= 2 * 72, $"{outer} shell triangles");

        // It starts at the origin and ends a full turn later, shifted sideways.
        Assert.Contains(loop.Vertices, v => Vector3.Distance(v, new Vector3(3f, 0f, 0f)) < 1e-3f);
        // The width of 6 puts one edge at x = 3, and the lateral offset of 8 moves that edge to 11
        // at the end.
        Assert.Contains(loop.Vertices, v => Vector3.Distance(v, new Vector3(11f, 0f, 0f)) < 1e-3f);
    }

    [Fact]
    public void CompositeTintsEachPart()
    {
        Mesh box = MeshLibrary.Box(Vector3.One, new Vector4(1f, 0.5f, 1f, 1f));
        Mesh merged = MeshLibrary.Composite("car",
            new MeshPart(box, Palette.Red),
            MeshPart.At(MeshLibrary.Sphere(0.5f), new Vector3(3f, 0f, 0f), Palette.Blue));

        Assert.Equal(box.TriangleCount + MeshLibrary.Sphere(0.5f).TriangleCount, merged.TriangleCount);
        Assert.NotNull(merged.Colors);
        // Colours follow the order of the parts: the first vertex belongs to the box and the last
        // one to the sphere.
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), merged.Colors![0]);
        Assert.Equal(Palette.Blue, merged.Colors[^1]);
        // The box reaches down to -0.5, and the sphere at x = 3 with radius 0.5 extends the bounds
        // to 3.5.
        Assert.Equal(new BoundingBox(new Vector3(-0.5f), new Vector3(3.5f, 0.5f, 0.5f)), merged.Bounds);
    }

    [Fact]
    public void BadDimensionsAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshLibrary.Box(new Vector3(1f, 0f, 1f)));
        // NaN needs its own case because it compares false with everything, so a check for "zero
        // or less" alone would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshLibrary.Cylinder(float.NaN, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshLibrary.LoopTube(10f, 4f, startDegrees: 90f, endDegrees: 90f));
        Assert.Throws<FormatException>(() => Palette.FromHex("#12345"));
        // Six digits give an opaque colour; 0x80 is 128, so blue becomes 128 / 255, about 0.5.
        Assert.Equal(new Vector4(1f, 0f, 0x80 / 255f, 1f), Palette.FromHex("#FF0080"));
    }

    /// <summary>
    /// The mirrored part has a scale of -1 on X, which reverses its winding. Left uncorrected, its
    /// volume would count as -24 and cancel the first box instead of adding up to 48.
    /// </summary>
    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshLibrary.Box(new Vector3(2f, 3f, 4f)),
        "wedge" => MeshLibrary.Wedge(new Vector3(2f, 3f, 4f)),
        "cylinder" => MeshLibrary.Cylinder(0.5f, 2f, 64),
        "sphere" => MeshLibrary.Sphere(1f, 64, 48),
        "composite mirrored" => MeshLibrary.Composite("pair",
            new MeshPart(MeshLibrary.Box(new Vector3(2f, 3f, 4f)), Palette.White),
            MeshPart.At(MeshLibrary.Box(new Vector3(2f, 3f, 4f)), new Vector3(5f, 0f, 0f), Palette.White, scale: new Vector3(-1f, 1f, 1f))),
        "canister" => MeshLibrary.Canister(),
        _ => throw new ArgumentException(shape),
    };

    private static void AssertFrontsMatchNormals(Mesh mesh)
    {
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            (Vector3 a, Vector3 b, Vector3 c) = Triangle(mesh, t);
            // The length of this cross product is twice the triangle's area, so a value near zero
            // means that corners coincide or lie on one line.
            Vector3 front = Vector3.Cross(b - a, c - a);
            Assert.True(front.Length() > 1e-7f, $"{mesh.Name}: triangle {t} is degenerate");
            for (int k = 0; k < 3; k++)
            {
                Vector3 normal = mesh.Normals[mesh.Indices[(3 * t) + k]];
                // For unit normals, 0.2 allows a lean of about 78 degrees from the flat face,
                // which leaves room for smooth shading but not for a flipped triangle.
                Assert.True(Vector3.Dot(Vector3.Normalize(front), normal) > 0.2f,
                    $"{mesh.Name}: triangle {t} faces {Vector3.Normalize(front)}, its vertex normal {normal}");
            }
        }
    }

    private static (Vector3 A, Vector3 B, Vector3 C) Triangle(Mesh mesh, int t) =>
        (mesh.Vertices[mesh.Indices[3 * t]], mesh.Vertices[mesh.Indices[(3 * t) + 1]], mesh.Vertices[mesh.Indices[(3 * t) + 2]]);

    // Positive when the triangles face out of the enclosed space.
    private static float SignedVolume(Mesh mesh)
    {
        double volume = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            (Vector3 a, Vector3 b, Vector3 c) = Triangle(mesh, t);
            // Adds the signed volume of the tetrahedron between the origin and the triangle. Faces
            // turned towards the origin subtract, so a closed mesh may lie anywhere, such as the
            // composite's part at x = 5.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)volume;
    }

    private static float Radial(Vector3 p) => new Vector2(p.Y - 12f, p.Z).Length();

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
}
