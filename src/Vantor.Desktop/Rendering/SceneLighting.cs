using System.Numerics;
using Vantor.Engine.Rendering;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Light, fog and sky of the scene being drawn, in the shaders' terms: linear RGB (the settings' display colours
/// squared, gamma 2.0), sun intensity applied.
/// </summary>
internal readonly record struct SceneLighting(
    Vector3 SunDirection, Vector3 SunColor, Vector3 SkyAmbient, Vector3 GroundAmbient, Vector3 WindowGlow,
    bool FogEnabled, Vector3 FogColor, float FogStart, float FogEnd, Vector3 Zenith, Vector3 Horizon, bool Night)
{
    /// <summary>Light of lit windows at night (linear).</summary>
    private static readonly Vector3 NightWindows = new(1.25f, 0.9f, 0.45f);

    public static SceneLighting From(RenderSettings s) => new(
        s.SunDirection,
        Linear(s.SunColor) * s.SunIntensity,
        Linear(s.AmbientColor),
        Linear(s.GroundAmbientColor),
        s.Night ? NightWindows : Vector3.Zero,
        s.FogEnabled,
        Linear(s.FogColor),
        s.FogStart,
        s.FogEnd,
        Linear(s.SkyColor),
        Linear(s.FogEnabled ? s.FogColor : s.HorizonColor),
        s.Night);

    private static Vector3 Linear(Vector4 c) => new(c.X * c.X, c.Y * c.Y, c.Z * c.Z);
}
