using Vantor.Engine.Timing;

namespace Vantor.Engine.Scenes;

/// <summary>
/// Object templates by resource path (such as "Prefabs/CarOriginal_multy"). A template is built lazily, the
/// first time it is loaded, outside any scene.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, Func<SceneObject>> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> built = new(StringComparer.Ordinal);

    internal TemplateRegistry(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>Registers a builder; objects it creates become template objects (no scene, no callbacks).</summary>
    public void Register(string path, Func<SceneObject> build)
    {
        builders[path] = build;
        built.Remove(path);
    }

    public bool Contains(string path) => builders.ContainsKey(path);

    /// <summary>The template at a resource path, or null (logged) when none is registered.</summary>
    public SceneObject? Load(string path)
    {
        if (built.TryGetValue(path, out SceneObject? template) && !template.IsDestroyed)
        {
            return template;
        }
        if (!builders.TryGetValue(path, out Func<SceneObject>? build))
        {
            engine.Logger.Warning($"No object template at resource path '{path}'.");
            return null;
        }
        template = Build(build);
        built[path] = template;
        return template;
    }

    /// <summary>Runs a builder in template mode: what it creates belongs to no scene.</summary>
    public SceneObject Build(Func<SceneObject> build) => engine.Objects.BuildTemplate(build);
}
