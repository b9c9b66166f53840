using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Scenes;

/// <summary>
/// A named, tagged object in a scene with a transform and components. Objects built while a template is being
/// registered (or created with <see cref="CreateTemplate"/>) belong to no scene and never run callbacks; they
/// are the originals that <see cref="Instantiate(SceneObject, Transform?, bool)"/> copies.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;

    /// <summary>Creates an active object in the scene currently being built or, at run time, the active scene.</summary>
    /// <remarks>A child joins its parent's engine; a root object the engine of the calling thread.</remarks>
    public SceneObject(string name, Transform? parent = null)
        : this(name, parent?.SceneObject.Engine ?? GameEngine.TryCurrent, parent)
    {
    }

    private SceneObject(string name, GameEngine? engine, Transform? parent)
        : this(name, engine, engine?.Objects.CreationScene, parent)
    {
    }

    private SceneObject(string name, GameEngine? engine, Scene? scene, Transform? parent)
    {
        Name = name;
        Transform = new Transform(this);
        Engine = engine;
        if (parent is not null)
        {
            Scene = parent.SceneObject.Scene;
            Transform.SetParent(parent, false);
        }
        else
        {
            Scene = scene;
            scene?.AddRoot(this);
        }
        activeInHierarchy = ComputeActiveInHierarchy();
        Engine?.Objects.NoteCreated(this);
    }

    /// <summary>Creates a detached original for instantiation; it is in no scene and runs no callbacks.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, GameEngine.TryCurrent, null, null);

    public string Name { get; set; }

    /// <summary>Tag compared exactly by other code ("Player", "Fuel", ...).</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer (0..31) for collision and ray-cast filtering.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Scene is null;

    public bool IsDestroyed { get; internal set; }

    /// <summary>The engine this object lives in; engine code reaches the engine through it.</summary>
    public GameEngine? Engine { get; }

    internal GameEngine RequireEngine() =>
        Engine ?? throw new InvalidOperationException($"Object '{Name}' was created with no engine running.");

    internal bool destroyRequested;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active, and not destroyed.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        bool was = activeInHierarchy;
        activeSelf = value;
        OnHierarchyActivityMayHaveChanged(was);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }
        component.SceneObject = this;
        components.Add(component);
        Engine?.Objects.NoteComponentAdded(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or a descendant, depth first; inactive objects included by default.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            T? own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }
        foreach (Transform child in Transform.Children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            foreach (Component c in components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    list.Add(t);
                }
            }
        }
        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>First component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Direct child (or "a/b" path) by exact name, inactive children included.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>Any descendant by exact name, depth first, inactive ones included.</summary>
    public SceneObject? FindDescendant(string name) => Transform.FindDeep(name)?.SceneObject;

    /// <summary>First active object in the loaded scenes with this exact name, or null.</summary>
    public static SceneObject? Find(string name) => GameEngine.Current.Objects.FindActive(name, static (o, n) => o.Name == n);

    /// <summary>First active object with this exact tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => GameEngine.Current.Objects.FindActive(tag, static (o, t) => o.Tag == t);

    /// <summary>Every active object with this exact tag, in hierarchy order.</summary>
    public static SceneObject[] FindAllWithTag(string tag) => GameEngine.Current.Objects.FindAllActive(o => o.Tag == tag);

    /// <summary>First enabled component of type T on an active object.</summary>
    public static T? FindObjectOfType<T>() where T : class => GameEngine.Current.Objects.FindComponentOfType<T>();

    public static T[] FindObjectsOfType<T>() where T : class => GameEngine.Current.Objects.FindComponentsOfType<T>();

    /// <summary>Copies an object (template or scene object) with all its components and children; see <see cref="Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        original.RequireEngine().Objects.Instantiate(original, null, null, parent, worldPositionStays);

    /// <summary>
    /// Copies an object at a world pose. The whole copy is built before its callbacks run; its name is the
    /// original's name followed by "(Clone)".
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        original.RequireEngine().Objects.Instantiate(original, position, rotation, parent, true);

    /// <summary>Copies the object a component sits on and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        SceneObject copy = Instantiate(original.SceneObject, parent, worldPositionStays);
        int index = original.SceneObject.components.IndexOf(original);
        return (T)copy.components[index];
    }

    /// <summary>Keeps this object's root alive across scene loads.</summary>
    public void KeepAcrossLoads() => RequireEngine().Objects.KeepAcrossLoads(this);

    internal bool ComputeActiveInHierarchy() =>
        activeSelf && !IsDestroyed && (Transform.Parent is null || Transform.Parent.SceneObject.activeInHierarchy);

    internal void OnParentChanged()
    {
        Scene? newScene = Transform.Parent?.SceneObject.Scene ?? Scene;
        if (Transform.Parent is null)
        {
            Scene?.AddRoot(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
        if (newScene != Scene)
        {
            SetSceneRecursive(newScene);
        }
    }

    internal void MoveToScene(Scene scene)
    {
        SetSceneRecursive(scene);
        scene.AddRoot(this);
    }

    /// <summary>Creates an object in a given scene (or as a template) without running callbacks; instantiation uses it.</summary>
    internal static SceneObject CreateIn(string name, GameEngine? engine, Scene? scene, Transform? parent) => new(name, engine, scene, parent);

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    internal void OnHierarchyActivityMayHaveChanged(bool wasActiveInHierarchy)
    {
        UpdateActiveRecursive();
        if (wasActiveInHierarchy != activeInHierarchy)
        {
            Engine?.Objects.OnActivityChanged(this, activeInHierarchy);
        }
    }

    private void UpdateActiveRecursive()
    {
        activeInHierarchy = ComputeActiveInHierarchy();
        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.UpdateActiveRecursive();
        }
    }

    internal int RootIndex() => Scene?.RootIndexOf(this) ?? 0;

    public override string ToString() => Name;
}
