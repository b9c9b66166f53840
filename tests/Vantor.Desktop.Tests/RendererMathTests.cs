using System.Numerics;
using Vantor.Desktop.Rendering;
using Vantor.Engine;
using Vantor.Engine.Rendering;

namespace Vantor.Desktop.Tests;

/// <summary>The renderer's CPU side: coordinate mirror, culling test, chunking and merging. No GPU involved.</summary>
public class RendererMathTests
{
    [Fact]
    public void WorldPlusXLandsRightAndAheadLandsInFrontInGlViewSpace()
    {
        // Camera at the origin looking along +Z; GL looks down -Z with +X to the right.
        Matrix4x4 view = ViewSetup.ViewMatrix(Vector3.Zero, Quaternion.Identity);
        Vector3 right = Vector3.Transform(new Vector3(1f, 0f, 5f), view);
        Assert.True(right.X > 0f && right.Z < 0f, $"got {right}");
        // Turned right by 90 degrees (positive yaw), the camera looks along +X: a point at +Z is now on its left.
        Matrix4x4 turned = ViewSetup.ViewMatrix(Vector3.Zero, Mathx.Euler(0f, 90f, 0f));
        Vector3 ahead = Vector3.Transform(new Vector3(5f, 0f, 0f), turned);
        Vector3 left = Vector3.Transform(new Vector3(0f, 0f, 5f), turned);
        Assert.True(ahead.Z < -4.9f, $"ahead {ahead}");
        Assert.True(left.X < -4.9f, $"left {left}");
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)] // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)] // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)] // around the eye
    [InlineData(40f, 0f, 10f, 1f, false)] // far to the right
    [InlineData(10f, 0f, 10f, 1f, true)] // inside a 16:9 view's width (45 degrees out)
    [InlineData(0f, 12f, 10f, 1f, false)] // above the view (vertical half-angle 30 degrees)
    [InlineData(0f, 0f, 2000f, 1f, false)] // beyond the far plane
    public void FrustumKeepsWhatTheCameraCanSee(float x, float y, float z, float radius, bool visible)
    {
        var frustum = new ViewFrustum(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 1000f);
        Assert.Equal(visible, frustum.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void MeshesPastThe16BitIndexLimitSplitIntoChunksOfWholeTriangles()
    {
        // A strip of separate triangles with 3 vertices each: 30,000 triangles = 90,000 vertices.
        const int triangles = 30_000;
        int[] indices = Enumerable.Range(0, triangles * 3).ToArray();
        List<MeshChunk> chunks = MeshChunk.Split(triangles * 3, indices, GpuMesh.MaxChunkVertices);
        Assert.Equal(2, chunks.Count);
        Assert.All(chunks, c => Assert.True(c.Vertices.Length <= ushort.MaxValue));
        Assert.Equal(triangles, chunks.Sum(c => c.TriangleCount));
        // Every chunk index resolves to the source vertex it stood for.
        int t = 0;
        foreach (MeshChunk chunk in chunks)
        {
            foreach (int local in chunk.Indices)
            {
                Assert.Equal(indices[t++], chunk.Vertices[local]);
            }
        }
        Assert.Single(MeshChunk.Split(24, Enumerable.Range(0, 24).ToArray(), GpuMesh.MaxChunkVertices));
        Assert.Empty(MeshChunk.Split(0, Array.Empty<int>(), GpuMesh.MaxChunkVertices));
    }

    [Fact]
    public void StaticMergeMovesGeometryIntoWorldSpaceBakesColourAndKeepsMirroredFacesFront()
    {
        Mesh tri = new("Tri", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { 0, 1, 2 });
        var red = new Vector4(1f, 0f, 0f, 1f);
        StaticBatch.Merged merged = StaticBatch.Merge(new[]
        {
            new StaticItem(tri, Matrix4x4.CreateTranslation(10f, 0f, 0f), red, Vector3.Zero),
            new StaticItem(tri, Matrix4x4.CreateScale(-1f, 1f, 1f), red, Vector3.Zero),
            new StaticItem(tri, Matrix4x4.CreateScale(0f), red, Vector3.Zero), // collapsed: left out
        });
        Assert.Equal(6, merged.Positions.Count);
        Assert.Equal(new Vector3(11f, 0f, 0f), merged.Positions[1]);
        Assert.All(merged.Colors, c => Assert.Equal(red, c));
        Assert.Equal(new[] { 0, 1, 2, 3, 5, 4 }, merged.Indices);
        // The mirrored copy's winding still agrees with its (mirrored) normal.
        Vector3 a = merged.Positions[3], b = merged.Positions[5], c = merged.Positions[4];
        Vector3 face = Vector3.Cross(b - a, c - a);
        Assert.True(Vector3.Dot(face, merged.Normals[3]) > 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a mirroring pose
    public void MovingMeshesMergeOnlyTheFacesTurnedToTheEyeInWorldSpace(bool mirrored)
    {
        Mesh box = MeshLibrary.Box(Vector3.One);
        Matrix4x4 world = Matrix4x4.CreateScale(mirrored ? -2f : 2f, 2f, 2f) * Matrix4x4.CreateTranslation(0f, 0f, 10f);
        Matrix4x4.Invert(world, out Matrix4x4 inverse);
        var eye = new Vector3(0f, 0f, 0f); // straight in front of the box's -Z face
        using var chunk = new DynamicBatch.Chunk();
        var red = new Vector4(1f, 0f, 0f, 1f);
        chunk.Append(box, world, inverse, red, eye);

        // Seen square on, only the near face (two triangles, four vertices) is left.
        Assert.Equal(2, chunk.TriangleCount);
        Assert.Equal(4, chunk.VertexCount);
        ReadOnlySpan<Vector3> p = chunk.Positions;
        ReadOnlySpan<ushort> idx = chunk.Indices;
        for (int t = 0; t < chunk.TriangleCount; t++)
        {
            Vector3 a = p[idx[t * 3]], b = p[idx[(t * 3) + 1]], c = p[idx[(t * 3) + 2]];
            Assert.All(new[] { a, b, c }, v => Assert.Equal(9f, v.Z, 4)); // the face at z = 10 - 1
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0f, "front faces the eye");
        }
        foreach (Vector3 n in chunk.Normals)
        {
            Assert.True(Vector3.Normalize(n).Z < -0.99f, $"normal {n} points at the eye");
        }
        Assert.All(chunk.Colors.ToArray(), col => Assert.Equal((255, 0, 0, 255), (col.R, col.G, col.B, col.A)));
    }
}
