using System.Numerics;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for a <see cref="Mesh"/>. The front of a triangle (a, b, c) is the side
/// (b − a) × (c − a) points to; the oriented adders turn each triangle so its front faces the side asked for,
/// which keeps every procedural mesh consistent for the renderer's culling and for one-sided physics meshes.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector4> colors = new();
    private readonly List<Vector2> texCoords = new();
    private readonly List<int> indices = new();
    private bool anyColor;

    /// <summary>Colour given to vertices added from now on.</summary>
    public Vector4 Color { get; set; } = Palette.White;

    public int VertexCount => vertices.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>Adds a vertex; without texture coordinates it gets the box projection of its position (metres).</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2? texCoord = null)
    {
        vertices.Add(position);
        normals.Add(Mathx.Normalized(normal));
        texCoords.Add(texCoord ?? Mesh.BoxProjected(position, normal));
        colors.Add(Color);
        anyColor |= Color != Palette.White;
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices as given.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a triangle of existing vertices, ordered so its front faces along the average of their normals.</summary>
    public void AddOrientedTriangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        Vector3 wanted = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, wanted) < 0f)
        {
            (b, c) = (c, b);
        }
        AddTriangle(a, b, c);
    }

    /// <summary>Adds a flat-shaded triangle whose front faces <paramref name="facing"/>.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 facing)
    {
        Vector3 normal = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(normal, facing) < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }
        int i = AddVertex(a, normal);
        AddVertex(b, normal);
        AddVertex(c, normal);
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>Adds a flat-shaded quad (corners in order around its edge) whose front faces <paramref name="facing"/>.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing)
    {
        Vector3 normal = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        if (Vector3.Dot(normal, facing) < 0f)
        {
            (b, d) = (d, b);
            normal = -normal;
        }
        int i = AddVertex(a, normal);
        AddVertex(b, normal);
        AddVertex(c, normal);
        AddVertex(d, normal);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>Adds <paramref name="mesh"/> transformed, its vertex colours multiplied by <paramref name="tint"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Vector4 tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Matrix4x4.Invert(transform, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0f;
        int offset = vertices.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            Vector3 n = Mathx.Normalized(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
            normals.Add(n);
            texCoords.Add(mesh.TexCoords[i]);
            Vector4 color = (mesh.Colors?[i] ?? Palette.White) * tint;
            colors.Add(color);
            anyColor |= color != Palette.White;
        }
        int[] source = mesh.Indices;
        for (int i = 0; i < source.Length; i += 3)
        {
            // A mirroring transform flips the winding; swap back so fronts still face the normals.
            if (mirrored)
            {
                AddTriangle(offset + source[i], offset + source[i + 2], offset + source[i + 1]);
            }
            else
            {
                AddTriangle(offset + source[i], offset + source[i + 1], offset + source[i + 2]);
            }
        }
    }

    public Mesh Build(string name) =>
        new(name, vertices.ToArray(), indices.ToArray(), normals.ToArray(), anyColor ? colors.ToArray() : null, texCoords.ToArray());
}
