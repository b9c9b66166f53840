using System.Numerics;
using Vantor.Engine.Input;
using Vantor.Engine.Timing;

namespace Vantor.Engine.UI;

/// <summary>
/// The engine's UI toolkit state (<c>engine.Ui</c>): the screen size, the font metrics, the live canvases, the
/// pointer and GUI event queues, the event system and the immediate-mode GUI. The host (or a test) reports the
/// screen size, injects pointer samples and key events between frames, reads the canvases' draw items and the
/// GUI's draw commands; the engine routes and runs everything in its frame.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Screen size until the host reports one.</summary>
    public static readonly Vector2 DefaultScreenSize = new(1280f, 720f);

    private readonly GameEngine engine;
    private readonly List<PointerSample> pendingSamples = new();
    private readonly List<PointerSample> frameSamples = new();
    private readonly List<GuiEvent> pendingGuiEvents = new();
    private readonly List<GuiEvent> frameGuiEvents = new();
    private readonly List<Canvas> canvases = new();
    private long canvasSequence;
    private IFontMetrics fontMetrics = FixedWidthFontMetrics.Default;

    internal UiSystem(GameEngine engine)
    {
        this.engine = engine;
        Events = new EventSystem(this);
    }

    internal GameEngine Engine => engine;

    /// <summary>Routes pointer samples to UI elements (frame step 4).</summary>
    public EventSystem Events { get; }

    public int ScreenWidth { get; private set; } = (int)DefaultScreenSize.X;

    public int ScreenHeight { get; private set; } = (int)DefaultScreenSize.Y;

    public Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);

    /// <summary>Measures texts; the host sets one backed by its font, headless runs use a fixed-width one.</summary>
    public IFontMetrics FontMetrics
    {
        get => fontMetrics;
        set => fontMetrics = value ?? FixedWidthFontMetrics.Default;
    }

    /// <summary>The input field being edited, or null.</summary>
    public InputField? FocusedField { get; internal set; }

    /// <summary>Reports the screen (window) size in pixels; sizes below 1 (a minimised window) count as 1.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>
    /// Queues a pointer sample for the next frame: the mouse (<see cref="PointerSample.MouseId"/>, pressed while
    /// its left button is down) or a touch point (id 0 and up; a sample that is not pressed ends it). Samples are
    /// routed in the order injected, so a press and a release in one frame still make a click.
    /// </summary>
    public void InjectPointer(PointerSample sample)
    {
        if (!float.IsFinite(sample.Position.X) || !float.IsFinite(sample.Position.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(sample), sample, "Pointer position must be finite.");
        }
        pendingSamples.Add(sample);
    }

    public void InjectPointer(int pointerId, Vector2 position, bool pressed) => InjectPointer(new PointerSample(pointerId, position, pressed));

    public void InjectMouse(Vector2 position, bool pressed) => InjectPointer(new PointerSample(PointerSample.MouseId, position, pressed));

    /// <summary>Queues a key-down GUI event (with the character it types, if any) for the next frame's GUI pass.</summary>
    public void InjectKey(Key key, char character = '\0') => pendingGuiEvents.Add(new GuiEvent(GuiEventType.KeyDown, key, character));

    /// <summary>Queues one key-down GUI event per character of <paramref name="text"/>.</summary>
    public void InjectText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
        {
            pendingGuiEvents.Add(new GuiEvent(GuiEventType.KeyDown, Key.None, c));
        }
    }

    /// <summary>Live canvases with no canvas above them, in drawing order (sorting order, then order of becoming live).</summary>
    public IReadOnlyList<Canvas> RootCanvases() => RootCanvases(new List<Canvas>());

    private List<Canvas> RootCanvases(List<Canvas> roots)
    {
        roots.Clear();
        foreach (Canvas canvas in canvases)
        {
            if (canvas.IsRootCanvas)
            {
                roots.Add(canvas);
            }
        }
        roots.Sort(static (a, b) => a.SortingOrder != b.SortingOrder
            ? a.SortingOrder.CompareTo(b.SortingOrder)
            : a.state.liveSequence.CompareTo(b.state.liveSequence));
        return roots;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.state.liveSequence = ++canvasSequence;
            canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Frame step 1: takes what was injected since the last frame.</summary>
    internal void BeginFrame()
    {
        frameSamples.Clear();
        frameSamples.AddRange(pendingSamples);
        pendingSamples.Clear();
        frameGuiEvents.Clear();
        frameGuiEvents.AddRange(pendingGuiEvents);
        pendingGuiEvents.Clear();
    }

    /// <summary>Frame step 4: the frame's pointer samples in order (each routed on a freshly laid-out canvas).</summary>
    internal void ProcessPointerEvents()
    {
        if (frameSamples.Count == 0)
        {
            return;
        }
        foreach (PointerSample sample in frameSamples)
        {
            Events.Process(sample);
        }
        frameSamples.Clear();
    }

    internal void Log(Exception e, string what) => engine.Logger.Error($"{what} failed: {e}");

    internal bool Rethrow => engine.Options.RethrowCallbackExceptions;
}
