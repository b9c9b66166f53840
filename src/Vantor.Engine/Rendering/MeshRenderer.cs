using System.Numerics;

namespace Vantor.Engine.Rendering;

/// <summary>Draws a mesh at its object's pose with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? mesh;
    private Material material = new();
    private bool isStatic;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (!ReferenceEquals(mesh, value))
            {
                mesh = value;
                NoteStaticChange();
            }
        }
    }

    /// <summary>This renderer's material; instantiated copies get their own copy.</summary>
    public Material Material
    {
        get => material;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(material, value))
            {
                material = value;
                NoteStaticChange();
            }
        }
    }

    /// <summary>Level geometry that never moves: the host may merge static renderers into few draw calls.</summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (isStatic != value)
            {
                isStatic = value;
                World?.NoteStaticChange();
            }
        }
    }

    /// <summary>World-space box around the mesh (empty at the object's position without a mesh).</summary>
    public BoundingBox WorldBounds
    {
        get
        {
            if (mesh is null)
            {
                return new BoundingBox(Transform.Position, Transform.Position);
            }
            Matrix4x4 toWorld = Transform.LocalToWorld;
            BoundingBox local = mesh.Bounds;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3(
                    (i & 1) == 0 ? local.Min.X : local.Max.X,
                    (i & 2) == 0 ? local.Min.Y : local.Max.Y,
                    (i & 4) == 0 ? local.Min.Z : local.Max.Z);
                Vector3 world = Vector3.Transform(corner, toWorld);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }
            return new BoundingBox(min, max);
        }
    }

    internal override void OnLive() => World?.Add(this);

    internal override void OnNotLive() => World?.Remove(this);

    private void NoteStaticChange()
    {
        if (isStatic && IsLive)
        {
            World?.NoteStaticChange();
        }
    }
}
