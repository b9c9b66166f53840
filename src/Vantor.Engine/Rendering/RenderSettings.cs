using System.Numerics;
using System.Runtime.CompilerServices;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Scene-level lighting: one directional light (the sun), a hemisphere ambient (sky colour from above, ground
/// colour from below), linear distance fog and the sky (a gradient from horizon to zenith with the sun, or a
/// night sky with stars, where building windows light up). Each scene
/// has its own, set by its builder (<c>RenderSettings.For(scene).FogEnabled = true</c>); the host uses the
/// active scene's.
/// </summary>
public sealed class RenderSettings
{
    private static readonly ConditionalWeakTable<Scene, RenderSettings> PerScene = new();
    private Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.5f));

    /// <summary>The settings of a scene, created with defaults on first use.</summary>
    public static RenderSettings For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return PerScene.GetValue(scene, static _ => new RenderSettings());
    }

    /// <summary>The active scene's settings (defaults when no scene is loaded).</summary>
    public static RenderSettings Active => GameEngine.Current.Rendering.Settings;

    /// <summary>Direction the sunlight travels (pointing from the sun towards the ground); kept normalised.</summary>
    public Vector3 SunDirection
    {
        get => sunDirection;
        set
        {
            Vector3 n = Mathx.Normalized(value);
            if (n != Vector3.Zero)
            {
                sunDirection = n;
            }
        }
    }

    public Vector4 SunColor { get; set; } = new(1f, 0.96f, 0.88f, 1f);

    public float SunIntensity { get; set; } = 1f;

    /// <summary>Ambient light arriving from above (the sky half of the hemisphere).</summary>
    public Vector4 AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f, 1f);

    /// <summary>Ambient light bounced up from the ground (the lower half of the hemisphere).</summary>
    public Vector4 GroundAmbientColor { get; set; } = new(0.22f, 0.2f, 0.18f, 1f);

    /// <summary>Sky colour straight up.</summary>
    public Vector4 SkyColor { get; set; } = new(0.24f, 0.46f, 0.82f, 1f);

    /// <summary>Sky colour at the horizon; the fog fades into it.</summary>
    public Vector4 HorizonColor { get; set; } = new(0.7f, 0.8f, 0.9f, 1f);

    /// <summary>A night sky: stars, a moon where the sun would be, and lit windows.</summary>
    public bool Night { get; set; }

    public bool FogEnabled { get; set; }

    public Vector4 FogColor { get; set; } = new(0.7f, 0.78f, 0.86f, 1f);

    /// <summary>Distance from the camera where fog begins, in metres.</summary>
    public float FogStart { get; set; } = 150f;

    /// <summary>Distance where fog hides everything, in metres.</summary>
    public float FogEnd { get; set; } = 600f;
}
