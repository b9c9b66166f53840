using System.Numerics;
using Raylib_cs;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// One directional light, an ambient term, an emission term and linear distance fog, in world space. Two
/// programs share the fragment stage: per draw (model matrix uniform) and world space (merged geometry).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Lit per vertex: the procedural meshes are mostly flat-faced and the light is directional, so this matches
    // per-pixel lighting on flat faces at a fraction of the software rasteriser's cost. Fog goes by view depth,
    // which is linear across a triangle, so interpolating it is exact even over a ground plane's few big triangles.
    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in float fragDepth;
        uniform vec3 fogColor;
        uniform vec3 fogRange; // start, end, on (0 or 1)
        out vec4 finalColor;
        void main()
        {
            float fog = fogRange.z * clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;

    private const string VertexTemplate = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform vec3 cameraForward;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
            vec3 position = WORLD_POSITION;
            vec3 normal = normalize(WORLD_NORMAL);
            vec4 base = colDiffuse * vertexColor;
            float diffuse = max(dot(normal, -sunDirection), 0.0);
            fragColor = vec4(base.rgb * (ambientColor + sunColor * diffuse) + emission, base.a);
            fragDepth = dot(position - cameraPosition, cameraForward);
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

    private readonly Program single;
    private readonly Program worldSpace;

    public LitShader()
    {
        single = new Program(Raylib.LoadShaderFromMemory(Vertex, Fragment));
        worldSpace = new Program(Raylib.LoadShaderFromMemory(WorldVertex, Fragment));
    }

    public bool IsValid => Raylib.IsShaderValid(single.Shader) && Raylib.IsShaderValid(worldSpace.Shader);

    public Material Single => single.Material;

    /// <summary>For geometry already in world space (drawn with an identity model matrix).</summary>
    public Material WorldSpace => worldSpace.Material;

    /// <summary>Scene-wide values, once per camera.</summary>
    public void SetScene(in SceneLighting lighting, Vector3 cameraPosition, Vector3 cameraForward)
    {
        single.SetScene(lighting, cameraPosition, cameraForward);
        worldSpace.SetScene(lighting, cameraPosition, cameraForward);
    }

    /// <summary>Colour and emission of the next draws of one program.</summary>
    public static void SetSurface(Material material, Vector4 color, Vector3 emission)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(color);
        int location = Raylib.GetShaderLocation(material.Shader, "emission");
        Raylib.SetShaderValue(material.Shader, location, emission, ShaderUniformDataType.Vec3);
    }

    public static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.X * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Y * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Z * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.W * 255f), 0, 255));

    public void Dispose()
    {
        single.Dispose();
        worldSpace.Dispose();
    }

    private sealed class Program : IDisposable
    {
        private readonly int sunDirection;
        private readonly int sunColor;
        private readonly int ambientColor;
        private readonly int cameraPosition;
        private readonly int cameraForward;
        private readonly int fogColor;
        private readonly int fogRange;

        public Program(Shader shader)
        {
            Shader = shader;
            Material material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            Material = material;
            sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
            sunColor = Raylib.GetShaderLocation(shader, "sunColor");
            ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
            cameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
            cameraForward = Raylib.GetShaderLocation(shader, "cameraForward");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        }

        public Shader Shader { get; }

        public Material Material { get; }

        public void SetScene(in SceneLighting l, Vector3 camera, Vector3 forward)
        {
            Raylib.SetShaderValue(Shader, cameraForward, forward, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, sunDirection, l.SunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, sunColor, l.SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, ambientColor, l.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, cameraPosition, camera, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogColor, l.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogRange, new Vector3(l.FogStart, l.FogEnd, l.FogEnabled ? 1f : 0f), ShaderUniformDataType.Vec3);
        }

        public void Dispose()
        {
            // The material's maps are raylib's; unloading the shader is ours.
            Raylib.UnloadShader(Shader);
        }
    }
}
