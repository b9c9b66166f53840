using System.Numerics;
using System.Runtime.CompilerServices;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Scene-level lighting: one directional light (the sun), an ambient colour and linear distance fog. Each scene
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

    public Vector4 AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f, 1f);

    public bool FogEnabled { get; set; }

    public Vector4 FogColor { get; set; } = new(0.7f, 0.78f, 0.86f, 1f);

    /// <summary>Distance from the camera where fog begins, in metres.</summary>
    public float FogStart { get; set; } = 150f;

    /// <summary>Distance where fog hides everything, in metres.</summary>
    public float FogEnd { get; set; } = 600f;
}
