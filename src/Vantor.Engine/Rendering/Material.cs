using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Surface look of a mesh renderer: a flat colour (multiplied with the mesh's vertex colours) and an emission
/// colour added after lighting (tail lights, flames). Every instantiated copy of an object gets its own copy, so
/// brightening one car's tail lights leaves the other cars alone; renderers built together in one scene may share one.
/// </summary>
public sealed class Material : ICopiedPerInstance
{
    private Vector4 color;
    private Vector4 emission;

    public Material(Vector4? color = null, Vector4? emission = null, string name = "")
    {
        this.color = color ?? Palette.White;
        this.emission = emission ?? Vector4.Zero;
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

    /// <summary>Grows on every change, so the host can tell when a batch that uses this material must be rebuilt.</summary>
    public int Version { get; private set; }

    public Material Clone() => new(color, emission, Name);

    object ICopiedPerInstance.CopyForInstance() => Clone();

    public override string ToString() => string.IsNullOrEmpty(Name) ? $"Material {color}" : Name;
}
