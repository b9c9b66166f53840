using System.Numerics;

namespace Vantor.Engine.Rendering;

/// <summary>One part of a composite mesh: a mesh placed by <paramref name="Transform"/> and tinted by <paramref name="Color"/>.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Vector4 Color)
{
    public MeshPart(Mesh mesh, Vector4 color)
        : this(mesh, Matrix4x4.Identity, color)
    {
    }

    /// <summary>A part placed at a position with a rotation and scale.</summary>
    public static MeshPart At(Mesh mesh, Vector3 position, Vector4 color, Quaternion? rotation = null, Vector3? scale = null) =>
        new(mesh, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) *
                  Matrix4x4.CreateTranslation(position), color);
}
