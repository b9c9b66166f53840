using System.Numerics;
using Raylib_cs;
using Vantor.Desktop.Rendering.Surfaces;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Lighting in world space: one sun, a hemisphere ambient (sky colour from above, ground colour from below), the
/// surface texture times the vertex and material colour, an emission term, a highlight for glossy surfaces
/// (paint, glass, lit per pixel), lit windows at night and linear distance fog, all in linear light. Gamma is
/// 2.0 (square in, square root out): on the software rasteriser pow() costs more than the rest of the shader.
/// Programs come per draw (model matrix uniform) and in world space (merged geometry), each matte or glossy.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // The software rasteriser is fill-bound and pays for every value interpolated across a triangle, so matte
    // surfaces are lit per vertex: sun, hemisphere ambient and fog (view depth is linear) come out exactly as per
    // pixel on the flat faces that make up nearly every matte surface, and within a hair on the finely segmented
    // curved ones. Per pixel there is only the texture. Glossy surfaces (paint, glass) are lit per pixel, with the
    // sun's highlight and the sky's sheen, which per vertex would smear across a whole face.
    private const string Fragment = """
        #version 330
        in vec2 vUV;
        in vec4 vColor;
        in vec3 vAdd;
        in float vClear;
        #ifdef GLOSS
        in vec3 vNormal;
        in vec3 vView;
        in vec3 vBase;
        #endif
        uniform sampler2D texture0;
        uniform float gloss;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 windowGlow;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, vUV);
        #ifdef GLOSS
            vec3 n = normalize(vNormal);
            vec3 v = normalize(vView);
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 light = mix(groundAmbient, skyAmbient, 0.5 + 0.5 * n.y) + sunColor * sun;
            // Blinn highlight, the power of 32 by squaring (pow is slow here), and a little sky at a glancing angle.
            float h = max(dot(n, normalize(v - sunDirection)), 0.0);
            h *= h; h *= h; h *= h; h *= h; h *= h;
            float rim = 1.0 - max(dot(n, v), 0.0);
            vec3 c = (t.rgb * t.rgb * vBase * light + gloss * (sunColor * (h * sign(sun)) + skyAmbient * (0.25 * rim * rim * rim))) * vClear + vAdd;
        #else
            vec3 c = t.rgb * t.rgb * vColor.rgb + vAdd;
        #endif
            c += windowGlow * ((1.0 - t.a) * vClear);
            finalColor = vec4(sqrt(c), vColor.a);
        }
        """;

    private const string VertexTemplate = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec2 uvScale;
        uniform vec3 cameraPosition;
        uniform vec3 cameraForward;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec3 fogRange; // start, end, on (0 or 1)
        out vec2 vUV;
        out vec4 vColor;
        out vec3 vAdd;
        out float vClear;
        #ifdef GLOSS
        out vec3 vNormal;
        out vec3 vView;
        out vec3 vBase;
        #endif
        void main()
        {
            vec3 position = WORLD_POSITION;
            vec3 n = normalize(WORLD_NORMAL);
            vec4 color = vertexColor * colDiffuse;
            vec3 base = color.rgb * color.rgb;
            vUV = vertexTexCoord * uvScale;
            float depth = dot(position - cameraPosition, cameraForward);
            float fog = fogRange.z * clamp((depth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            vClear = 1.0 - fog;
            vAdd = emission * vClear + fogColor * fog;
            vec3 light = mix(groundAmbient, skyAmbient, 0.5 + 0.5 * n.y) + sunColor * max(dot(n, -sunDirection), 0.0);
            vColor = vec4(base * light * vClear, color.a);
        #ifdef GLOSS
            vNormal = n;
            vView = cameraPosition - position;
            vBase = base;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly string Vertex = VertexTemplate
        .Replace("WORLD_POSITION", "vec3(matModel * vec4(vertexPosition, 1.0))", StringComparison.Ordinal)
        .Replace("WORLD_NORMAL", "vec3(matNormal * vec4(vertexNormal, 0.0))", StringComparison.Ordinal);

    // Merged batches are in world space already: no model transform to apply.
    private static readonly string WorldVertex = VertexTemplate
        .Replace("WORLD_POSITION", "vertexPosition", StringComparison.Ordinal)
        .Replace("WORLD_NORMAL", "vertexNormal", StringComparison.Ordinal);

    private readonly Program[] programs;

    public LitShader()
    {
        programs = new[]
        {
            new Program(Raylib.LoadShaderFromMemory(Vertex, Fragment)),
            new Program(Raylib.LoadShaderFromMemory(WorldVertex, Fragment)),
            new Program(Raylib.LoadShaderFromMemory(Glossy(Vertex), Glossy(Fragment))),
            new Program(Raylib.LoadShaderFromMemory(Glossy(WorldVertex), Glossy(Fragment))),
        };
    }

    public bool IsValid => programs.All(p => Raylib.IsShaderValid(p.Shader));

    /// <summary>For a mesh drawn at its own pose.</summary>
    public Program Single => programs[0];

    /// <summary>For geometry already in world space (drawn with an identity model matrix).</summary>
    public Program WorldSpace => programs[1];

    /// <summary>The program for a surface: with the highlight only where it is glossy, so matte pixels never pay for it.</summary>
    public Program For(bool worldSpace, float gloss) => programs[(worldSpace ? 1 : 0) + (gloss > 0f ? 2 : 0)];

    /// <summary>Scene-wide values, once per camera.</summary>
    public void SetScene(in SceneLighting lighting, Vector3 cameraPosition, Vector3 cameraForward)
    {
        foreach (Program p in programs)
        {
            p.SetScene(lighting, cameraPosition, cameraForward);
        }
    }

    private static string Glossy(string source) => source.Replace("#version 330", "#version 330\n#define GLOSS", StringComparison.Ordinal);

    public static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.X * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Y * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Z * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.W * 255f), 0, 255));

    public void Dispose()
    {
        foreach (Program p in programs)
        {
            p.Dispose();
        }
    }

    /// <summary>One compiled program with its material and uniform locations.</summary>
    internal sealed class Program : IDisposable
    {
        private readonly int sunDirection;
        private readonly int sunColor;
        private readonly int skyAmbient;
        private readonly int groundAmbient;
        private readonly int windowGlow;
        private readonly int cameraPosition;
        private readonly int cameraForward;
        private readonly int fogColor;
        private readonly int fogRange;
        private readonly int emission;
        private readonly int gloss;
        private readonly int uvScale;
        private Material material;

        public Program(Shader shader)
        {
            Shader = shader;
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
            sunColor = Raylib.GetShaderLocation(shader, "sunColor");
            skyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient");
            groundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient");
            windowGlow = Raylib.GetShaderLocation(shader, "windowGlow");
            cameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
            cameraForward = Raylib.GetShaderLocation(shader, "cameraForward");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fogRange = Raylib.GetShaderLocation(shader, "fogRange");
            emission = Raylib.GetShaderLocation(shader, "emission");
            gloss = Raylib.GetShaderLocation(shader, "gloss");
            uvScale = Raylib.GetShaderLocation(shader, "uvScale");
        }

        public Shader Shader { get; }

        public Material Material => material;

        public void SetScene(in SceneLighting l, Vector3 camera, Vector3 forward)
        {
            Raylib.SetShaderValue(Shader, cameraForward, forward, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, sunDirection, l.SunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, sunColor, l.SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, skyAmbient, l.SkyAmbient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, groundAmbient, l.GroundAmbient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, windowGlow, l.WindowGlow, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, cameraPosition, camera, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogColor, l.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogRange, new Vector3(l.FogStart, l.FogEnd, l.FogEnabled ? 1f : 0f), ShaderUniformDataType.Vec3);
        }

        /// <summary>Colour, texture, emission and gloss of the next draws.</summary>
        public void SetSurface(Vector4 color, TextureSet.Surface surface, Vector3 emissionColor, float glossiness)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(color);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = surface.Texture;
            Raylib.SetShaderValue(Shader, uvScale, surface.UvScale, ShaderUniformDataType.Vec2);
            // Emission is given in display colour; light adds in linear space.
            Raylib.SetShaderValue(Shader, emission, emissionColor * emissionColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, gloss, glossiness, ShaderUniformDataType.Float);
        }

        public void Dispose()
        {
            // The material's maps are raylib's; unloading the shader is ours.
            Raylib.UnloadShader(Shader);
        }
    }
}
