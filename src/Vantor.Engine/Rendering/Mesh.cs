using Vantor.Engine.Scenes;
using System.Numerics;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Triangle geometry in the owner's local space: positions, normals, optional per-vertex colours and triangle
/// indices, counter-clockwise seen from the front (the side the normal faces). Shared between copies; the
/// renderer uploads it once and the physics layer builds static colliders from it.
/// </summary>
[SharedByCopies]
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector4[]? colors = null)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': index count {indices.Length} is not a multiple of 3.", nameof(indices));
        }
        foreach (int index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Mesh '{name}': index {index} is outside the {vertices.Length} vertices.", nameof(indices));
            }
        }
        Name = name;
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? ComputeFlatNormals(vertices, indices);
        Colors = colors;
        Bounds = BoundingBox.Of(vertices);
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public int[] Indices { get; }

    public Vector3[] Normals { get; }

    /// <summary>Per-vertex RGBA colours in 0..1, multiplied with the material colour; null means white.</summary>
    public Vector4[]? Colors { get; }

    public BoundingBox Bounds { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Grows when the geometry is replaced in place, so the renderer re-uploads it.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    private static Vector3[] ComputeFlatNormals(Vector3[] vertices, int[] indices)
    {
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i < indices.Length; i += 3)
        {
            Vector3 a = vertices[indices[i]], b = vertices[indices[i + 1]], c = vertices[indices[i + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            normals[indices[i]] += n;
            normals[indices[i + 1]] += n;
            normals[indices[i + 2]] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = Mathx.Normalized(normals[i]);
        }
        return normals;
    }
}
