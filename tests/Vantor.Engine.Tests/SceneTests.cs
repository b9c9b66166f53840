/*
 * Checks scene loading, object lookup, templates and callback errors against a real GameEngine.
 * The tests register scene builders with the engine, load one with LoadNow and call Step to run a
 * frame, which is also when queued loads take effect. SceneManager and SceneObject are static and
 * take no engine argument, so the engine has to be created before they are called. In the load
 * test the probes and the SceneLoaded handler write to one shared Journal, so the order of events
 * on different objects can be compared by index.
 */
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Builds an engine with both scenes registered but none loaded, so a test can attach its own
    /// handlers before the first load. The caller owns the engine and disposes it.
    /// </summary>
    private static GameEngine TwoScenes(Journal journal)
    {
        GameEngine engine = TestEngine.Create();
        // The order of the Add calls sets the build indices: First gets 0 and Second gets 1. The
        // tests rely on this through Load(0) and BuildIndex, so swapping the two calls breaks
        // them.
        engine.Scenes.Add(new SceneDefinition("First", "Scenes/First.scene", _ =>
        {
            Probe music = new SceneObject("Music").AddComponent<Probe>();
            music.label = "music";
            music.journal = journal;
            music.SceneObject.KeepAcrossLoads();
            Probe local = new SceneObject("Local").AddComponent<Probe>();
            local.label = "first";
            local.journal = journal;
        }));
        engine.Scenes.Add(new SceneDefinition("Second", "Scenes/Second.scene", _ =>
        {
            Probe level = new SceneObject("Level").AddComponent<Probe>();
            level.label = "second";
            level.journal = journal;
        }));
        // Writes entries such as "loaded Second Single" between the probes' own entries, which
        // places the notification relative to created, enabled and destroyed.
        engine.Scenes.SceneLoaded += (scene, mode) => journal.Add("loaded " + scene.Name + " " + mode);
        return engine;
    }

    [Fact]
    public void LoadKeepsKeptObjectsAndNotifiesAfterTheNewScenesCallbacks()
    {
        var journal = new Journal();
        using GameEngine engine = TwoScenes(journal);
        int firstHooks = 0;
        engine.Scenes.FirstSceneLoaded += () => firstHooks++;
        engine.Scenes.LoadNow("First");
        engine.Step();
        // Drops what the load of First wrote, so every index looked up below belongs to the load
        // of Second.
        journal.Clear();

        Assert.True(SceneManager.LoadScene("Second"));
        // LoadScene returned true but only queued the load, so First stays active until the next
        // Step.
        Assert.Equal("First", SceneManager.ActiveSceneName);
        engine.Step();
        Assert.Equal("Second", SceneManager.ActiveSceneName);
        Assert.Equal("Scenes/Second.scene", SceneManager.ActiveScene!.Path);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.NotNull(SceneObject.Find("Music"));
        Assert.Null(SceneObject.Find("Local"));
        int loaded = journal.IndexOf("loaded Second Single");
        // The old scene's objects are gone before the new ones are created, and the loaded entry
        // follows the new scene's enabled callback. Handlers of SceneLoaded can therefore count on
        // enabled objects.
        Assert.True(journal.IndexOf("first:destroyed") < journal.IndexOf("second:created"));
        Assert.True(journal.IndexOf("second:enabled") < loaded);
        Assert.DoesNotContain("music:destroyed", journal);

        // Returns to First by build index. It is the third load on this engine, yet the hook count
        // stays at 1, because FirstSceneLoaded fires for the engine's first load and not for each
        // load of the scene named First.
        engine.Scenes.Load(0);
        engine.Step();
        Assert.Equal(1, firstHooks);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndNothingChanges()
    {
        var journal = new Journal();
        using GameEngine engine = TwoScenes(journal);
        engine.Scenes.LoadNow("First");
        Assert.False(SceneManager.LoadScene("Nowhere"));
        // With two scenes the valid indices are 0 and 1, so 7 is refused with false, as an unknown
        // name is, and not with an exception.
        Assert.False(SceneManager.LoadScene(7));
        // A wrongly queued load would take effect in this frame, so the name is compared only
        // after it.
        engine.Step();
        Assert.Equal("First", SceneManager.ActiveSceneName);
        Assert.True(engine.Logger.Contains("Scene 'Nowhere' is not in the build list."));
    }

    [Fact]
    public void GlobalFindsSeeActiveObjectsOnlyAndChildLookupsSeeInactiveOnes()
    {
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            var ui = new SceneObject("UiParent") { Tag = "UiParent" };
            var pause = new SceneObject("PauseMenuCanvas", ui.Transform);
            pause.AddComponent<Probe>();
            // Only the canvas is switched off. Button stays active in itself but counts as
            // inactive through its parent, which is why the tag search for Menu finds nothing.
            pause.SetActive(false);
            new SceneObject("Button", pause.Transform) { Tag = "Menu" };
        });
        SceneObject ui = SceneObject.FindWithTag("UiParent")!;
        Assert.Null(SceneObject.Find("PauseMenuCanvas"));
        Assert.Null(SceneObject.FindWithTag("Menu"));
        // The object is named UiParent and is active, so this null shows that names are matched by
        // exact case.
        Assert.Null(SceneObject.Find("uiparent"));
        Assert.NotNull(ui.FindChild("PauseMenuCanvas"));
        // FindChild follows a slash-separated path down from the object, while FindDescendant
        // finds Button two levels down by its bare name.
        Assert.NotNull(ui.FindChild("PauseMenuCanvas/Button"));
        Assert.NotNull(ui.FindDescendant("Button"));
        Assert.NotNull(ui.GetComponentInChildren<Probe>());
        // The probe on the inactive canvas is found by default and left out only when
        // includeInactive is false.
        Assert.Null(ui.GetComponentInChildren<Probe>(includeInactive: false));
        Assert.Empty(SceneObject.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void FindObjectsOfTypeListsLiveComponentsOfActiveObjectsInHierarchyOrder()
    {
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            var a = new SceneObject("A");
            a.AddComponent<Probe>().label = "a1";
            var a1 = new SceneObject("A1", a.Transform);
            a1.AddComponent<Probe>().label = "a1-child";
            var hidden = new SceneObject("Hidden", a.Transform);
            hidden.AddComponent<Probe>().label = "hidden";
            new SceneObject("HiddenChild", hidden.Transform).AddComponent<Probe>().label = "hidden-child";
            hidden.SetActive(false);
            new SceneObject("A2", a.Transform).AddComponent<Probe>().label = "a2";
            // Added after all the children's probes but expected right after a1: the list goes
            // object by object, parent before children, and within an object by component order,
            // not by creation time.
            a.AddComponent<Probe>().label = "a-second";
            var b = new SceneObject("B");
            b.AddComponent<Probe>().label = "gone";
            b.AddComponent<Probe>().label = "b";
            var kept = new SceneObject("Kept");
            kept.AddComponent<Probe>().label = "kept";
            kept.KeepAcrossLoads();
        });
        // GetComponent returns the first probe of B, the one labelled gone. The Step then
        // completes the removal, and b must still be listed.
        Component.Destroy(SceneObject.Find("B")!.GetComponent<Probe>());
        engine.Step();

        string[] labels = SceneObject.FindObjectsOfType<Probe>().Select(p => p.label).ToArray();
        Assert.Equal(new[] { "a1", "a-second", "a1-child", "a2", "b", "kept" }, labels);
        // Compares the result with a separate walk over the active objects, so both ways of
        // listing have to agree on order.
        Assert.Equal(engine.AllActiveObjects().SelectMany(o => o.GetComponents<Probe>()).Select(p => p.label), labels);
    }

    [Fact]
    public void TemplatesByResourcePath()
    {
        using GameEngine engine = TestEngine.WithScene(_ => { });
        // Counts runs of the factory. The second Load of the same path has to return the cached
        // object and leave this at 1.
        int builds = 0;
        engine.Templates.Register("Prefabs/Thing", () =>
        {
            builds++;
            var t = new SceneObject("Thing");
            t.AddComponent<Probe>();
            return t;
        });
        SceneObject template = engine.Templates.Load("Prefabs/Thing")!;
        Assert.Same(template, engine.Templates.Load("Prefabs/Thing"));
        Assert.Equal(1, builds);
        Assert.True(template.IsTemplate);
        // The factory makes an ordinary SceneObject called Thing, yet as a template it stays out
        // of global searches.
        Assert.Null(SceneObject.Find("Thing"));
        Assert.Null(engine.Templates.Load("Prefabs/Missing"));
        Assert.True(engine.Logger.Contains("No object template at resource path 'Prefabs/Missing'."));
    }

    [Fact]
    public void ExceptionInACallbackIsLoggedAndTheFrameGoesOn()
    {
        // Set up by hand because TestEngine.Create turns on RethrowCallbackExceptions, which would
        // let the exception escape from Step instead of being logged.
        EngineOptions options = EngineOptions.ForTemporaryFolder();
        TemporaryFolders.Track(options.TemporaryRoot!);
        using var engine = new GameEngine(options);
        engine.Scenes.Add(new SceneDefinition("S", "Scenes/S.scene", _ =>
        {
            new SceneObject("Bad").AddComponent<Probe>().onUpdate = _ => throw new InvalidOperationException("boom");
            new SceneObject("Good").AddComponent<Probe>();
        }));
        engine.Scenes.LoadNow("S");
        engine.Step();
        // Good was given no label or journal, so its entry uses the probe's defaults. Finding it
        // shows that the exception in Bad did not end the frame for other objects.
        Assert.Contains(SceneObject.Find("Good")!.GetComponent<Probe>()!.journal, e => e == "probe:update");
        Assert.Contains(engine.Logger.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }
}
