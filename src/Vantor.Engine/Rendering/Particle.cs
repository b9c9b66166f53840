using System.Numerics;

namespace Vantor.Engine.Rendering;

/// <summary>One live particle in world space, as the host draws it (a camera-facing square of <see cref="Size"/>).</summary>
public struct Particle
{
    public Vector3 Position { get; internal set; }

    public Vector3 Velocity { get; internal set; }

    /// <summary>Current colour: the start colour with alpha faded by age.</summary>
    public Vector4 Color { get; internal set; }

    /// <summary>The system's start colour when this particle was emitted.</summary>
    public Vector4 StartColor { get; internal set; }

    public float Size { get; internal set; }

    public float StartSize { get; internal set; }

    /// <summary>Seconds since emission.</summary>
    public float Age { get; internal set; }

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime { get; internal set; }
}
