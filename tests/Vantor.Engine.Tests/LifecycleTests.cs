/*
 * Checks when component callbacks run and what creating, copying, disabling and destroying objects
 * does to them. Probes write each callback into a journal, and the tests compare it with the
 * expected order after stepping the engine by hand. Created and enabled run as soon as an active
 * object is set up, start waits for the next step, and destruction waits for the end of a frame.
 * Holder and StateKeeper at the end carry the kinds of field whose treatment in a copy is checked.
 */
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void CallbacksRunInFrameOrderAcrossALifetime()
    {
        var journal = new Journal();
        Probe? probe = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            probe = new SceneObject("A").AddComponent<Probe>();
            probe.journal = journal;
        });
        // Both callbacks have run by the time the scene is loaded, before any step.
        Assert.Equal(new[] { "probe:created", "probe:enabled" }, journal);

        journal.Clear();
        // A step of 0.02 s brings one physics callback, while the 1/60 s step further down brings
        // none: physics follows elapsed time, not the number of frames.
        engine.Step(0.02f);
        Assert.Equal(new[] { "probe:start", "probe:physics", "probe:update", "probe:late" }, journal);

        journal.Clear();
        Component.Destroy(probe!.SceneObject);
        // Destroy only marks the object. It still gets update and late in the next step, and is
        // disabled and destroyed after them.
        Assert.Empty(journal);
        engine.Step(1f / 60f);
        Assert.Equal(new[] { "probe:update", "probe:late", "probe:disabled", "probe:destroyed" }, journal);
        Assert.True(probe.SceneObject.IsDestroyed);
        Assert.Null(SceneObject.Find("A"));
    }

    [Fact]
    public void CreatedCallbackSeesEveryObjectOfTheScene()
    {
        // Starts at -1 so that a callback that did not run can be told from one that found no
        // objects.
        int countedAtCreation = -1;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            Probe referee = new SceneObject("LevelState").AddComponent<Probe>();
            // Set after AddComponent and before the Fuel objects exist. It still runs and counts
            // three, because created callbacks are held back until the scene's builder has
            // returned.
            referee.onCreated = _ => countedAtCreation = SceneObject.FindAllWithTag("Fuel").Length;
            for (int i = 0; i < 3; i++)
            {
                new SceneObject("Fuel" + i) { Tag = "Fuel" };
            }
        });
        Assert.Equal(3, countedAtCreation);
    }

    [Fact]
    public void DisabledBeforeStartPhaseNeverStartsUntilEnabledAgain()
    {
        Probe? probe = null;
        using GameEngine engine = TestEngine.WithScene(_ => probe = new SceneObject("A").AddComponent<Probe>());
        // By now created and enabled have run but start has not, and disabling here holds start
        // back for as long as the probe is off.
        probe!.Enabled = false;
        engine.StepFrames(3);
        Assert.DoesNotContain("probe:start", probe.journal);
        Assert.False(probe.HasStarted);

        probe.Enabled = true;
        engine.Step();
        Assert.Equal(1, probe.journal.Count(e => e == "probe:start"));
        // Physics entries are filtered out because their number depends on the time stepped.
        // Enabled appears twice and created once: enabling again does not create again.
        Assert.Equal(new[] { "probe:created", "probe:enabled", "probe:disabled", "probe:enabled", "probe:start", "probe:update", "probe:late" },
            probe.journal.Where(e => e != "probe:physics"));
    }

    [Fact]
    public void InactiveObjectRunsNoCallbacksUntilActivated()
    {
        Probe? probe = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            var parent = new SceneObject("Parent");
            // Deactivated before the child exists, so the child is inactive through its parent
            // although its own flag stays true.
            parent.SetActive(false);
            probe = new SceneObject("Child", parent.Transform).AddComponent<Probe>();
        });
        engine.StepFrames(2);
        Assert.Empty(probe!.journal);
        Assert.False(probe.SceneObject.ActiveInHierarchy);
        Assert.True(probe.SceneObject.ActiveSelf);

        probe.Transform.Parent!.SceneObject.SetActive(true);
        // Activation runs the held-back created and enabled callbacks at once, without a step.
        Assert.Equal(new[] { "probe:created", "probe:enabled" }, probe.journal);
        probe.Transform.Parent!.SceneObject.SetActive(false);
        Assert.Equal("probe:disabled", probe.journal[^1]);
    }

    [Fact]
    public void InstantiationDuringUpdateBuildsWholeCopyBeforeCallbacksAndStartsNextFrame()
    {
        SceneObject template = SceneObject.CreateTemplate("Car");
        var journal = new Journal();
        using GameEngine engine = TestEngine.WithScene(_ => { });
        template = engine.Templates.Build(() =>
        {
            var root = new SceneObject("Car");
            Probe body = root.AddComponent<Probe>();
            body.label = "body";
            body.journal = journal;
            var wheel = new SceneObject("Wheel", root.Transform);
            Probe wheelProbe = wheel.AddComponent<Probe>();
            wheelProbe.label = "wheel";
            wheelProbe.journal = journal;
            // The body's created callback must already see the wheel of its own copy.
            body.onCreated = p => p.journal.Add("sees wheel: " + (p.SceneObject.FindChild("Wheel") is not null));
            return root;
        });
        Assert.True(template.IsTemplate);

        SceneObject? copy = null;
        Probe spawner = new SceneObject("Spawner").AddComponent<Probe>();
        // The assignment happens while copy is null, so the later step does not spawn a second
        // car.
        spawner.onUpdate = _ => copy ??= SceneObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        engine.Step();
        Assert.NotNull(copy);
        Assert.Equal("Car(Clone)", copy!.Name);
        Assert.Equal("Wheel", copy.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        // One set of entries shows that the template's own probes ran no callbacks. The copy's
        // body is created and enabled before its wheel, and no start appears in the frame that
        // spawned them.
        Assert.Equal(new[] { "body:created", "sees wheel: True", "body:enabled", "wheel:created", "wheel:enabled" }, journal);
        // The copy writes to the same journal as the template, so this rules out a start in either
        // of them.
        Assert.DoesNotContain(template.GetComponent<Probe>()!.journal, e => e.Contains("start"));

        journal.Clear();
        engine.Step();
        Assert.StartsWith("body:start", journal[0]);
        Assert.NotSame(template.GetComponent<Probe>(), copy.GetComponent<Probe>());
    }

    [Fact]
    public void CopiedReferencesPointIntoTheCopy()
    {
        using GameEngine engine = TestEngine.WithScene(_ => { });
        SceneObject template = engine.Templates.Build(() =>
        {
            var root = new SceneObject("Rig");
            var holder = root.AddComponent<Holder>();
            var child = new SceneObject("Pivot", root.Transform);
            holder.target = child.Transform;
            holder.targets = new[] { child };
            holder.outside = null;
            // The delegate is bound to the template's holder. In a copy it must be bound to the
            // copy's holder, or calling it would raise the template's count.
            holder.callback = holder.Poke;
            return root;
        });
        var external = new SceneObject("External");
        // Lies outside the template's hierarchy, so a copy has nothing of its own to point to and
        // must keep this very object.
        template.GetComponent<Holder>()!.outside = external;

        SceneObject copy = SceneObject.Instantiate(template);
        Holder copied = copy.GetComponent<Holder>()!;
        Assert.Same(copy.FindChild("Pivot")!.Transform, copied.target);
        Assert.Same(copy.FindChild("Pivot"), copied.targets![0]);
        // The array itself is duplicated too; a shared one would let a change in the copy reach
        // the template.
        Assert.NotSame(template.GetComponent<Holder>()!.targets, copied.targets);
        Assert.Same(external, copied.outside);
        copied.callback!();
        Assert.Equal(1, copied.pokes);
        Assert.Equal(0, template.GetComponent<Holder>()!.pokes);
    }

    // A plain object in a field would be one state shared by the original and every copy: refused, by name.
    [Fact]
    public void InstantiationRefusesToShareAPlainObjectBetweenCopies()
    {
        using GameEngine engine = TestEngine.WithScene(_ => { });
        var original = new SceneObject("Keeper");
        original.AddComponent<StateKeeper>().state = new StateKeeper.State();
        // The engine rethrows callback exceptions at this point, so the refusal reaches the caller
        // and names the type and field.
        var error = Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(original));
        Assert.Contains("StateKeeper.state", error.Message);

        // A running game (callback faults logged, not thrown) keeps going: the fault is logged, the value shared.
        engine.Options.RethrowCallbackExceptions = false;
        SceneObject shared = SceneObject.Instantiate(original);
        Assert.Same(original.GetComponent<StateKeeper>()!.state, shared.GetComponent<StateKeeper>()!.state);
        Assert.Contains(engine.Logger.Messages(Services.LogLevel.Error), m => m.Contains("StateKeeper.state", StringComparison.Ordinal));
        engine.Options.RethrowCallbackExceptions = true;

        // Run-time state belongs in the holder: a copy starts with a fresh one, whatever the original went through.
        StateKeeper keeper = original.GetComponent<StateKeeper>()!;
        // Without the plain object the copy is no longer refused. The count of 7 then tells a
        // fresh Run, which starts at 1, from one carried over.
        keeper.state = null;
        keeper.run.count = 7;
        StateKeeper copy = SceneObject.Instantiate(original).GetComponent<StateKeeper>()!;
        Assert.NotSame(keeper.run, copy.run);
        Assert.Equal(1, copy.run.count);
    }

    [Fact]
    public void InactiveTemplateGivesInactiveCopy()
    {
        using GameEngine engine = TestEngine.WithScene(_ => { });
        var original = new SceneObject("Car");
        original.SetActive(false);
        Probe probe = original.AddComponent<Probe>();
        SceneObject copy = SceneObject.Instantiate(original);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(probe.journal);
        copy.SetActive(true);
        // The original was not activated, so these entries come from the copy, whose probe writes
        // to the same journal.
        Assert.Equal(new[] { "probe:created", "probe:enabled" }, probe.journal);
    }

    [Fact]
    public void DestroyIsDeferredToEndOfFrameAndHonoursDelay()
    {
        using GameEngine engine = TestEngine.WithScene(_ => { });
        var now = new SceneObject("Now");
        var later = new SceneObject("Later");
        bool seenDuringFrame = false;
        Probe watcher = new SceneObject("Watcher").AddComponent<Probe>();
        watcher.onUpdate = _ =>
        {
            if (Time.FrameCount == 2)
            {
                Component.Destroy(now);
                Component.Destroy(later, 0.5f);
                // Read after the Destroy call in the same update: the object can still be found
                // until the frame ends.
                seenDuringFrame = SceneObject.Find("Now") is not null;
            }
        };
        engine.StepFrames(2);
        Assert.True(seenDuringFrame);
        Assert.True(now.IsDestroyed);
        Assert.False(later.IsDestroyed);
        // The delay of 0.5 s is 30 frames of 1/60 s, counted from frame 2. After 31 frames the
        // object must still exist and after 33 it must be gone, which leaves a frame of slack on
        // either side for rounding.
        engine.StepFrames(29);
        Assert.False(later.IsDestroyed);
        engine.StepFrames(2);
        Assert.True(later.IsDestroyed);
    }

    /// <summary>
    /// The three ways to take the probe down from its own created callback: through its object,
    /// through the parent above it, or by itself. All must leave the same journal.
    /// </summary>
    public enum DestroyTarget
    {
        Object,
        Parent,
        Component,
    }

    // A second copy of a kept-across-loads object destroys itself in its created callback; its start must not run,
    // or it subscribes to events nobody unsubscribes.
    [Theory]
    [InlineData(DestroyTarget.Object)]
    [InlineData(DestroyTarget.Parent)]
    [InlineData(DestroyTarget.Component)]
    public void DestroyedBeforeItsStartNeverStarts(DestroyTarget target)
    {
        Probe? probe = null;
        using GameEngine engine = TestEngine.Create();
        engine.Scenes.Add(new SceneDefinition("Level", "Scenes/Level.scene", _ =>
        {
            var parent = new SceneObject("Parent");
            probe = new SceneObject("Music", parent.Transform).AddComponent<Probe>();
            probe.onCreated = p =>
            {
                switch (target)
                {
                    case DestroyTarget.Object:
                        Component.Destroy(p.SceneObject);
                        break;
                    case DestroyTarget.Parent:
                        Component.Destroy(parent);
                        break;
                    case DestroyTarget.Component:
                        Component.Destroy(p);
                        break;
                }
            };
        }));
        engine.Scenes.LoadNow("Level");
        // The builder assigns probe each time it runs, so the checks below look at the object from
        // the latest load.
        engine.Scenes.Load("Level");
        engine.Step();
        engine.StepFrames(2);

        Assert.True(probe!.IsDestroyed);
        Assert.False(probe.HasStarted);
        // Enabled still follows created because destruction is deferred, and disabled then
        // balances it. Start is the one callback missing.
        Assert.Equal(new[] { "probe:created", "probe:enabled", "probe:disabled", "probe:destroyed" }, probe.journal);
    }

    // Engine code reaches the engine an object lives in, not whichever engine ran last on the thread.
    [Fact]
    public void ObjectsUseTheirOwnEngineWhileAnotherIsCurrent()
    {
        using GameEngine first = TestEngine.WithScene(_ => { });
        var obj = new SceneObject("Mine");
        Probe probe = obj.AddComponent<Probe>();
        first.Step();
        using GameEngine second = TestEngine.WithScene(_ => { });
        // Makes the second engine the last one to run, so code that asked for the current engine
        // would now pick the wrong one.
        second.Step();

        probe.Enabled = false;
        SceneObject copy = SceneObject.Instantiate(obj);
        Component.Destroy(obj);
        // The second engine is not stepped again, so the object is destroyed only if the request
        // was queued with the first.
        first.Step();

        Assert.Same(first, copy.Engine);
        Assert.Equal(first.Scenes.ActiveScene, copy.Scene);
        Assert.True(obj.IsDestroyed);
        Assert.Equal("probe:destroyed", probe.journal[^1]);
        Assert.Contains("probe:disabled", probe.journal);
    }

    [Fact]
    public void ComponentsAddedAndDestroyedAtRunTime()
    {
        using GameEngine engine = TestEngine.WithScene(_ => { });
        var obj = new SceneObject("Obj");
        Probe probe = obj.AddComponent<Probe>();
        Assert.Equal(new[] { "probe:created", "probe:enabled" }, probe.journal);
        Component.Destroy(probe);
        engine.Step();
        Assert.Null(obj.GetComponent<Probe>());
        // Destroying a component leaves the object that carried it alive.
        Assert.False(obj.IsDestroyed);
        Assert.Equal("probe:destroyed", probe.journal[^1]);
    }
}

/// <summary>
/// Has one field for each kind of reference that copying treats in its own way: a transform and an
/// array inside the hierarchy, an object outside it, and a delegate bound to the component itself.
/// </summary>
internal sealed class Holder : Behaviour
{
    public Transform? target;
    public SceneObject[]? targets;
    public SceneObject? outside;
    public Action? callback;
    public int pokes;

    public void Poke() => pokes++;
}

/// <summary>
/// Sets a plain object, which instantiation refuses to share, beside one derived from RuntimeState,
/// which each copy gets anew.
/// </summary>
internal sealed class StateKeeper : Behaviour
{
    public State? state;
    public readonly Run run = new();

    public sealed class State
    {
        public int count = 1;
    }

    public sealed class Run : RuntimeState
    {
        /// <summary>
        /// Starts at 1, not 0, so a copy that reads 1 shows that the initialiser ran and not merely
        /// that the memory was cleared.
        /// </summary>
        public int count = 1;
    }
}
