using System.Numerics;

namespace Vantor.Desktop.Rendering;

/// <summary>Light and fog of the scene being drawn, in the shader's terms (linear RGB, sun intensity applied).</summary>
internal readonly record struct SceneLighting(
    Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient, bool FogEnabled, Vector3 FogColor, float FogStart, float FogEnd)
{
    public static SceneLighting Default => new(Vector3.Normalize(new Vector3(-0.35f, -1f, 0.5f)), new Vector3(1f, 0.96f, 0.88f),
        new Vector3(0.42f, 0.45f, 0.52f), false, new Vector3(0.7f, 0.78f, 0.86f), 150f, 600f);
}
