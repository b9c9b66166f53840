namespace Vantor.Engine.Audio;

/// <summary>How a 3D source's level falls between its minimum and maximum distance (silent beyond the maximum in both).</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance (minimum / distance), bent down to reach exactly 0 at the maximum distance.</summary>
    Logarithmic = 0,

    /// <summary>Straight from full level at the minimum distance to 0 at the maximum.</summary>
    Linear = 1,
}
