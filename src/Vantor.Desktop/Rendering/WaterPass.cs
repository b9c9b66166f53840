/*
 * Draws pieces of water through one shader of its own, which works out ripple, sky tint, sun
 * highlight, fog and shore fade per pixel. SetScene loads what all pieces share (time, camera,
 * light, fog and the ripple texture), and the values stay in the shader and material until it is
 * called again. Draw then adds one piece's colour, half extent and pose, so SetScene has to run
 * first in a frame. Blending and depth state are not set here; the caller has to arrange them,
 * along with the camera matrices.
 */
using System.Numerics;
using Raylib_cs;
using Vantor.Desktop.Rendering.Surfaces;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Water surfaces, drawn after the sky and blended: a drifting ripple texture and running sines bend the normal, the sky shows in it at a glancing angle (Fresnel), the sun leaves a highlight,
/// and the surface turns clear towards the edges of its piece, so a canal's shore does not end in a hard line.
/// </summary>
internal sealed unsafe class WaterPass : IDisposable
{
    /// <summary>
    /// The texture coordinate carries the vertex's place in metres from the piece's centre, not a
    /// 0..1 picture coordinate; the shore fade depends on that. Ripples use world position instead,
    /// so neighbouring pieces at one height share an unbroken pattern.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 vPos;
        out vec2 vLocal;
        void main()
        {
            vPos = vec3(matModel * vec4(vertexPosition, 1.0));
            vLocal = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Colour is squared on entry and square-rooted on exit, so light adds up in roughly linear
    /// space: an input of 0.5 is lit as 0.25. The fourth power of the glancing term sets the
    /// horizon's share, from 0.15 looking straight down to 0.85 edge-on. Six squarings raise the
    /// highlight to the 64th power, which keeps it small. The shore fade spans 1.5 metres: at the
    /// very edge a quarter of the alpha remains, and 0.75 metres in it is 0.25 + 0.75 * 0.5 =
    /// 0.625.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 vPos;
        in vec2 vLocal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float time;
        uniform vec2 halfSize;
        uniform vec3 cameraPosition;
        uniform vec3 cameraForward;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 horizon;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        out vec4 finalColor;
        void main()
        {
            // One ripple texture, read along a drifting path and bent by a running sine: moving water at one fetch.
            vec2 p = vPos.xz;
            float a = texture(texture0, p * 0.09 + time * vec2(0.021, 0.013) + 0.02 * sin(p.yx * 0.35 + time * 1.1)).r;
            vec3 n = vec3((a - 0.5) * 0.6 + 0.04 * sin(p.x * 0.8 + time * 1.7), 1.0, (0.5 - a) * 0.5 + 0.04 * cos(p.y * 0.7 + time * 1.3));
            vec3 toEye = cameraPosition - vPos;
            vec3 v = normalize(toEye);
            float f = 1.0 - max(dot(n, v), 0.0);
            float f2 = f * f; float fres = f2 * f2;
            vec3 water = colDiffuse.rgb * colDiffuse.rgb;
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 c = water * (skyAmbient + sunColor * (0.4 * sun)) * (0.85 + 0.3 * a);
            c = mix(c, horizon, 0.15 + 0.7 * fres);
            float h = max(dot(n, normalize(v - sunDirection)), 0.0);
            h *= h; h *= h; h *= h; h *= h; h *= h; h *= h;
            c += sunColor * (1.5 * h);
            float fog = fogRange.z * clamp((dot(toEye, -cameraForward) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            c = mix(c, fogColor, fog);
            // Clear towards the piece's edges (local metres from its centre), cloudier at a glancing angle.
            vec2 edge = halfSize - abs(vLocal);
            float shore = clamp(min(edge.x, edge.y) / 1.5, 0.0, 1.0);
            float alpha = mix(colDiffuse.a, 1.0, fres) * (0.25 + 0.75 * shore);
            finalColor = vec4(sqrt(c), alpha);
        }
        """;

    private readonly Shader shader;
    private Material material;
    /// <summary>
    /// Uniform locations, looked up once by name. The matrices, texture0 and colDiffuse are missing
    /// here because raylib binds those names itself when drawing a mesh.
    /// </summary>
    private readonly int time, halfSize, cameraPosition, cameraForward, sunDirection, sunColor, skyAmbient, horizon, fogColor, fogRange;

    public WaterPass()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        time = Raylib.GetShaderLocation(shader, "time");
        halfSize = Raylib.GetShaderLocation(shader, "halfSize");
        cameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
        cameraForward = Raylib.GetShaderLocation(shader, "cameraForward");
        sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        skyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient");
        horizon = Raylib.GetShaderLocation(shader, "horizon");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
    }

    public bool IsValid => Raylib.IsShaderValid(shader);

    public void SetScene(in SceneLighting l, Vector3 eye, Vector3 forward, float seconds, TextureSet.Surface ripples)
    {
        Raylib.SetShaderValue(shader, time, seconds, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, cameraPosition, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, cameraForward, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunDirection, l.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunColor, l.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, skyAmbient, l.SkyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, horizon, l.Horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColor, l.FogColor, ShaderUniformDataType.Vec3);
        // The third component switches fog: 0 multiplies the fog amount away, so the shader needs
        // no branch.
        Raylib.SetShaderValue(shader, fogRange, new Vector3(l.FogStart, l.FogEnd, l.FogEnabled ? 1f : 0f), ShaderUniformDataType.Vec3);
        // Only the texture is taken; the surface's UvScale is not used, as the shader fixes its
        // own 0.09 repeats per metre, about 11 metres each.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = ripples.Texture;
    }

    /// <summary>One water mesh at its pose; <paramref name="half"/> is its half extent in its own X and Z.</summary>
    public int Draw(GpuMesh mesh, Matrix4x4 pose, Vector4 color, Vector2 half)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = LitShader.ToColor(color);
        // DrawMesh draws at once instead of batching, so each piece can change this value and the
        // colour without disturbing the one before.
        Raylib.SetShaderValue(shader, halfSize, half, ShaderUniformDataType.Vec2);
        Matrix4x4 transform = ViewSetup.ToRaylib(pose);
        foreach (Raylib_cs.Mesh chunk in mesh.Chunks)
        {
            Raylib.DrawMesh(chunk, material, transform);
        }
        // One draw call per chunk, so this is the number of calls made, 0 for a mesh without
        // chunks.
        return mesh.Chunks.Count;
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
