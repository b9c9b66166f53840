/*
 * Ends the life of scene objects and components in two stages: requests are queued, and a later
 * pass carries them out. Destroy only records a request, ProcessDestroys moves delayed entries
 * that are due into the pending list and drains it, and DestroyNow does the work. Retire takes a
 * live component out of play before FinishDestroy marks it destroyed; both return early when their
 * step is already done.
 */
namespace Vantor.Engine.Scenes;

public sealed partial class SceneGraph
{
    internal void Destroy(SceneObject obj, float delaySeconds)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        if (delaySeconds > 0f)
        {
            // A delayed request leaves destroyRequested unset, so an immediate request can still
            // overtake it; the delayed entry then meets IsDestroyed and does nothing.
            delayedDestroys.Add((obj, engine.Clock.Time + delaySeconds));
            return;
        }
        if (!obj.destroyRequested)
        {
            obj.destroyRequested = true;
            pendingDestroys.Add(obj);
        }
    }

    internal void Destroy(Component component, float delaySeconds)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        if (delaySeconds > 0f)
        {
            delayedDestroys.Add((component, engine.Clock.Time + delaySeconds));
            return;
        }
        if (!component.destroyRequested)
        {
            component.destroyRequested = true;
            pendingDestroys.Add(component);
        }
    }

    internal void ProcessDestroys()
    {
        // Backwards, so RemoveAt shifts only entries already checked.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].At <= engine.Clock.Time)
            {
                pendingDestroys.Add(delayedDestroys[i].Target);
                delayedDestroys.RemoveAt(i);
            }
        }
        // Count is read again on each turn because callbacks may queue more destroys; those run in
        // this same pass, before the Clear.
        for (int i = 0; i < pendingDestroys.Count; i++)
        {
            switch (pendingDestroys[i])
            {
                case SceneObject obj:
                    DestroyNow(obj);
                    break;
                case Component component:
                    DestroyNow(component);
                    break;
            }
        }
        pendingDestroys.Clear();
    }

    /// <summary>Destroys an object and its descendants at once: disabled callbacks, then destroyed callbacks.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        var subtree = new List<SceneObject>();
        Collect(obj, subtree);
        // The whole subtree is disabled before its first destroyed callback runs, parents first.
        // ToArray guards the loop against callbacks that add or remove components.
        foreach (SceneObject member in subtree)
        {
            foreach (Component component in member.components.ToArray())
            {
                Retire(component);
            }
        }
        foreach (SceneObject member in subtree)
        {
            foreach (Component component in member.components.ToArray())
            {
                FinishDestroy(component);
            }
            member.IsDestroyed = true;
        }
        obj.Transform.Detach();
        obj.Scene?.RemoveRoot(obj);
        foreach (SceneObject member in subtree)
        {
            // IsDestroyed now forces the activity to false, and passing false as the former value
            // means OnActivityChanged is not called.
            member.OnHierarchyActivityMayHaveChanged(false);
        }
    }

    internal void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        Retire(component);
        FinishDestroy(component);
        component.SceneObject.components.Remove(component);
    }

    /// <summary>Takes a live component out (disabled, deactivated or destroyed): off the frame lists, then its disabled callback.</summary>
    private void Retire(Component component)
    {
        if (!component.live)
        {
            return;
        }
        // Cleared before the callback, so a callback that leads back here returns at the check
        // above.
        component.live = false;
        if (component is Behaviour behaviour)
        {
            RemoveFromLists(behaviour);
            Call(behaviour, static b => ((Behaviour)b).InvokeDisabled(), "disabled");
        }
        component.OnNotLive();
    }

    private void FinishDestroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        // A component whose object was never active had no created callback, so it gets no
        // destroyed one either.
        if (component.createdCalled)
        {
            Call(component, static c => c.InvokeDestroyed(), "destroyed");
        }
        component.IsDestroyed = true;
        if (component is Behaviour behaviour)
        {
            behaviour.StopAllRoutines();
        }
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (Transform child in obj.Transform.Children)
        {
            Collect(child.SceneObject, into);
        }
    }
}
