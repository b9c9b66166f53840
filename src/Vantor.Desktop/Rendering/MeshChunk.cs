namespace Vantor.Desktop.Rendering;

/// <summary>
/// A run of whole triangles of a larger mesh that fits 16-bit indices: which source vertices it uses, in chunk
/// order, and its triangles in chunk-local indices.
/// </summary>
internal sealed class MeshChunk
{
    private MeshChunk(int[] vertices, int[] indices)
    {
        Vertices = vertices;
        Indices = indices;
    }

    /// <summary>Source vertex index of each chunk vertex.</summary>
    public int[] Vertices { get; }

    /// <summary>Triangle indices into <see cref="Vertices"/>.</summary>
    public int[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Splits a mesh so that no chunk references more than <paramref name="maxVertices"/> vertices.</summary>
    public static List<MeshChunk> Split(int vertexCount, ReadOnlySpan<int> indices, int maxVertices)
    {
        var result = new List<MeshChunk>();
        if (indices.Length < 3)
        {
            return result;
        }
        if (vertexCount <= maxVertices)
        {
            // Common case: one chunk, indices as they are.
            result.Add(new MeshChunk(Enumerable.Range(0, vertexCount).ToArray(), indices.ToArray()));
            return result;
        }
        var remap = new int[vertexCount];
        var stamp = new int[vertexCount];
        int generation = 1;
        var vertices = new List<int>();
        var local = new List<int>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (stamp[indices[t + k]] != generation)
                {
                    fresh++;
                }
            }
            if (vertices.Count + fresh > maxVertices)
            {
                result.Add(new MeshChunk(vertices.ToArray(), local.ToArray()));
                vertices.Clear();
                local.Clear();
                generation++;
            }
            for (int k = 0; k < 3; k++)
            {
                int source = indices[t + k];
                if (stamp[source] != generation)
                {
                    stamp[source] = generation;
                    remap[source] = vertices.Count;
                    vertices.Add(source);
                }
                local.Add(remap[source]);
            }
        }
        if (local.Count > 0)
        {
            result.Add(new MeshChunk(vertices.ToArray(), local.ToArray()));
        }
        return result;
    }
}
