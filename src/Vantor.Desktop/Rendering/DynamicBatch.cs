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

    /// <summary>Appends a mesh at a world pose with its material colour baked into the vertex colours.</summary>
    public void Add(Engine.Rendering.Mesh mesh, in Matrix4x4 world, Vector4 color)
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
        chunks[current].Append(mesh, world, Matrix4x4.Transpose(inverse), color);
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

    private sealed class Chunk : IDisposable
    {
        private readonly Vector3[] positions = new Vector3[ChunkVertices];
        private readonly Vector3[] normals = new Vector3[ChunkVertices];
        private readonly Color[] colors = new Color[ChunkVertices];
        private readonly ushort[] indices = new ushort[ChunkTriangles * 3];
        private Raylib_cs.Mesh mesh;
        private bool uploaded;

        public int VertexCount { get; private set; }

        public int TriangleCount { get; private set; }

        public void Reset()
        {
            VertexCount = 0;
            TriangleCount = 0;
        }

        public bool Fits(int vertices, int triangles) => VertexCount + vertices <= ChunkVertices && TriangleCount + triangles <= ChunkTriangles;

        public void Append(Engine.Rendering.Mesh source, in Matrix4x4 world, in Matrix4x4 normalMatrix, Vector4 color)
        {
            Vector3[] v = source.Vertices;
            Vector3[] n = source.Normals;
            Vector4[]? c = source.Colors;
            int offset = VertexCount;
            Color flat = LitShader.ToColor(color);
            for (int i = 0; i < v.Length; i++)
            {
                positions[offset + i] = Vector3.Transform(v[i], world);
                // Left unnormalised: the fragment stage normalises.
                normals[offset + i] = Vector3.TransformNormal(n[i], normalMatrix);
                colors[offset + i] = c is null ? flat : LitShader.ToColor(c[i] * color);
            }
            bool mirrored = world.GetDeterminant() < 0f;
            int[] idx = source.Indices;
            int at = TriangleCount * 3;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                indices[at++] = (ushort)(offset + idx[t]);
                indices[at++] = (ushort)(offset + idx[mirrored ? t + 2 : t + 1]);
                indices[at++] = (ushort)(offset + idx[mirrored ? t + 1 : t + 2]);
            }
            VertexCount += v.Length;
            TriangleCount += idx.Length / 3;
        }

        public Raylib_cs.Mesh Upload()
        {
            if (!uploaded)
            {
                mesh = new Raylib_cs.Mesh(ChunkVertices, ChunkTriangles);
                mesh.AllocVertices();
                mesh.AllocNormals();
                mesh.AllocColors();
                mesh.AllocIndices();
                Raylib.UploadMesh(ref mesh, true);
                uploaded = true;
            }
            Raylib.UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(positions, 0, VertexCount), 0);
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
