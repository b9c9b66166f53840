using Vantor.Engine.Timing;

namespace Vantor.Engine.Scenes;

/// <summary>The build list, the loaded scenes and scene loading for one engine.</summary>
public sealed class SceneDirector
{
    private readonly GameEngine engine;
    private readonly List<SceneDefinition> buildList = new();
    private readonly List<Scene> loaded = new();
    private (SceneDefinition Definition, LoadSceneMode Mode)? pending;
    private bool firstLoadDone;

    internal SceneDirector(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>Raised after a loaded scene's created and enabled callbacks ran.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised once, after the first scene has loaded and its listeners ran.</summary>
    public event Action? FirstSceneLoaded;

    public IReadOnlyList<SceneDefinition> BuildList => buildList;

    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>The scene new objects go into and whose name game code asks for; null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    public string ActiveSceneName => ActiveScene?.Name ?? string.Empty;

    public bool IsLoadPending => pending is not null;

    /// <summary>Appends a scene to the build list; its build index is its position.</summary>
    public void Add(SceneDefinition definition)
    {
        if (Find(definition.Name) is not null)
        {
            throw new ArgumentException($"Scene '{definition.Name}' is already in the build list.", nameof(definition));
        }
        definition.BuildIndex = buildList.Count;
        buildList.Add(definition);
    }

    public SceneDefinition? Find(string name) => buildList.Find(d => d.Name == name);

    /// <summary>Requests a load at the end of the frame; a later request in the same frame replaces it. Unknown names are logged.</summary>
    public bool Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneDefinition? definition = Find(name);
        if (definition is null)
        {
            engine.Logger.Error($"Scene '{name}' is not in the build list.");
            return false;
        }
        pending = (definition, mode);
        return true;
    }

    public bool Load(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            engine.Logger.Error($"Scene build index {buildIndex} is out of range (0..{buildList.Count - 1}).");
            return false;
        }
        pending = (buildList[buildIndex], mode);
        return true;
    }

    /// <summary>Loads a scene at once, outside the frame loop (the host's first scene, tests).</summary>
    public bool LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!Load(name, mode))
        {
            return false;
        }
        ProcessPendingLoad();
        return true;
    }

    internal void ProcessPendingLoad()
    {
        while (pending is { } request)
        {
            pending = null;
            Perform(request.Definition, request.Mode);
        }
    }

    private void Perform(SceneDefinition definition, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (Scene old in loaded.ToArray())
            {
                foreach (SceneObject root in old.RootObjects.ToArray())
                {
                    engine.Objects.DestroyNow(root);
                }
                old.IsLoaded = false;
            }
            loaded.Clear();
        }
        var scene = new Scene(definition.Name, definition.Path, definition.BuildIndex);
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || ActiveScene is null)
        {
            ActiveScene = scene;
        }
        engine.Objects.BuildScene(scene, definition);
        SceneLoaded?.Invoke(scene, mode);
        if (!firstLoadDone)
        {
            firstLoadDone = true;
            FirstSceneLoaded?.Invoke();
        }
        engine.ReleaseHeldPumps();
    }
}
