using System.Numerics;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Static geometry merged into world space: one group per emission colour, the material colour baked into the
/// vertex colours, so a whole level draws in a handful of calls.
/// </summary>
internal sealed class StaticBatch : IDisposable
{
    private readonly List<(Vector3 Emission, GpuMesh Mesh)> groups = new();

    public IReadOnlyList<(Vector3 Emission, GpuMesh Mesh)> Groups => groups;

    public int DrawCalls => groups.Sum(g => g.Mesh.Chunks.Count);

    public static StaticBatch Build(IEnumerable<StaticItem> items)
    {
        var batch = new StaticBatch();
        foreach (IGrouping<Vector3, StaticItem> group in items.GroupBy(i => i.Emission))
        {
            Merged merged = Merge(group);
            if (merged.Indices.Count > 0)
            {
                batch.groups.Add((group.Key, GpuMesh.Upload(
                    merged.Positions.ToArray(), merged.Normals.ToArray(), merged.Colors.ToArray(), merged.Indices.ToArray())));
            }
        }
        return batch;
    }

    /// <summary>World-space copy of the items' triangles (exposed for tests of the merge itself).</summary>
    internal static Merged Merge(IEnumerable<StaticItem> items)
    {
        var merged = new Merged();
        foreach (StaticItem item in items)
        {
            if (!Matrix4x4.Invert(item.World, out Matrix4x4 inverse))
            {
                continue; // scaled to nothing: nothing to see
            }
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            Engine.Rendering.Mesh mesh = item.Mesh;
            int offset = merged.Positions.Count;
            for (int v = 0; v < mesh.Vertices.Length; v++)
            {
                merged.Positions.Add(Vector3.Transform(mesh.Vertices[v], item.World));
                Vector3 n = Vector3.TransformNormal(mesh.Normals[v], normalMatrix);
                float length = n.Length();
                merged.Normals.Add(length > 1e-8f ? n / length : Vector3.UnitY);
                Vector4 vertexColor = mesh.Colors is { } colors && v < colors.Length ? colors[v] : Vector4.One;
                merged.Colors.Add(vertexColor * item.Color);
            }
            // A mirroring pose turns the winding over; turn it back so the front stays the front.
            bool mirrored = item.World.GetDeterminant() < 0f;
            int[] indices = mesh.Indices;
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                merged.Indices.Add(offset + indices[t]);
                merged.Indices.Add(offset + indices[mirrored ? t + 2 : t + 1]);
                merged.Indices.Add(offset + indices[mirrored ? t + 1 : t + 2]);
            }
        }
        return merged;
    }

    public void Dispose()
    {
        foreach ((_, GpuMesh mesh) in groups)
        {
            mesh.Dispose();
        }
        groups.Clear();
    }

    internal sealed class Merged
    {
        public List<Vector3> Positions { get; } = new();

        public List<Vector3> Normals { get; } = new();

        public List<Vector4> Colors { get; } = new();

        public List<int> Indices { get; } = new();
    }
}
