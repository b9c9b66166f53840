using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Everything the host draws, kept up to date as components go live and stop being live: cameras, mesh
/// renderers, particle systems and trails, plus the active scene's <see cref="RenderSettings"/>. Particles and
/// trails advance at the end of each frame, after the host drew.
/// </summary>
public sealed class RenderWorld
{
    private readonly GameEngine engine;
    private readonly List<Camera> cameras = new();
    private readonly LiveSet<MeshRenderer> renderers = new();
    private readonly LiveSet<ParticleSystem> particleSystems = new();
    private readonly LiveSet<TrailRenderer> trails = new();
    private readonly LiveSet<ContactShadow> shadows = new();
    private readonly RenderSettings noSceneSettings = new();

    internal RenderWorld(GameEngine engine)
    {
        this.engine = engine;
        // Its own stream, so how many particles a frame emits never shifts the game's random draws.
        Random = new RandomSource(unchecked(engine.Options.Seed * 31 + 0x5EED));
    }

    /// <summary>Screen size in pixels: the one the host reports to the UI (<c>engine.Ui.SetScreenSize</c>).</summary>
    public int ScreenWidth => engine.Ui.ScreenWidth;

    public int ScreenHeight => engine.Ui.ScreenHeight;

    /// <summary>Live cameras in the order they went live.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The first live camera tagged "MainCamera", else the first live camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (Camera camera in cameras)
            {
                if (camera.SceneObject.Tag == Camera.MainCameraTag)
                {
                    return camera;
                }
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>Visible mesh renderers (enabled, on active objects).</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => renderers.Items;

    /// <summary>Particle systems on active objects.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems.Items;

    /// <summary>Visible trails.</summary>
    public IReadOnlyList<TrailRenderer> Trails => trails.Items;

    /// <summary>Visible contact shadows.</summary>
    public IReadOnlyList<ContactShadow> ContactShadows => shadows.Items;

    /// <summary>Grows whenever the set of visible static renderers or one of their meshes or materials is replaced.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>The active scene's render settings.</summary>
    public RenderSettings Settings => engine.Scenes.ActiveScene is { } scene ? RenderSettings.For(scene) : noSceneSettings;

    /// <summary>Random source of particle emission, seeded from the engine's seed.</summary>
    internal RandomSource Random { get; }

    internal void Add(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(MeshRenderer renderer)
    {
        if (renderers.Add(renderer) && renderer.IsStatic)
        {
            StaticVersion++;
        }
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (renderers.Remove(renderer) && renderer.IsStatic)
        {
            StaticVersion++;
        }
    }

    internal void NoteStaticChange() => StaticVersion++;

    internal void Add(ParticleSystem system) => particleSystems.Add(system);

    internal void Remove(ParticleSystem system) => particleSystems.Remove(system);

    internal void Add(ContactShadow shadow) => shadows.Add(shadow);

    internal void Remove(ContactShadow shadow) => shadows.Remove(shadow);

    internal void Add(TrailRenderer trail) => trails.Add(trail);

    internal void Remove(TrailRenderer trail) => trails.Remove(trail);

    internal void EndFrame(float scaledSeconds)
    {
        IReadOnlyList<ParticleSystem> systems = particleSystems.Items;
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].Simulate(scaledSeconds);
        }
        IReadOnlyList<TrailRenderer> live = trails.Items;
        for (int i = 0; i < live.Count; i++)
        {
            live[i].Record(engine.Clock.Time);
        }
    }
}
