using System.Numerics;
using Raylib_cs;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Small moving meshes transformed into world space on the CPU each frame and drawn as a few large meshes. The
/// software rasteriser pays a fixed price per draw and per instance that dwarfs transforming a few dozen
/// vertices, so a thousand props cost one upload and a handful of draws instead of a thousand draws.
/// </summary>
internal sealed class DynamicBatch : IDisposable
{
    /// <summary>Meshes with more vertices than this are drawn on their own.</summary>
    public const int MaxBatchedVertices = 4096;

    private const int ChunkVertices = ushort.MaxValue;
    private const int ChunkTriangles = ChunkVertices * 2;

    private readonly List<Chunk> chunks = new();
    private int current;

    public int ChunksUsed => chunks.Count == 0 ? 0 : (chunks[current].VertexCount > 0 ? current + 1 : current);

    public void Begin()
    {
        current = 0;
        foreach (Chunk chunk in chunks)
        {
            chunk.Reset();
        }
    }

    /// <summary>
    /// Appends a mesh at a world pose with its material colour baked into the vertex colours. Triangles facing
    /// away from <paramref name="eye"/>, and vertices only they use, are left out here rather than culled by the
    /// rasteriser, which would transform all of them first.
    /// </summary>
    public void Add(Engine.Rendering.Mesh mesh, in Matrix4x4 world, Vector4 color, Vector3 eye)
    {
        int vertexCount = mesh.Vertices.Length;
        if (vertexCount == 0 || vertexCount > MaxBatchedVertices || !Matrix4x4.Invert(world, out Matrix4x4 inverse))
        {
            return;
        }
        if (chunks.Count == 0)
        {
            chunks.Add(new Chunk());
        }
        if (!chunks[current].Fits(vertexCount, mesh.TriangleCount))
        {
            current++;
            if (current == chunks.Count)
            {
                chunks.Add(new Chunk());
            }
        }
        chunks[current].Append(mesh, world, inverse, color, eye);
    }

    /// <summary>Uploads what was added and draws it with a world-space material; returns the draw calls and triangles.</summary>
    public (int Draws, long Triangles) Draw(Raylib_cs.Material material)
    {
        int draws = 0;
        long triangles = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            Chunk chunk = chunks[i];
            if (chunk.TriangleCount == 0)
            {
                continue;
            }
            Raylib.DrawMesh(chunk.Upload(), material, Matrix4x4.Identity);
            draws++;
            triangles += chunk.TriangleCount;
        }
        return (draws, triangles);
    }

    public void Dispose()
    {
        foreach (Chunk chunk in chunks)
        {
            chunk.Dispose();
        }
        chunks.Clear();
    }

    /// <summary>One merged mesh of up to 65,535 vertices; filled on the CPU, uploaded on the first draw.</summary>
    internal sealed class Chunk : IDisposable
    {
        private readonly Vector3[] positions = new Vector3[ChunkVertices];
        private readonly Vector3[] normals = new Vector3[ChunkVertices];
        private readonly Color[] colors = new Color[ChunkVertices];
        private readonly Vector2[] texCoords = new Vector2[ChunkVertices];
        private readonly ushort[] indices = new ushort[ChunkTriangles * 3];
        private Raylib_cs.Mesh mesh;
        private readonly int[] stamp = new int[MaxBatchedVertices];
        private readonly ushort[] remap = new ushort[MaxBatchedVertices];
        private int generation;
        private bool uploaded;

        public int VertexCount { get; private set; }

        public int TriangleCount { get; private set; }

        public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, VertexCount);

        public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, VertexCount);

        public ReadOnlySpan<Color> Colors => colors.AsSpan(0, VertexCount);

        public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, TriangleCount * 3);

        public void Reset()
        {
            VertexCount = 0;
            TriangleCount = 0;
        }

        public bool Fits(int vertices, int triangles) => VertexCount + vertices <= ChunkVertices && TriangleCount + triangles <= ChunkTriangles;

        public void Append(Engine.Rendering.Mesh source, in Matrix4x4 world, in Matrix4x4 inverse, Vector4 color, Vector3 eye)
        {
            Vector3[] v = source.Vertices;
            Vector3[] n = source.Normals;
            Vector4[]? c = source.Colors;
            Vector2[] uv = source.TexCoords;
            int[] idx = source.Indices;
            Matrix4x4 toWorld = world;
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            // Facing is decided in the mesh's own space, so vertices used only by back faces are never touched.
            Vector3 localEye = Vector3.Transform(eye, inverse);
            bool mirrored = toWorld.GetDeterminant() < 0f;
            Color flat = LitShader.ToColor(color);
            generation++;
            int at = TriangleCount * 3;
            int kept = 0;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                Vector3 a = v[idx[t]];
                if (Vector3.Dot(Vector3.Cross(v[idx[t + 1]] - a, v[idx[t + 2]] - a), localEye - a) <= 0f)
                {
                    continue;
                }
                ushort i0 = Emit(idx[t]);
                ushort i1 = Emit(idx[t + 1]);
                ushort i2 = Emit(idx[t + 2]);
                indices[at++] = i0;
                // A mirroring pose turns the winding over; turn it back so the front stays the front.
                indices[at++] = mirrored ? i2 : i1;
                indices[at++] = mirrored ? i1 : i2;
                kept++;
            }
            TriangleCount += kept;

            ushort Emit(int source)
            {
                if (stamp[source] != generation)
                {
                    stamp[source] = generation;
                    int slot = VertexCount++;
                    remap[source] = (ushort)slot;
                    positions[slot] = Vector3.Transform(v[source], toWorld);
                    // Left unnormalised: the vertex stage normalises.
                    normals[slot] = Vector3.TransformNormal(n[source], normalMatrix);
                    colors[slot] = c is null ? flat : LitShader.ToColor(c[source] * color);
                    texCoords[slot] = uv[source];
                }
                return remap[source];
            }
        }

        public Raylib_cs.Mesh Upload()
        {
            if (!uploaded)
            {
                mesh = new Raylib_cs.Mesh(ChunkVertices, ChunkTriangles);
                mesh.AllocVertices();
                mesh.AllocNormals();
                mesh.AllocColors();
                mesh.AllocTexCoords();
                mesh.AllocIndices();
                Raylib.UploadMesh(ref mesh, true);
                uploaded = true;
            }
            Raylib.UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(positions, 0, VertexCount), 0);
            Raylib.UpdateMeshBuffer(mesh, 1, new ReadOnlySpan<Vector2>(texCoords, 0, VertexCount), 0);
            Raylib.UpdateMeshBuffer(mesh, 2, new ReadOnlySpan<Vector3>(normals, 0, VertexCount), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, new ReadOnlySpan<Color>(colors, 0, VertexCount), 0);
            Raylib.UpdateMeshBuffer(mesh, 6, new ReadOnlySpan<ushort>(indices, 0, TriangleCount * 3), 0);
            Raylib_cs.Mesh draw = mesh;
            draw.TriangleCount = TriangleCount;
            return draw;
        }

        public void Dispose()
        {
            if (uploaded)
            {
                Raylib.UnloadMesh(mesh);
                uploaded = false;
            }
        }
    }
}
