using System.Numerics;

namespace Vantor.Desktop.Rendering;

/// <summary>One static renderer going into a merged batch: its mesh, world pose and surface.</summary>
internal readonly record struct StaticItem(Engine.Rendering.Mesh Mesh, Matrix4x4 World, Vector4 Color, Vector3 Emission,
    string Texture = "", float Gloss = 0f)
{
    public SurfaceKey Surface => new(Emission, Texture, Gloss);
}
