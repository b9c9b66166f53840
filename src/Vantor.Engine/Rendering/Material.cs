using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Surface look of a mesh renderer: a flat colour (multiplied with the mesh's vertex colours and its texture), a
/// texture by name (see <see cref="Textures"/>) and an emission colour added after lighting (tail lights, flames). Every instantiated copy of an object gets its own copy, so
/// brightening one car's tail lights leaves the other cars alone; renderers built together in one scene may share one.
/// </summary>
public sealed class Material : ICopiedPerInstance
{
    private Vector4 color;
    private Vector4 emission;
    private string texture;
    private float gloss;

    public Material(Vector4? color = null, Vector4? emission = null, string name = "", string texture = Textures.None)
    {
        this.color = color ?? Palette.White;
        this.emission = emission ?? Vector4.Zero;
        this.texture = texture ?? Textures.None;
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>RGBA in 0..1; alpha below 1 draws the surface translucent.</summary>
    public Vector4 Color
    {
        get => color;
        set
        {
            color = value;
            Version++;
        }
    }

    /// <summary>RGB added to the lit colour (values above 1 glow brighter); alpha is ignored.</summary>
    public Vector4 Emission
    {
        get => emission;
        set
        {
            emission = value;
            Version++;
        }
    }

    /// <summary>Name of the surface texture the host generates (<see cref="Textures"/>); empty for none.</summary>
    public string Texture
    {
        get => texture;
        set
        {
            texture = value ?? Textures.None;
            Version++;
        }
    }

    /// <summary>Strength of the sun's highlight and the sky's sheen (0 matte; paint about 0.5, glass 1).</summary>
    public float Gloss
    {
        get => gloss;
        set
        {
            gloss = Math.Max(0f, value);
            Version++;
        }
    }

    /// <summary>Grows on every change, so the host can tell when a batch that uses this material must be rebuilt.</summary>
    public int Version { get; private set; }

    public Material Clone() => new(color, emission, Name, texture) { gloss = gloss };

    object ICopiedPerInstance.CopyForInstance() => Clone();

    public override string ToString() => string.IsNullOrEmpty(Name) ? $"Material {color}" : Name;
}
