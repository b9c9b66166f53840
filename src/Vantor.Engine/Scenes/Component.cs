using System.Diagnostics.CodeAnalysis;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Scenes;

/// <summary>
/// A piece of state or behaviour attached to a scene object.
/// </summary>
/// <remarks>
/// Lifecycle, as the engine drives it (see <see cref="GameEngine"/> for the frame order):
/// <list type="number">
/// <item>Constructed and attached by <see cref="SceneObject.AddComponent{T}"/>, by a scene builder or by
/// instantiation. A scene or an instantiated copy is built completely before any callback of it runs.</item>
/// <item><c>OnCreated</c> runs once, the first time the object is active in the hierarchy (at once for a
/// component added at run time to an active object; after the whole scene or copy is built otherwise). It runs
/// even when the behaviour itself is disabled.</item>
/// <item><c>OnEnabled</c> runs each time the behaviour becomes enabled while its object is active in the
/// hierarchy (right after <c>OnCreated</c> the first time).</item>
/// <item><c>Start</c> runs once, in the start phase of the next frame, for a behaviour that is still enabled
/// and active then. A behaviour disabled again before that phase does not start until it is enabled again.</item>
/// <item>Per frame, for started, enabled behaviours on active objects: <c>OnPhysicsStep</c> (zero or more
/// times), trigger callbacks after each physics step, <c>Update</c>, <c>LateUpdate</c>, <c>OnGui</c>.</item>
/// <item><c>OnDisabled</c> when the behaviour is disabled, its object deactivated, or before destruction.</item>
/// <item><c>OnDestroyed</c> when the component or its object is destroyed (at the end of the frame), if
/// <c>OnCreated</c> ran.</item>
/// </list>
/// Deactivating an object stops the routines of its behaviours; disabling one behaviour does not.
/// </remarks>
[DynamicallyAccessedMembers(Reflected)]
public abstract class Component
{
    /// <summary>
    /// What the engine reads of a component's own type at run time: its constructors (instantiation), its fields
    /// (copies) and its methods (frame callbacks, remote calls). Declared here, it is kept for every component type
    /// even in a trimmed, ahead-of-time compiled build.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    internal bool createdCalled;
    internal bool live;
    internal bool started;
    internal bool destroyRequested;
    internal int startQueueStamp = -1;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine this component's object lives in.</summary>
    public GameEngine Engine => SceneObject.RequireEngine();

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the engine treats the component as enabled and active (between enabled and disabled callbacks).</summary>
    public bool IsLive => live;

    public bool HasStarted => started;

    internal virtual bool WantsLive => true;

    /// <summary>Sets a subclass's enabled flag; the engine brings the component live or takes it out at once.</summary>
    private protected void SetEnabledFlag(ref bool flag, bool value)
    {
        if (flag == value)
        {
            return;
        }
        flag = value;
        SceneObject?.Engine?.Objects.Refresh(this);
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = true) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called once when the object is first active in the hierarchy.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>Called when the component or its object is destroyed, if <see cref="OnCreated"/> ran.</summary>
    protected virtual void OnDestroyed()
    {
    }

    internal void InvokeCreated() => OnCreated();

    internal void InvokeDestroyed() => OnDestroyed();

    internal void InvokeCopied(Component original) => OnCopied(original);

    /// <summary>Engine-level hook for platform components (physics, audio) when the component becomes live.</summary>
    internal virtual void OnLive()
    {
    }

    /// <summary>Engine-level hook for platform components when the component stops being live.</summary>
    internal virtual void OnNotLive()
    {
    }

    /// <summary>Called on the copy after instantiation copied its fields from <paramref name="original"/>.</summary>
    protected virtual void OnCopied(Component original)
    {
    }

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is not null)
        {
            obj.RequireEngine().Objects.Destroy(obj, delaySeconds);
        }
    }

    /// <summary>Destroys a component at the end of the frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(Component? component, float delaySeconds = 0f)
    {
        if (component is not null)
        {
            component.SceneObject.RequireEngine().Objects.Destroy(component, delaySeconds);
        }
    }

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
