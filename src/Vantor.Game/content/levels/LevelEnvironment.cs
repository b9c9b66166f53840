using System.Numerics;

namespace Vantor.Content;

/// <summary>Light, sky and fog of a level.</summary>
public sealed class LevelEnvironment
{
    /// <summary>Sky colour at the horizon (and the camera's clear colour).</summary>
    public Vector4 Sky { get; init; } = new(0.55f, 0.72f, 0.92f, 1f);

    /// <summary>Sky colour straight up; null derives a deeper shade of <see cref="Sky"/>.</summary>
    public Vector4? SkyTop { get; init; }

    /// <summary>A night sky with stars, and lit windows.</summary>
    public bool Night { get; init; }

    public Vector4 Ambient { get; init; } = new(0.35f, 0.38f, 0.45f, 1f);

    /// <summary>Direction the sunlight travels (normalised when read).</summary>
    public Vector3 SunDirection { get; init; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    public Vector4 SunColor { get; init; } = new(1f, 0.96f, 0.88f, 1f);

    public Vector4 FogColor { get; init; } = new(0.62f, 0.74f, 0.88f, 1f);

    public float FogStart { get; init; } = 80f;

    public float FogEnd { get; init; } = 450f;
}
