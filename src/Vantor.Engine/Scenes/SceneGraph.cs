namespace Vantor.Engine.Scenes;

/// <summary>
/// The scene objects of one engine and their lifecycle: created and enabled callbacks (batched while a scene or a
/// copy is built), the start queue, the per-callback behaviour lists the frame loop walks, destruction, finds and
/// instantiation. The lifecycle order is documented on <see cref="Component"/>.
/// </summary>
public sealed partial class SceneGraph
{
    private static readonly Action<Behaviour> PhysicsCallback = static b => b.InvokePhysicsStep();
    private static readonly Action<Behaviour> UpdateCallback = static b => b.InvokeUpdate();
    private static readonly Action<Behaviour> LateCallback = static b => b.InvokeLateUpdate();
    private static readonly Action<Behaviour> GuiCallback = static b => b.InvokeGui();
    private readonly GameEngine engine;
    private readonly BehaviourList physicsList = new(0);
    private readonly BehaviourList updateList = new(1);
    private readonly BehaviourList lateList = new(2);
    private readonly BehaviourList guiList = new(3);
    private readonly List<Behaviour> startQueue = new();
    private readonly List<SceneObject> batchObjects = new();
    private readonly List<object> pendingDestroys = new();
    private readonly List<(object Target, double At)> delayedDestroys = new();
    private int batchDepth;
    private int templateDepth;
    private int startStamp;
    private Scene? buildingScene;

    internal SceneGraph(GameEngine engine)
    {
        this.engine = engine;
        kept = new Scene("KeptAcrossLoads", string.Empty, -1);
    }

    /// <summary>The scene new objects go into: the one being built, none while a template is built, else the active scene.</summary>
    internal Scene? CreationScene => templateDepth > 0 ? null : buildingScene ?? engine.Scenes.ActiveScene;

    /// <summary>Every started, enabled behaviour's physics-step callback (frame step 3, before the world steps).</summary>
    internal void RunPhysicsCallbacks() => physicsList.ForEach(engine, PhysicsCallback, "physics step");

    /// <summary>Every started, enabled behaviour's frame update (frame step 5).</summary>
    internal void RunUpdates() => updateList.ForEach(engine, UpdateCallback, "update");

    /// <summary>Every started, enabled behaviour's late update (frame step 6).</summary>
    internal void RunLateUpdates() => lateList.ForEach(engine, LateCallback, "late update");

    /// <summary>Every started, enabled behaviour's GUI callback, once (the UI system calls it per GUI event).</summary>
    internal void RunGuiCallbacks() => guiList.ForEach(engine, GuiCallback, "gui");

    internal void NoteCreated(SceneObject obj)
    {
        if (batchDepth > 0 && !obj.IsTemplate)
        {
            batchObjects.Add(obj);
        }
    }

    internal void NoteComponentAdded(Component component) => Refresh(component);

    internal void OnActivityChanged(SceneObject obj, bool active)
    {
        if (obj.IsTemplate || obj.IsDestroyed)
        {
            return;
        }
        if (batchDepth > 0)
        {
            batchObjects.Add(obj);
            return;
        }
        RefreshSubtree(obj);
    }

    /// <summary>Suspends created/enabled callbacks until the matching <see cref="EndBatch"/>, then runs them in hierarchy order.</summary>
    internal void BeginBatch() => batchDepth++;

    internal void EndBatch()
    {
        if (--batchDepth > 0)
        {
            return;
        }
        if (batchObjects.Count == 0)
        {
            return;
        }
        var members = new HashSet<SceneObject>(batchObjects);
        var roots = new List<SceneObject>();
        var seen = new HashSet<SceneObject>();
        foreach (SceneObject obj in batchObjects)
        {
            SceneObject top = obj;
            while (top.Transform.Parent is { } parent && members.Contains(parent.SceneObject))
            {
                top = parent.SceneObject;
            }
            if (seen.Add(top))
            {
                roots.Add(top);
            }
        }
        batchObjects.Clear();
        foreach (SceneObject root in roots)
        {
            if (!root.IsDestroyed)
            {
                RefreshSubtree(root);
            }
        }
    }

    /// <summary>Builds templates: objects created inside belong to no scene and run no callbacks.</summary>
    internal T BuildTemplate<T>(Func<T> build)
    {
        templateDepth++;
        try
        {
            return build();
        }
        finally
        {
            templateDepth--;
        }
    }

    internal void RefreshSubtree(SceneObject obj)
    {
        Component[] components = obj.components.ToArray();
        foreach (Component component in components)
        {
            Refresh(component);
        }
        Transform[] children = obj.Transform.Children.ToArray();
        foreach (Transform child in children)
        {
            RefreshSubtree(child.SceneObject);
        }
    }

    /// <summary>Brings a component's lifecycle state in line with its object's activity and its enabled flag.</summary>
    internal void Refresh(Component component)
    {
        SceneObject obj = component.SceneObject;
        if (component.IsDestroyed || obj.IsTemplate)
        {
            return;
        }
        if (batchDepth > 0)
        {
            batchObjects.Add(obj);
            return;
        }
        if (obj.ActiveInHierarchy && !component.createdCalled)
        {
            component.createdCalled = true;
            Call(component, static c => c.InvokeCreated(), "created");
            if (component.IsDestroyed)
            {
                return;
            }
        }
        bool want = obj.ActiveInHierarchy && component.WantsLive;
        if (want && !component.live)
        {
            component.live = true;
            component.OnLive();
            if (component is Behaviour behaviour)
            {
                Call(behaviour, static b => ((Behaviour)b).InvokeEnabled(), "enabled");
                if (!behaviour.live)
                {
                    return;
                }
                if (behaviour.started)
                {
                    AddToLists(behaviour);
                }
                else if (behaviour.startQueueStamp != startStamp)
                {
                    behaviour.startQueueStamp = startStamp;
                    startQueue.Add(behaviour);
                }
            }
        }
        else if (!want)
        {
            Retire(component);
        }
        if (!obj.ActiveInHierarchy && component is Behaviour owner && owner.routines is { Count: > 0 })
        {
            owner.StopAllRoutines();
        }
    }

    internal void RunStartPhase()
    {
        startStamp++;
        for (int i = 0; i < startQueue.Count; i++)
        {
            Behaviour behaviour = startQueue[i];
            if (!behaviour.live || behaviour.started || behaviour.IsDestroyed || IsDestroyRequested(behaviour))
            {
                continue;
            }
            behaviour.started = true;
            Call(behaviour, static b => ((Behaviour)b).InvokeStart(), "start");
            if (behaviour.live)
            {
                AddToLists(behaviour);
            }
        }
        startQueue.Clear();
    }

    // An object destroyed before its start (say, in its own created callback) never starts: its start could
    // subscribe it to events its destruction would never leave.
    private static bool IsDestroyRequested(Component component)
    {
        if (component.destroyRequested)
        {
            return true;
        }
        for (Transform? t = component.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.destroyRequested)
            {
                return true;
            }
        }
        return false;
    }

    private void AddToLists(Behaviour behaviour)
    {
        BehaviourCallbacks flags = behaviour.callbacks;
        if ((flags & BehaviourCallbacks.PhysicsStep) != 0)
        {
            physicsList.Add(behaviour);
        }
        if ((flags & BehaviourCallbacks.Update) != 0)
        {
            updateList.Add(behaviour);
        }
        if ((flags & BehaviourCallbacks.LateUpdate) != 0)
        {
            lateList.Add(behaviour);
        }
        if ((flags & BehaviourCallbacks.Gui) != 0)
        {
            guiList.Add(behaviour);
        }
    }

    private void RemoveFromLists(Behaviour behaviour)
    {
        physicsList.Remove(behaviour);
        updateList.Remove(behaviour);
        lateList.Remove(behaviour);
        guiList.Remove(behaviour);
    }

    /// <summary>Runs a callback, logging (or, when configured, rethrowing) what it throws so one faulty component does not stop the frame.</summary>
    internal void Call(Component component, Action<Component> callback, string phase)
    {
        try
        {
            callback(component);
        }
        catch (Exception e) when (!engine.Options.RethrowCallbackExceptions)
        {
            engine.Logger.Error($"{component.GetType().Name} on '{component.SceneObject.Name}' failed in {phase}: {e}");
        }
    }
}
