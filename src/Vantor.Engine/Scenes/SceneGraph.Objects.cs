/*
 * Searches the scene hierarchy and puts objects into it by copying, moving or building. Searches
 * visit the loaded scenes first and the kept scene last, parents before children, and skip an
 * inactive object together with its descendants. Instantiate and BuildScene work inside a
 * BeginBatch/EndBatch pair, so created and enabled callbacks wait until the outermost batch
 * closes. KeepAcrossLoads moves a whole root tree into the kept scene.
 */
using System.Numerics;

namespace Vantor.Engine.Scenes;

public sealed partial class SceneGraph
{
    private readonly Scene kept;

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene KeptScene => kept;

    /// <summary>Loaded scenes in search order: the loaded build scenes, then the kept objects.</summary>
    internal IEnumerable<Scene> SearchScenes()
    {
        foreach (Scene scene in engine.Scenes.Loaded)
        {
            yield return scene;
        }
        yield return kept;
    }

    // Finds run every frame in game code, so they walk the scenes without allocating.
    internal SceneObject? FindActive(Func<SceneObject, bool> match) => FindActive(match, static (o, m) => m(o));

    internal SceneObject? FindActive<TState>(TState state, Func<SceneObject, TState, bool> match)
    {
        IReadOnlyList<Scene> loaded = engine.Scenes.Loaded;
        // One step past the end selects the kept scene: with two loaded scenes, i = 0 and 1 take
        // those and i = 2 takes kept.
        for (int i = 0; i <= loaded.Count; i++)
        {
            IReadOnlyList<SceneObject> roots = (i < loaded.Count ? loaded[i] : kept).RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                SceneObject? found = FindActiveIn(roots[r], state, match);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static SceneObject? FindActiveIn<TState>(SceneObject obj, TState state, Func<SceneObject, TState, bool> match)
    {
        // An inactive object makes its descendants inactive too, so the branch can be dropped
        // here.
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }
        if (match(obj, state))
        {
            return obj;
        }
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int c = 0; c < children.Count; c++)
        {
            SceneObject? found = FindActiveIn(children[c].SceneObject, state, match);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal SceneObject[] FindAllActive(Func<SceneObject, bool> match)
    {
        var list = new List<SceneObject>();
        foreach (SceneObject obj in AllActiveObjects())
        {
            if (match(obj))
            {
                list.Add(obj);
            }
        }
        return list.ToArray();
    }

    /// <summary>Every active object of the loaded scenes, in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllActiveObjects()
    {
        var stack = new Stack<SceneObject>();
        // Walks a copy of the scene list, so a change to the loaded scenes between two yields does
        // not disturb the enumeration.
        foreach (Scene scene in SearchScenes().ToArray())
        {
            // Pushed in reverse so that they pop in order: for roots A (children B, C) and D, the
            // walk gives A, B, C, D.
            for (int r = scene.RootObjects.Count - 1; r >= 0; r--)
            {
                stack.Push(scene.RootObjects[r]);
            }
            while (stack.Count > 0)
            {
                SceneObject obj = stack.Pop();
                // Tested when popped, not when pushed, so an object the caller deactivates during
                // the walk is still skipped.
                if (!obj.ActiveInHierarchy)
                {
                    continue;
                }
                yield return obj;
                for (int c = obj.Transform.ChildCount - 1; c >= 0; c--)
                {
                    stack.Push(obj.Transform.GetChild(c).SceneObject);
                }
            }
        }
    }

    internal T? FindComponentOfType<T>() where T : class
    {
        foreach (SceneObject obj in AllActiveObjects())
        {
            // Only the object's activity and the component's IsDestroyed are tested, so a disabled
            // component on an active object matches too.
            T? found = obj.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal T[] FindComponentsOfType<T>() where T : class
    {
        // The menu looks for its screens every frame: one list for the walk, not two per object visited.
        var list = new List<T>();
        IReadOnlyList<Scene> loaded = engine.Scenes.Loaded;
        for (int i = 0; i <= loaded.Count; i++)
        {
            IReadOnlyList<SceneObject> roots = (i < loaded.Count ? loaded[i] : kept).RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                CollectActive(roots[r], list);
            }
        }
        return list.ToArray();
    }

    /// <summary>The live components of type T on an active object and its active descendants, in hierarchy order.</summary>
    private static void CollectActive<T>(SceneObject obj, List<T> into) where T : class
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        List<Component> components = obj.components;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is T t && !components[c].IsDestroyed)
            {
                into.Add(t);
            }
        }
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int c = 0; c < children.Count; c++)
        {
            CollectActive(children[c].SceneObject, into);
        }
    }

    internal SceneObject Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent,
        bool worldPositionStays)
    {
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Cannot instantiate destroyed object '{original.Name}'.", nameof(original));
        }
        // Callbacks of the copy wait for EndBatch, by which time its pose is set; the finally
        // closes the batch even if cloning throws.
        BeginBatch();
        try
        {
            // The scene is null under a template parent or, without a parent, while a template is
            // being built.
            Scene? scene = parent is null ? CreationScene : parent.SceneObject.Scene;
            SceneObject copy = ObjectCloner.Clone(original, scene, parent, worldPositionStays,
                engine.Options.RethrowCallbackExceptions ? null : engine.Logger);
            // A rotation given without a position is ignored; a position without a rotation means
            // identity.
            if (position is not null)
            {
                copy.Transform.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
            }
            if (!copy.IsTemplate)
            {
                batchObjects.Add(copy);
            }
            return copy;
        }
        finally
        {
            EndBatch();
        }
    }

    internal void KeepAcrossLoads(SceneObject obj)
    {
        // A scene lists only its roots, so a call on a child moves the whole tree it belongs to.
        SceneObject root = obj.Transform.Root.SceneObject;
        if (root.Scene == kept || root.IsTemplate)
        {
            return;
        }
        // Must come before MoveToScene, which overwrites root.Scene and with it the way to the old
        // root list.
        root.Scene?.RemoveRoot(root);
        root.MoveToScene(kept);
    }

    internal void BuildScene(Scene scene, SceneDefinition definition)
    {
        BeginBatch();
        Scene? previous = buildingScene;
        buildingScene = scene;
        try
        {
            definition.Build(scene);
        }
        catch (Exception e) when (!engine.Options.RethrowCallbackExceptions)
        {
            // A failed build is logged and the objects made so far are not removed; EndBatch still
            // handles them.
            engine.Logger.Error($"Building scene '{definition.Name}' failed: {e}");
        }
        finally
        {
            // Restored before EndBatch, because callbacks it runs may create objects, and
            // CreationScene must by then point where it did before this build.
            buildingScene = previous;
            EndBatch();
        }
    }
}
