using System.Numerics;
using Raylib_cs;
using Vantor.Desktop.Rendering.Surfaces;
using Vantor.Engine.Rendering;
using EngineCamera = Vantor.Engine.Rendering.Camera;
using EngineMesh = Vantor.Engine.Rendering.Mesh;
using Material = Vantor.Engine.Rendering.Material;
using BoundingBox = Vantor.Engine.Rendering.BoundingBox;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Draws the engine's 3D scene: static renderers merged into a few batches once, small moving ones merged
/// each frame, large ones per draw, then contact shadows, the sky where nothing was drawn, water and translucent
/// surfaces back to front, then particles and trails.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly LitShader shader = new();
    private readonly SkyPass sky = new();
    private readonly WaterPass water = new();
    private readonly ShadowDrawer shadows = new();
    private readonly TextureSet textures = new();
    private readonly MeshCache meshes = new();
    private readonly Dictionary<SurfaceKey, DynamicBatch> dynamicBatches = new();
    private readonly List<(float Distance, MeshRenderer Renderer)> translucent = new();
    private readonly List<(float Distance, StaticBatch.Group Group)> visibleGroups = new();
    private readonly List<EngineCamera> cameraOrder = new();
    private readonly ParticleDrawer particles = new();
    private readonly TrailDrawer trails = new();
    private StaticBatch? staticBatch;
    private long staticSignature = long.MinValue;

    public SceneRenderer()
    {
        if (!shader.IsValid || !sky.IsValid || !water.IsValid)
        {
            throw new InvalidOperationException("A scene shader did not compile; see the log.");
        }
    }

    /// <summary>Draw calls issued in the last frame (immediate-mode batches not counted).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame by mesh draws.</summary>
    public long Triangles { get; private set; }

    /// <summary>Draw calls of the merged static geometry.</summary>
    public int StaticDrawCalls => staticBatch?.DrawCalls ?? 0;

    /// <summary>Contact shadows drawn in the last frame.</summary>
    public int Shadows { get; private set; }

    /// <summary>
    /// Clears to the first camera's sky and draws the scene once per camera, lowest depth first;
    /// <paramref name="inMainView"/> draws more into the main camera's view (world-space canvases).
    /// </summary>
    public void Draw(RenderWorld world, int width, int height, float seconds, Action? inMainView = null)
    {
        DrawCalls = 0;
        Triangles = 0;
        Shadows = 0;
        cameraOrder.Clear();
        cameraOrder.AddRange(world.Cameras);
        // Stable: equal depths keep the order the cameras went live in.
        List<EngineCamera> ordered = cameraOrder.OrderBy(c => c.Depth).ToList();
        Raylib.ClearBackground(ordered.Count > 0 ? LitShader.ToColor(ordered[0].ClearColor) : new Color(20, 20, 24, 255));
        if (ordered.Count == 0)
        {
            return;
        }
        RefreshStatic(world);
        SceneLighting lighting = SceneLighting.From(world.Settings);
        float aspect = height > 0 ? width / (float)height : 1f;
        EngineCamera? main = world.MainCamera;
        for (int i = 0; i < ordered.Count; i++)
        {
            EngineCamera camera = ordered[i];
            DrawCamera(world, camera, lighting, aspect, width, height, seconds, withSky: i == 0,
                ReferenceEquals(camera, main) ? inMainView : null);
        }
        meshes.EndFrame();
    }

    private void DrawCamera(RenderWorld world, EngineCamera camera, in SceneLighting lighting, float aspect, int width, int height,
        float seconds, bool withSky, Action? extra)
    {
        Vector3 eye = camera.Transform.Position;
        Quaternion rotation = camera.Transform.Rotation;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        ViewSetup.Begin(eye, rotation, camera.FieldOfView, camera.NearClip, camera.FarClip, aspect);
        shader.SetScene(lighting, eye, forward);
        var frustum = new ViewFrustum(eye, rotation, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);

        // Opaque surfaces replace what is behind them: blending would only cost time.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Near to far, so the depth test turns away hidden pixels before they are shaded: the moving things first
        // (the car covers the road under it), then the level's groups by distance. On the software rasteriser a
        // street of buildings drawn back to front shades the same pixels several times over.
        DrawDynamic(world, frustum, eye);
        if (staticBatch is not null)
        {
            visibleGroups.Clear();
            foreach (StaticBatch.Group group in staticBatch.Groups)
            {
                if (frustum.Intersects(group.Center, group.Radius))
                {
                    visibleGroups.Add((Vector3.DistanceSquared(group.Center, eye), group));
                }
            }
            visibleGroups.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
            foreach ((_, StaticBatch.Group group) in visibleGroups)
            {
                LitShader.Program program = shader.For(worldSpace: true, group.Surface.Gloss);
                program.SetSurface(Vector4.One, textures.Get(group.Surface.Texture), group.Surface.Emission, group.Surface.Gloss);
                for (int c = 0; c < group.Mesh.Chunks.Count; c++)
                {
                    Raylib_cs.Mesh chunk = group.Mesh.Chunks[c];
                    int facing = group.Cullers[c].Update(chunk, eye);
                    if (facing == 0)
                    {
                        continue;
                    }
                    chunk.TriangleCount = facing;
                    Raylib.DrawMesh(chunk, program.Material, Matrix4x4.Identity);
                    DrawCalls++;
                    Triangles += facing;
                }
            }
        }

        if (withSky)
        {
            sky.Draw(lighting, eye, rotation, camera.FieldOfView, camera.FarClip, width, height);
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Shadows += shadows.Draw(world.ContactShadows);

        if (translucent.Count > 0)
        {
            translucent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            water.SetScene(lighting, eye, forward, seconds, textures.Get(Engine.Rendering.Textures.Water));
            Rlgl.DisableDepthMask();
            foreach ((_, MeshRenderer renderer) in translucent)
            {
                Material m = renderer.Material;
                GpuMesh gpu = meshes.Get(renderer.Mesh!);
                if (m.Texture == Engine.Rendering.Textures.Water)
                {
                    BoundingBox b = renderer.Mesh!.Bounds;
                    DrawCalls += water.Draw(gpu, renderer.Transform.LocalToWorld, m.Color, new Vector2(b.Size.X * 0.5f, b.Size.Z * 0.5f));
                    continue;
                }
                LitShader.Program program = shader.For(worldSpace: false, m.Gloss);
                program.SetSurface(m.Color, textures.Get(m.Texture), Emission(m), m.Gloss);
                DrawSingle(gpu, renderer.Transform.LocalToWorld, program);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        particles.Draw(world.ParticleSystems, rotation);
        trails.Draw(world.Trails);
        extra?.Invoke();
        ViewSetup.End();
    }

    private void DrawDynamic(RenderWorld world, ViewFrustum frustum, Vector3 eye)
    {
        foreach (DynamicBatch batch in dynamicBatches.Values)
        {
            batch.Begin();
        }
        translucent.Clear();
        IReadOnlyList<MeshRenderer> renderers = world.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (r.Mesh is not EngineMesh mesh || mesh.TriangleCount == 0 || (r.IsStatic && IsBatchedStatic(r.Material)))
            {
                continue; // nothing to draw, or drawn in the static batch
            }
            Matrix4x4 toWorld = r.Transform.LocalToWorld;
            BoundingBox local = mesh.Bounds;
            Vector3 center = Vector3.Transform(local.Center, toWorld);
            float radius = local.Size.Length() * 0.5f * MaxAxisScale(toWorld);
            if (!frustum.Intersects(center, radius))
            {
                continue;
            }
            Material m = r.Material;
            if (m.Color.W < 0.999f || m.Texture == Engine.Rendering.Textures.Water)
            {
                // The ocean is huge and always under the camera: by its centre it would sort wrongly, so it goes first.
                float order = m.Texture == Engine.Rendering.Textures.Water && radius > 200f ? float.MaxValue : Vector3.DistanceSquared(center, eye);
                translucent.Add((order, r));
                continue;
            }
            var surface = new SurfaceKey(Emission(m), m.Texture, m.Gloss);
            if (mesh.Vertices.Length > DynamicBatch.MaxBatchedVertices)
            {
                LitShader.Program program = shader.For(worldSpace: false, m.Gloss);
                program.SetSurface(m.Color, textures.Get(m.Texture), surface.Emission, surface.Gloss);
                DrawSingle(meshes.Get(mesh), toWorld, program);
                continue;
            }
            if (!dynamicBatches.TryGetValue(surface, out DynamicBatch? target))
            {
                target = new DynamicBatch();
                target.Begin();
                dynamicBatches[surface] = target;
            }
            target.Add(mesh, toWorld, m.Color, eye);
        }
        foreach ((SurfaceKey surface, DynamicBatch batch) in dynamicBatches)
        {
            LitShader.Program program = shader.For(worldSpace: true, surface.Gloss);
            program.SetSurface(Vector4.One, textures.Get(surface.Texture), surface.Emission, surface.Gloss);
            (int draws, long triangles) = batch.Draw(program.Material);
            DrawCalls += draws;
            Triangles += triangles;
        }
    }

    private void DrawSingle(GpuMesh gpu, Matrix4x4 pose, LitShader.Program program)
    {
        Matrix4x4 transform = ViewSetup.ToRaylib(pose);
        foreach (Raylib_cs.Mesh chunk in gpu.Chunks)
        {
            Raylib.DrawMesh(chunk, program.Material, transform);
            DrawCalls++;
            Triangles += chunk.TriangleCount;
        }
    }

    private void RefreshStatic(RenderWorld world)
    {
        // The set of static renderers is versioned by the engine; their materials and poses are checked here.
        long signature = world.StaticVersion;
        IReadOnlyList<MeshRenderer> renderers = world.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (r.IsStatic && r.Mesh is not null)
            {
                signature = (signature * 31) + r.Material.Version + (r.Transform.PoseVersion * 7919L) + (r.Mesh.Version * 104729L);
            }
        }
        if (signature == staticSignature && staticBatch is not null)
        {
            return;
        }
        staticSignature = signature;
        staticBatch?.Dispose();
        var items = new List<StaticItem>();
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (r.IsStatic && r.Mesh is EngineMesh mesh && IsBatchedStatic(r.Material))
            {
                Material m = r.Material;
                items.Add(new StaticItem(mesh, r.Transform.LocalToWorld, m.Color, Emission(m), m.Texture, m.Gloss));
            }
        }
        staticBatch = StaticBatch.Build(items);
    }

    // Translucent and water surfaces are sorted and drawn last, never merged.
    private static bool IsBatchedStatic(Material m) => m.Color.W >= 0.999f && m.Texture != Engine.Rendering.Textures.Water;

    private static Vector3 Emission(Material m) => new(m.Emission.X, m.Emission.Y, m.Emission.Z);

    /// <summary>
    /// The first three rows are where the unit axes land, so their lengths are the axis scales.
    /// Comparing squares needs only one root: lengths 1, 3 and 2 give sqrt(9) = 3.
    /// </summary>
    private static float MaxAxisScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
        MathF.Max((m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23), (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33))));

    public void Dispose()
    {
        staticBatch?.Dispose();
        meshes.Dispose();
        foreach (DynamicBatch batch in dynamicBatches.Values)
        {
            batch.Dispose();
        }
        particles.Dispose();
        shadows.Dispose();
        textures.Dispose();
        water.Dispose();
        sky.Dispose();
        shader.Dispose();
    }
}
