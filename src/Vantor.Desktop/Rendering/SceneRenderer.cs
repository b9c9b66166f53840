/*
 * Renders a world once per camera, choosing a path for each mesh by whether it is static, opaque
 * and small enough to batch. Draw refreshes the merged static geometry once, then DrawCamera runs
 * for each camera in depth order: static groups, dynamic meshes, translucent meshes, particles,
 * trails and the optional callback. DrawDynamic also fills the translucent list that DrawCamera
 * sorts and draws afterwards, so their order matters. The GPU copies, batches and draw counters
 * are shared by all cameras of a frame.
 */
using System.Numerics;
using Raylib_cs;
using Vantor.Engine.Rendering;
using EngineCamera = Vantor.Engine.Rendering.Camera;
using EngineMesh = Vantor.Engine.Rendering.Mesh;
using Material = Vantor.Engine.Rendering.Material;
using BoundingBox = Vantor.Engine.Rendering.BoundingBox;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Draws the engine's 3D scene: static renderers merged into a few batches once, small moving ones merged
/// each frame, large ones per draw, translucent surfaces back to front, then particles and trails.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly LitShader shader = new();
    private readonly MeshCache meshes = new();
    /// <summary>
    /// Keyed by emission because that is set per draw as a surface value, while meshes of different
    /// colours can share a batch. Batches are kept for reuse by later cameras and frames.
    /// </summary>
    private readonly Dictionary<Vector3, DynamicBatch> dynamicBatches = new();
    private readonly List<(float Distance, MeshRenderer Renderer)> translucent = new();
    private readonly List<EngineCamera> cameraOrder = new();
    private readonly ParticleDrawer particles = new();
    private readonly TrailDrawer trails = new();
    private StaticBatch? staticBatch;
    private long staticSignature = long.MinValue;

    public SceneRenderer()
    {
        if (!shader.IsValid)
        {
            throw new InvalidOperationException("The lit shader did not compile; see the log.");
        }
    }

    /// <summary>Draw calls issued in the last frame (immediate-mode batches not counted).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame by mesh draws.</summary>
    public long Triangles { get; private set; }

    /// <summary>Draw calls of the merged static geometry.</summary>
    public int StaticDrawCalls => staticBatch?.DrawCalls ?? 0;

    /// <summary>
    /// Clears to the first camera's sky and draws the scene once per camera, lowest depth first;
    /// <paramref name="inMainView"/> draws more into the main camera's view (world-space canvases).
    /// </summary>
    public void Draw(RenderWorld world, int width, int height, Action? inMainView = null)
    {
        // Reset per frame and not per camera, so a mesh seen by two cameras counts twice.
        DrawCalls = 0;
        Triangles = 0;
        cameraOrder.Clear();
        cameraOrder.AddRange(world.Cameras);
        // Stable: equal depths keep the order the cameras went live in.
        List<EngineCamera> ordered = cameraOrder.OrderBy(c => c.Depth).ToList();
        // The only clear of the frame: later cameras draw over what earlier ones left.
        Raylib.ClearBackground(ordered.Count > 0 ? LitShader.ToColor(ordered[0].ClearColor) : new Color(20, 20, 24, 255));
        if (ordered.Count == 0)
        {
            return;
        }
        RefreshStatic(world);
        SceneLighting lighting = LightingOf(world.Settings);
        // A height of zero, as a minimised window may report, falls back to a square view instead
        // of dividing by zero.
        float aspect = height > 0 ? width / (float)height : 1f;
        EngineCamera? main = world.MainCamera;
        foreach (EngineCamera camera in ordered)
        {
            // Without a main camera nothing matches, and the callback is not run.
            DrawCamera(world, camera, lighting, aspect, ReferenceEquals(camera, main) ? inMainView : null);
        }
        // Called after all cameras, because the cache measures a mesh's age in frames; calling it
        // per camera would age meshes faster.
        meshes.EndFrame();
    }

    private void DrawCamera(RenderWorld world, EngineCamera camera, in SceneLighting lighting, float aspect, Action? extra)
    {
        Vector3 eye = camera.Transform.Position;
        Quaternion rotation = camera.Transform.Rotation;
        ViewSetup.Begin(eye, rotation, camera.FieldOfView, camera.NearClip, camera.FarClip, aspect);
        shader.SetScene(lighting, eye, Vector3.Transform(Vector3.UnitZ, rotation));
        var frustum = new ViewFrustum(eye, rotation, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);

        if (staticBatch is not null)
        {
            foreach (StaticBatch.Group group in staticBatch.Groups)
            {
                if (!frustum.Intersects(group.Center, group.Radius))
                {
                    continue;
                }
                // White, since the material colour is already baked into the merged vertex
                // colours.
                LitShader.SetSurface(shader.WorldSpace, Vector4.One, group.Emission);
                for (int c = 0; c < group.Mesh.Chunks.Count; c++)
                {
                    Raylib_cs.Mesh chunk = group.Mesh.Chunks[c];
                    int facing = group.Cullers[c].Update(chunk, eye);
                    if (facing == 0)
                    {
                        continue;
                    }
                    // The chunk is a struct copy, so the lowered count limits this draw only and
                    // leaves the stored mesh as it was.
                    chunk.TriangleCount = facing;
                    // Identity, because the merged vertices are already in world space.
                    Raylib.DrawMesh(chunk, shader.WorldSpace, Matrix4x4.Identity);
                    DrawCalls++;
                    Triangles += facing;
                }
            }
        }

        // Has to run before the translucent pass, which draws the list this call rebuilds for the
        // current eye.
        DrawDynamic(world, frustum, eye);

        if (translucent.Count > 0)
        {
            // Farthest first, so nearer surfaces blend over those behind: squared distances 4, 25
            // and 9 are drawn as 25, 9, 4.
            translucent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            // Translucent surfaces are still tested against opaque depth but write none, so they
            // cannot hide one another or the particles drawn later.
            Rlgl.DisableDepthMask();
            foreach ((_, MeshRenderer renderer) in translucent)
            {
                Material m = renderer.Material;
                LitShader.SetSurface(shader.Single, m.Color, Emission(m));
                DrawSingle(meshes.Get(renderer.Mesh!), renderer.Transform.LocalToWorld);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        particles.Draw(world.ParticleSystems, rotation);
        trails.Draw(world.Trails);
        // Runs before ViewSetup.End, while this camera's matrices are still in place.
        extra?.Invoke();
        ViewSetup.End();
    }

    private void DrawDynamic(RenderWorld world, ViewFrustum frustum, Vector3 eye)
    {
        // Begins the batches kept from earlier passes; one created further down gets its own
        // Begin, as this loop has not seen it.
        foreach (DynamicBatch batch in dynamicBatches.Values)
        {
            batch.Begin();
        }
        translucent.Clear();
        IReadOnlyList<MeshRenderer> renderers = world.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            // The static test must stay the opposite of the one in RefreshStatic, or a mesh would
            // be drawn twice or not at all. A static mesh with alpha below 0.999 passes through
            // here to the translucent list.
            if (r.Mesh is not EngineMesh mesh || mesh.TriangleCount == 0 || (r.IsStatic && r.Material.Color.W >= 0.999f))
            {
                continue; // nothing to draw, or drawn in the static batch
            }
            Matrix4x4 toWorld = r.Transform.LocalToWorld;
            BoundingBox local = mesh.Bounds;
            Vector3 center = Vector3.Transform(local.Center, toWorld);
            // Half the box diagonal times the largest axis scale, so the sphere encloses the box
            // under rotation and uneven scale. A 2 x 2 x 2 box scaled by (1, 3, 1) gets 1.73 * 3,
            // about 5.2.
            float radius = local.Size.Length() * 0.5f * MaxAxisScale(toWorld);
            if (!frustum.Intersects(center, radius))
            {
                continue;
            }
            Material m = r.Material;
            if (m.Color.W < 0.999f)
            {
                // Squared distance sorts the same as distance and saves a square root.
                translucent.Add((Vector3.DistanceSquared(center, eye), r));
                continue;
            }
            Vector3 emission = Emission(m);
            // Meshes over the limit keep their own GPU copy and are drawn with their pose, instead
            // of being merged again for each camera.
            if (mesh.Vertices.Length > DynamicBatch.MaxBatchedVertices)
            {
                LitShader.SetSurface(shader.Single, m.Color, emission);
                DrawSingle(meshes.Get(mesh), toWorld);
                continue;
            }
            if (!dynamicBatches.TryGetValue(emission, out DynamicBatch? target))
            {
                target = new DynamicBatch();
                target.Begin();
                dynamicBatches[emission] = target;
            }
            target.Add(mesh, toWorld, m.Color, eye);
        }
        foreach ((Vector3 emission, DynamicBatch batch) in dynamicBatches)
        {
            LitShader.SetSurface(shader.WorldSpace, Vector4.One, emission);
            (int draws, long triangles) = batch.Draw(shader.WorldSpace);
            DrawCalls += draws;
            Triangles += triangles;
        }
    }

    /// <summary>
    /// Draws with whatever surface was last set on shader.Single, so callers set colour and
    /// emission first.
    /// </summary>
    private void DrawSingle(GpuMesh gpu, Matrix4x4 pose)
    {
        Matrix4x4 transform = ViewSetup.ToRaylib(pose);
        foreach (Raylib_cs.Mesh chunk in gpu.Chunks)
        {
            Raylib.DrawMesh(chunk, shader.Single, transform);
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
                // Mixes each static renderer's versions into one number, so a change of material,
                // pose or mesh shows up as a new signature. From a static version of 2, one
                // renderer with all versions at 1 gives 62 + 1 + 7919 + 104729 = 112711.
                // Translucent ones are included, so a material change that crosses the alpha limit
                // moves the mesh into or out of the batch.
                signature = (signature * 31) + r.Material.Version + (r.Transform.PoseVersion * 7919L) + (r.Mesh.Version * 104729L);
            }
        }
        // The null check forces the first build; after that even an empty batch is kept, so a
        // world without static meshes is not rebuilt each frame.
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
            if (r.IsStatic && r.Mesh is EngineMesh mesh && r.Material.Color.W >= 0.999f)
            {
                items.Add(new StaticItem(mesh, r.Transform.LocalToWorld, r.Material.Color, Emission(r.Material)));
            }
        }
        staticBatch = StaticBatch.Build(items);
    }

    private static Vector3 Emission(Material m) => new(m.Emission.X, m.Emission.Y, m.Emission.Z);

    /// <summary>
    /// The first three rows are where the unit axes land, so their lengths are the axis scales.
    /// Comparing squares needs only one root: lengths 1, 3 and 2 give sqrt(9) = 3.
    /// </summary>
    private static float MaxAxisScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
        MathF.Max((m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23), (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33))));

    /// <summary>
    /// Intensity scales the sun colour only; ambient and fog pass through unscaled.
    /// </summary>
    private static SceneLighting LightingOf(RenderSettings s) => new(
        s.SunDirection,
        new Vector3(s.SunColor.X, s.SunColor.Y, s.SunColor.Z) * s.SunIntensity,
        new Vector3(s.AmbientColor.X, s.AmbientColor.Y, s.AmbientColor.Z),
        s.FogEnabled,
        new Vector3(s.FogColor.X, s.FogColor.Y, s.FogColor.Z),
        s.FogStart,
        s.FogEnd);

    public void Dispose()
    {
        staticBatch?.Dispose();
        meshes.Dispose();
        foreach (DynamicBatch batch in dynamicBatches.Values)
        {
            batch.Dispose();
        }
        particles.Dispose();
        shader.Dispose();
    }
}
