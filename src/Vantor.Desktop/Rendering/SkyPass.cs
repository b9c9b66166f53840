using System.Numerics;
using Raylib_cs;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// The sky, drawn after the opaque geometry as a screen grid at the far plane, so only the pixels nothing else
/// covered are shaded: a gradient from the horizon (the fog colour, so distant geometry melts into it) to the
/// zenith, the sun's disc and glow, and at night stars and a moon in the sun's place.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    // The gradient is smooth, so it is worked out per vertex of a screen grid and the pixels only interpolate it:
    // a per-pixel sky cost as much as all the lit geometry. The sun's disc and glow are a billboard drawn after it;
    // stars are small quads. All in linear light, encoded with a square root.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 halfView; // tan(fov / 2) times aspect, tan(fov / 2)
        uniform vec3 sunDirection;
        uniform vec3 glowColor;
        uniform vec3 zenith;
        uniform vec3 horizon;
        out vec3 vColor;
        void main()
        {
            vec3 d = normalize(camForward + camRight * (vertexPosition.x * halfView.x) + camUp * (vertexPosition.y * halfView.y));
            vec3 c = mix(horizon, zenith, sqrt(max(d.y, 0.0)));
            c *= 1.0 - 0.25 * clamp(-d.y * 4.0, 0.0, 1.0);
            float s = max(dot(d, -sunDirection), 0.0);
            float s2 = s * s; float s4 = s2 * s2; float s8 = s4 * s4;
            c += glowColor * s8;
            vColor = sqrt(c);
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 vColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(vColor, 1.0); }
        """;

    private const int Columns = 24;
    private const int Rows = 16;

    private readonly Shader shader;
    private readonly int camRight, camUp, camForward, halfView, sunDirection, glowColor, zenith, horizon;
    private readonly Texture2D glow;
    private readonly Vector3[] stars;

    public SkyPass()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        camRight = Raylib.GetShaderLocation(shader, "camRight");
        camUp = Raylib.GetShaderLocation(shader, "camUp");
        camForward = Raylib.GetShaderLocation(shader, "camForward");
        halfView = Raylib.GetShaderLocation(shader, "halfView");
        sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        glowColor = Raylib.GetShaderLocation(shader, "glowColor");
        zenith = Raylib.GetShaderLocation(shader, "zenith");
        horizon = Raylib.GetShaderLocation(shader, "horizon");
        glow = GlowTexture();
        // A fixed scatter of stars over the upper sky (seeded, so every night is the same).
        var random = new Random(1234);
        stars = new Vector3[400];
        for (int i = 0; i < stars.Length; i++)
        {
            float y = 0.08f + (0.92f * MathF.Sqrt((float)random.NextDouble()));
            float a = (float)random.NextDouble() * MathF.PI * 2f;
            float r = MathF.Sqrt(1f - (y * y));
            stars[i] = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
        }
    }

    private static unsafe Texture2D GlowTexture()
    {
        const int Side = 128;
        var rgba = new byte[Side * Side * 4];
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                float dx = ((x + 0.5f) / Side * 2f) - 1f, dy = ((y + 0.5f) / Side * 2f) - 1f;
                float r = MathF.Sqrt((dx * dx) + (dy * dy));
                // A hard disc (a tenth of the quad) inside a soft halo.
                float disc = Math.Clamp((0.1f - r) / 0.015f, 0f, 1f);
                float halo = MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 3f) * 0.5f;
                float a = MathF.Min(1f, disc + halo);
                int at = ((y * Side) + x) * 4;
                rgba[at] = rgba[at + 1] = rgba[at + 2] = 255;
                rgba[at + 3] = (byte)(a * 255f);
            }
        }
        Image im = Raylib.GenImageColor(Side, Side, Color.Blank);
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, (IntPtr)im.Data, rgba.Length);
        Texture2D texture = Raylib.LoadTextureFromImage(im);
        Raylib.UnloadImage(im);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public bool IsValid => Raylib.IsShaderValid(shader);

    /// <summary>Inside a 3D view, after the opaque geometry (depth test on, the sky sits at depth 1).</summary>
    public void Draw(in SceneLighting l, Vector3 eye, Quaternion rotation, float fieldOfViewDegrees, float farClip, int width, int height)
    {
        float tan = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        Raylib.SetShaderValue(shader, camRight, Vector3.Transform(Vector3.UnitX, rotation), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, camUp, Vector3.Transform(Vector3.UnitY, rotation), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, camForward, Vector3.Transform(Vector3.UnitZ, rotation), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, halfView, new Vector2(tan * width / Math.Max(1, height), tan), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, sunDirection, l.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, glowColor, l.Night ? new Vector3(0.02f, 0.025f, 0.04f) : l.SunColor * 0.3f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, zenith, l.Zenith, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, horizon, l.Horizon, ShaderUniformDataType.Vec3);
        Rlgl.DrawRenderBatchActive();
        // The view's mirror flips which side GL calls front; screen quads should never be culled.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int r = 0; r < Rows; r++)
        {
            float y0 = -1f + (2f * r / Rows), y1 = -1f + (2f * (r + 1) / Rows);
            for (int c = 0; c < Columns; c++)
            {
                float x0 = -1f + (2f * c / Columns), x1 = -1f + (2f * (c + 1) / Columns);
                Rlgl.Vertex3f(x0, y0, 0f);
                Rlgl.Vertex3f(x1, y0, 0f);
                Rlgl.Vertex3f(x1, y1, 0f);
                Rlgl.Vertex3f(x0, y1, 0f);
            }
        }
        Rlgl.End();
        Raylib.EndShaderMode();

        // Sun (or moon) and stars: far billboards around the eye, blended over the sky only (depth test on).
        Rlgl.EnableColorBlend();
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation), up = Vector3.Transform(Vector3.UnitY, rotation);
        float far = farClip * 0.9f;
        Vector3 toSun = -l.SunDirection;
        if (toSun.Y > -0.1f)
        {
            Rlgl.SetTexture(glow.Id);
            Rlgl.Begin(DrawMode.Quads);
            Vector3 tint = l.Night ? new Vector3(0.85f, 0.88f, 1f) : Vector3.Min(Vector3.One, l.SunColor + new Vector3(0.35f));
            Rlgl.Color4ub((byte)(tint.X * 255f), (byte)(tint.Y * 255f), (byte)(tint.Z * 255f), 255);
            Billboard(eye + (toSun * far), right, up, far * (l.Night ? 0.12f : 0.22f));
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
        }
        if (l.Night)
        {
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(230, 235, 255, 255);
            foreach (Vector3 star in stars)
            {
                Billboard(eye + (star * far), right, up, far * 0.0022f);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Billboard(Vector3 centre, Vector3 right, Vector3 up, float half)
    {
        Vector3 r = right * half, u = up * half;
        Corner(centre - r - u, 0f, 1f);
        Corner(centre + r - u, 1f, 1f);
        Corner(centre + r + u, 1f, 0f);
        Corner(centre - r + u, 0f, 0f);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(glow);
        Raylib.UnloadShader(shader);
    }
}
