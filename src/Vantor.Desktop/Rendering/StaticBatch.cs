using System.Numerics;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Static geometry merged into world space: one group per surface (emission, texture, gloss) and ground cell, the material colour
/// baked into the vertex colours, so a whole level draws in a handful of calls and the cells out of view are skipped.
/// </summary>
internal sealed class StaticBatch : IDisposable
{
    /// <summary>Edge of a ground cell in metres: big enough for few draws, small enough to cull what is behind.</summary>
    public const float CellSize = 48f;

    private readonly List<Group> groups = new();

    public IReadOnlyList<Group> Groups => groups;

    public int DrawCalls => groups.Sum(g => g.Mesh.Chunks.Count);

    public static StaticBatch Build(IEnumerable<StaticItem> items)
    {
        var batch = new StaticBatch();
        foreach (IGrouping<(SurfaceKey, int, int), StaticItem> group in items.GroupBy(i => (i.Surface, Cell(i).X, Cell(i).Z)))
        {
            Merged merged = Merge(group);
            if (merged.Indices.Count > 0)
            {
                var bounds = Engine.Rendering.BoundingBox.Of(merged.Positions);
                GpuMesh mesh = GpuMesh.Upload(merged.Positions.ToArray(), merged.Normals.ToArray(), merged.Colors.ToArray(),
                    merged.TexCoords.ToArray(), merged.Indices.ToArray(), dynamic: true);
                FaceCuller[] cullers = mesh.Chunks.Select(c => new FaceCuller(c)).ToArray();
                batch.groups.Add(new Group(group.Key.Item1, bounds.Center, bounds.Size.Length() * 0.5f, mesh, cullers));
            }
        }
        return batch;
    }

    // The cell of the item's origin; a big piece (the ground) simply makes its cell's bounds big.
    private static (int X, int Z) Cell(StaticItem item) =>
        ((int)MathF.Floor(item.World.M41 / CellSize), (int)MathF.Floor(item.World.M43 / CellSize));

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
                merged.TexCoords.Add(mesh.TexCoords[v]);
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
        foreach (Group group in groups)
        {
            group.Mesh.Dispose();
        }
        groups.Clear();
    }

    /// <summary>One merged draw: its surface, a bounding sphere for culling and a face culler per chunk.</summary>
    internal sealed record Group(SurfaceKey Surface, Vector3 Center, float Radius, GpuMesh Mesh, FaceCuller[] Cullers);

    internal sealed class Merged
    {
        public List<Vector3> Positions { get; } = new();

        public List<Vector3> Normals { get; } = new();

        public List<Vector4> Colors { get; } = new();

        public List<Vector2> TexCoords { get; } = new();

        public List<int> Indices { get; } = new();
    }
}
