/*
 * Copies engine geometry into raylib meshes and owns them until disposal. Upload has
 * MeshChunk.Split cut the triangles into chunks, then UploadChunk gathers each chunk's vertices by
 * source index, fills raylib's CPU arrays and sends them to the GPU. MeshCache replaces the whole
 * object when a mesh's version changes, and SceneRenderer draws it chunk by chunk.
 */
using System.Numerics;
using Raylib_cs;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Geometry uploaded to the GPU as one or more raylib meshes: raylib indexes with 16 bits, so anything past
/// 65,535 vertices is split into chunks of whole triangles.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    /// <summary>
    /// At most 65,535 vertices per chunk makes 65,534 the highest local index, so the cast to
    /// ushort in UploadChunk cannot wrap.
    /// </summary>
    public const int MaxChunkVertices = ushort.MaxValue;

    private readonly List<Raylib_cs.Mesh> chunks;

    private GpuMesh(List<Raylib_cs.Mesh> chunks, int vertexCount, int triangleCount)
    {
        this.chunks = chunks;
        VertexCount = vertexCount;
        TriangleCount = triangleCount;
    }

    public IReadOnlyList<Raylib_cs.Mesh> Chunks => chunks;

    public int VertexCount { get; }

    public int TriangleCount { get; }

    /// <summary>Uploads geometry; a null colour array means white. Dynamic buffers may be rewritten later.</summary>
    public static GpuMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector4> colors,
        ReadOnlySpan<Vector2> texCoords, ReadOnlySpan<int> indices, bool dynamic = false)
    {
        var chunks = new List<Raylib_cs.Mesh>();
        foreach (MeshChunk chunk in MeshChunk.Split(positions.Length, indices, MaxChunkVertices))
        {
            chunks.Add(UploadChunk(chunk, positions, normals, colors, texCoords, dynamic));
        }
        // Counts describe the source: a vertex used by two chunks is uploaded twice but counted
        // once. Fewer than three indices give no chunks, so nothing is drawn.
        return new GpuMesh(chunks, positions.Length, indices.Length / 3);
    }

    public static GpuMesh Upload(Engine.Rendering.Mesh mesh) =>
        Upload(mesh.Vertices, mesh.Normals, mesh.Colors is null ? default : mesh.Colors, mesh.TexCoords, mesh.Indices);

    private static Raylib_cs.Mesh UploadChunk(MeshChunk chunk, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Vector4> colors, ReadOnlySpan<Vector2> texCoords, bool dynamic)
    {
        var mesh = new Raylib_cs.Mesh(chunk.Vertices.Length, chunk.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        bool colored = !colors.IsEmpty;
        if (colored)
        {
            mesh.AllocColors();
        }
        Span<Vector3> p = mesh.VerticesAs<Vector3>();
        Span<Vector3> n = mesh.NormalsAs<Vector3>();
        Span<Vector2> uv = mesh.TexCoordsAs<Vector2>();
        Span<Color> c = colored ? mesh.ColorsAs<Color>() : default;
        for (int i = 0; i < chunk.Vertices.Length; i++)
        {
            int source = chunk.Vertices[i];
            p[i] = positions[source];
            // Attribute arrays may be shorter than the positions: vertices past their end get an
            // upward normal, a zero texture coordinate or white.
            n[i] = source < normals.Length ? normals[source] : Vector3.UnitY;
            uv[i] = source < texCoords.Length ? texCoords[source] : Vector2.Zero;
            if (colored)
            {
                c[i] = LitShader.ToColor(source < colors.Length ? colors[source] : Vector4.One);
            }
        }
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < chunk.Indices.Length; i++)
        {
            idx[i] = (ushort)chunk.Indices[i];
        }
        // Passed by ref because raylib writes the GPU buffer ids into the struct; a copy taken
        // earlier would lack them.
        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    public void Dispose()
    {
        foreach (Raylib_cs.Mesh chunk in chunks)
        {
            Raylib.UnloadMesh(chunk);
        }
        // Emptying the list makes a second Dispose harmless, as no chunk is unloaded twice.
        chunks.Clear();
    }
}
