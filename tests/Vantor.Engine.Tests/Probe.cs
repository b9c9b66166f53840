using Vantor.Engine.Scenes;

namespace Vantor.Engine.Tests;

/// <summary>A shared list of callback notes; a subclass so instantiated copies share it instead of copying it.</summary>
[SharedByCopies]
internal sealed class Journal : List<string>
{
}

/// <summary>A behaviour that records its callbacks into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public Journal journal = new();
    public string label = "probe";
    public Action<Probe>? onCreated;
    public Action<Probe>? onUpdate;
    public Action<Probe>? onPhysics;

    private void Note(string what) => journal.Add(label + ":" + what);

    protected override void OnCreated()
    {
        Note("created");
        onCreated?.Invoke(this);
    }

    protected override void OnEnabled() => Note("enabled");

    protected override void Start()
    {
        Note("start");
    }

    protected override void OnPhysicsStep()
    {
        Note("physics");
        onPhysics?.Invoke(this);
    }

    protected override void Update()
    {
        Note("update");
        onUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Note("late");

    protected override void OnDisabled() => Note("disabled");

    protected override void OnDestroyed() => Note("destroyed");
}
