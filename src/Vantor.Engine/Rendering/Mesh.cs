using Vantor.Engine.Scenes;
using System.Numerics;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Triangle geometry in the owner's local space: positions, normals, optional per-vertex colours and texture
/// coordinates, and triangle indices, counter-clockwise seen from the front (the side the normal faces). Shared between copies; the
/// renderer uploads it once and the physics layer builds static colliders from it.
/// </summary>
[SharedByCopies]
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector4[]? colors = null, Vector2[]? texCoords = null)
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
        this.vertices = vertices;
        this.indices = indices;
        this.normals = normals ?? ComputeFlatNormals(vertices, indices);
        this.colors = colors;
        this.texCoords = texCoords ?? BoxProjected(vertices, this.normals);
        bounds = BoundingBox.Of(vertices);
    }

    public string Name { get; }

    public Vector3[] Vertices => Built().vertices;

    public int[] Indices => Built().indices;

    public Vector3[] Normals => Built().normals;

    /// <summary>Per-vertex RGBA colours in 0..1, multiplied with the material colour; null means white.</summary>
    public Vector4[]? Colors => Built().colors;

    /// <summary>
    /// Texture coordinates in metres of the mesh's own space: a texture's tile size (set by the host) turns them
    /// into repeats, so a surface shows the same detail per metre whatever its size.
    /// </summary>
    public Vector2[] TexCoords => Built().texCoords;

    public BoundingBox Bounds => Built().bounds;

    /// <summary>
    /// A mesh whose geometry is made on first read of it: a headless run never draws, so meshes only a renderer
    /// reads (most of a car, decorations) cost nothing there. The result is the same as building it at once.
    /// </summary>
    public static Mesh Deferred(string name, Func<Mesh> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return new Mesh(name, build);
    }

    private Mesh(string name, Func<Mesh> build)
    {
        Name = name;
        pending = build;
        vertices = null!;
        indices = null!;
        normals = null!;
        texCoords = null!;
    }

    private Func<Mesh>? pending;
    private Vector3[] vertices;
    private int[] indices;
    private Vector3[] normals;
    private Vector4[]? colors;
    private Vector2[] texCoords;
    private BoundingBox bounds;

    private Mesh Built()
    {
        if (Volatile.Read(ref pending) is not null)
        {
            Build();
        }
        return this;
    }

    private void Build()
    {
        lock (this)
        {
            Func<Mesh>? build = pending;
            if (build is null)
            {
                return;
            }
            Mesh made = build();
            vertices = made.Vertices;
            indices = made.Indices;
            normals = made.Normals;
            colors = made.Colors;
            texCoords = made.TexCoords;
            bounds = made.Bounds;
            Volatile.Write(ref pending, null);
        }
    }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Grows when the geometry is replaced in place, so the renderer re-uploads it.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>
    /// Coordinates projected along the axis each vertex normal points most along: floors and roofs get (x, z),
    /// walls (z, y) or (x, y), so boxes, wedges and slabs read their texture the right way up without unwrapping.
    /// </summary>
    public static Vector2[] BoxProjected(Vector3[] vertices, Vector3[] normals)
    {
        var uv = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            uv[i] = BoxProjected(vertices[i], i < normals.Length ? normals[i] : Vector3.UnitY);
        }
        return uv;
    }

    public static Vector2 BoxProjected(Vector3 p, Vector3 n)
    {
        Vector3 a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z)
        {
            return new Vector2(p.X, p.Z);
        }
        return a.X >= a.Z ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);
    }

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
