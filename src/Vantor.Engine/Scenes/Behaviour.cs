using System.Collections;
using Vantor.Engine.Physics;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Scenes;

/// <summary>
/// A component with an enabled flag and the per-frame callbacks. The lifecycle is documented on
/// <see cref="Component"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal readonly int[] listSlots = { -1, -1, -1, -1 };
    internal List<Routine>? routines;
    internal BehaviourCallbacks callbacks;

    protected Behaviour()
    {
        callbacks = BehaviourCallbackTable.For(GetType());
    }

    /// <summary>Enabled flag; a disabled behaviour gets no frame callbacks, but its routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set => SetEnabledFlag(ref enabled, value);
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && SceneObject.ActiveInHierarchy && !IsDestroyed;

    internal override bool WantsLive => enabled;

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void Start()
    {
    }

    /// <summary>Called once per physics step (0.02 s of scaled time by default), before the physics world steps.</summary>
    protected virtual void OnPhysicsStep()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    /// <summary>Called in the GUI pass, once per queued GUI event and once for drawing.</summary>
    protected virtual void OnGui()
    {
    }

    /// <summary>Another collider began to overlap a trigger on this object (or this object's trigger began to overlap it).</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>An overlap reported by <see cref="OnTriggerEnter"/> ended.</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    internal void InvokeEnabled() => OnEnabled();

    internal void InvokeDisabled() => OnDisabled();

    internal void InvokeStart() => Start();

    internal void InvokePhysicsStep() => OnPhysicsStep();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeGui() => OnGui();

    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);

    /// <summary>Starts a waiting routine; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines()
    {
        if (routines is null)
        {
            return;
        }
        foreach (Routine routine in routines.ToArray())
        {
            routine.Stop();
        }
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delaySeconds"/> of scaled time.</summary>
    public Routine Invoke(Action action, float delaySeconds) => StartRoutine(InvokeAfter(action, delaySeconds));

    /// <summary>Runs <paramref name="action"/> after a delay and then every <paramref name="intervalSeconds"/> of scaled time.</summary>
    public Routine InvokeRepeating(Action action, float delaySeconds, float intervalSeconds) =>
        StartRoutine(InvokeEvery(action, delaySeconds, intervalSeconds));

    private static IEnumerator InvokeAfter(Action action, float delay)
    {
        yield return new WaitSeconds(delay);
        action();
    }

    private static IEnumerator InvokeEvery(Action action, float delay, float interval)
    {
        yield return new WaitSeconds(delay);
        while (true)
        {
            action();
            yield return new WaitSeconds(interval);
        }
    }
}
