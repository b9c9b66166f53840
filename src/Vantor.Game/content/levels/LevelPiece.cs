using System.Numerics;

namespace Vantor.Content;

/// <summary>One piece of a level as the file describes it.</summary>
public sealed class LevelPiece
{
    public PieceKind Kind { get; init; }

    /// <summary>Object name in the scene; defaults to the kind and its index.</summary>
    public string Name { get; init; } = string.Empty;

    /// <summary>Where in the file the piece is ("pieces[3]"), for later error messages.</summary>
    public string Place { get; init; } = string.Empty;

    public Vector3 Position { get; init; }

    /// <summary>Rotation about the vertical axis in degrees (positive turns right).</summary>
    public float Yaw { get; init; }

    /// <summary>Rotation about the piece's own right axis in degrees (tilted slabs).</summary>
    public float Pitch { get; init; }

    /// <summary>Full size (width X, height Y, length Z) for box-like pieces.</summary>
    public Vector3 Size { get; init; }

    /// <summary>RGBA 0..1.</summary>
    public Vector4 Color { get; init; } = Vector4.One;

    /// <summary>Loops: radius of the inner surface; the ocean: half the side of the plane.</summary>
    public float Radius { get; init; }

    /// <summary>Loops: the sideways shift of the exit relative to the entry, so the car clears the entry track.</summary>
    public float Offset { get; init; }

    /// <summary>Surface texture name (<see cref="Vantor.Engine.Rendering.Textures"/>); empty for a plain colour.</summary>
    public string Material { get; internal set; } = string.Empty;

    /// <summary>Decor: "box", "cylinder" or "sphere".</summary>
    public string Shape { get; init; } = "box";

    /// <summary>Decor: whether it has a collider (scenery is solid unless the file says otherwise).</summary>
    public bool Solid { get; init; } = true;

    public float MaxDistance { get; init; } = 25f;

    public float MoveDistance { get; init; } = 30f;

    public float YDisplacement { get; init; } = 5f;

    public float YTarget { get; init; }
}
