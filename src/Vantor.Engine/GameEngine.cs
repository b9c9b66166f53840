using Vantor.Engine.Audio;
using Vantor.Engine.Input;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Engine;

/// <summary>
/// The engine: owns the clock and the frame loop and composes the subsystems it calls in frame order: the scene
/// graph (<see cref="Objects"/>), physics (<see cref="PhysicsWorld"/>), the UI (<see cref="Ui"/>), audio
/// (<see cref="Audio"/>) and the rendering data (<see cref="Rendering"/>). Runs headless; a host drives
/// <see cref="RunFrame"/> and draws what the engine holds.
/// </summary>
/// <remarks>
/// Frame order (<see cref="RunFrame"/>):
/// 1. input latched, message pumps deliver (stopping at once while held);
/// 2. start phase; 3. physics steps (behaviour callbacks, world step, trigger callbacks; the time scale is read
/// before each step, so a step that pauses ends the loop); 4. UI pointer events; 5. frame updates, then routines;
/// 6. late updates; 7. GUI pass; 8. the host renders; 9. end-of-frame routines, deferred destroys, a requested
/// scene load, then held message queues are released.
/// Engine code reaches its engine through the scene object it works on (<see cref="SceneObject.Engine"/>); only the
/// static facades of the game-facing layer (<see cref="Time"/>, <see cref="VirtualInput"/>, finds, ...) use
/// <see cref="Current"/>, the engine of the calling thread.
/// </remarks>
public sealed partial class GameEngine : IDisposable
{
    [ThreadStatic]
    private static GameEngine? current;

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? EngineOptions.ForTemporaryFolder();
        current = this;
        Clock = new Clock();
        Logger = new Logger(Options.LogToConsole,
            Options.LogToFile ? Path.Combine(Options.DataFolder ?? DefaultFolders.Data, "vantor.log") : null);
        Random = new RandomSource(Options.Seed);
        Preferences = new PreferenceStore(Options.PreferencesFolder ?? DefaultFolders.Config, Logger)
        {
            Durable = !Options.PreferencesAreTemporary,
        };
        Analytics = new AnalyticsLog(Options.AnalyticsToFile ? Path.Combine(Options.DataFolder ?? DefaultFolders.Data, "analytics.jsonl") : null, Logger);
        Application = new ApplicationServices(Logger);
        Input = new VirtualInputState();
        RawInput = new RawInput();
        Routines = new RoutineScheduler(this);
        Templates = new TemplateRegistry(this);
        Scenes = new SceneDirector(this);
        Objects = new SceneGraph(this);
        PhysicsWorld = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Rendering = new RenderWorld(this);
    }

    /// <summary>The engine of the calling thread; throws when none was created on it.</summary>
    public static GameEngine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");

    /// <summary>The engine of the calling thread, or null.</summary>
    public static GameEngine? TryCurrent => current;

    public EngineOptions Options { get; }

    public Clock Clock { get; }

    public Logger Logger { get; }

    public RandomSource Random { get; }

    public PreferenceStore Preferences { get; }

    public AnalyticsLog Analytics { get; }

    public ApplicationServices Application { get; }

    /// <summary>Named virtual axes and buttons that controls write and game code reads.</summary>
    public VirtualInputState Input { get; }

    /// <summary>Raw device state the host (or a test) feeds each frame.</summary>
    public RawInput RawInput { get; }

    public SceneDirector Scenes { get; }

    public TemplateRegistry Templates { get; }

    /// <summary>The scene objects and their lifecycle: callbacks, the start queue, destruction, finds, instantiation.</summary>
    public SceneGraph Objects { get; }

    /// <summary>This engine's physics world (bodies, colliders, triggers, wheels, ray casts).</summary>
    public PhysicsWorld PhysicsWorld { get; }

    /// <summary>The UI toolkit: screen size, canvases, pointer and GUI event queues, event system, immediate-mode GUI.</summary>
    public UiSystem Ui { get; }

    /// <summary>Audio sources, the listener and the software mixer; the host (or a test) pulls mixed frames from it.</summary>
    public AudioSystem Audio { get; }

    /// <summary>What the host draws: cameras, renderers, particles, trails, per-scene render settings.</summary>
    public RenderWorld Rendering { get; }

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene KeptScene => Objects.KeptScene;

    /// <summary>Every active object of the loaded scenes, in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllActiveObjects() => Objects.AllActiveObjects();

    internal RoutineScheduler Routines { get; }

    /// <summary>Message pumps (such as the room client) delivered once per frame in the input phase.</summary>
    public List<IMessagePump> MessagePumps { get; } = new();

    private readonly Dictionary<Type, object> singletons = new();

    /// <summary>
    /// The engine's single instance of a process-wide service (the game's settings, game state), created on first
    /// use. A process runs one engine, so this is the process singleton; tests get a fresh one per engine.
    /// </summary>
    public T Singleton<T>(Func<T> create) where T : class
    {
        if (singletons.TryGetValue(typeof(T), out object? existing))
        {
            return (T)existing;
        }
        T created = create();
        singletons.TryAdd(typeof(T), created);
        return (T)singletons[typeof(T)];
    }

    /// <summary>The singleton of type T if it was created.</summary>
    public T? FindSingleton<T>() where T : class => singletons.TryGetValue(typeof(T), out object? o) ? (T)o : null;

    /// <summary>Makes this engine the current one of the calling thread (for hosts that move threads).</summary>
    public void MakeCurrent() => current = this;

    public void Dispose()
    {
        Audio.Dispose();
        PhysicsWorld.Dispose();
        Preferences.Flush();
        Logger.Dispose();
        if (current == this)
        {
            current = null;
        }
    }
}
