using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>
/// The root of a tree of UI elements. A canvas that has no canvas above it is drawn by the host, after the 3D
/// scene, in order of <see cref="SortingOrder"/> (then of becoming enabled); inside it, elements are drawn in
/// hierarchy order, so later siblings are on top. A canvas below another canvas is just part of that one.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Run-time state: instantiation never copies it; a copy starts with a fresh one.</summary>
    internal sealed class State : RuntimeState
    {
        internal long liveSequence;
    }

    internal readonly State state = new();

    private float scaleFactor = 1f;
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Canvases with a higher order are drawn later (on top) and receive pointer events first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Canvas units to pixels when no enabled <see cref="CanvasScaler"/> decides it.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Scale factor must be positive.");
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => !UiLayoutMath.HasCanvasAbove(SceneObject);

    /// <summary>The topmost canvas of this canvas' tree.</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } above)
                {
                    root = above;
                }
            }
            return root;
        }
    }

    /// <summary>Canvas units to pixels for the current screen.</summary>
    public float CurrentScale => ResolveScale(UiLayoutMath.ScreenSizeFor(SceneObject));

    /// <summary>The canvas on screen in pixels (bottom-left origin).</summary>
    public Rect PixelRect => UiLayoutMath.Resolve(SceneObject).ScreenRect;

    internal float ResolveScale(Vector2 screen)
    {
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        float s = scaler is { Enabled: true } ? scaler.ScaleFor(screen) : scaleFactor;
        return float.IsFinite(s) && s > 1e-4f ? s : 1e-4f;
    }

    internal override void OnLive() => SceneObject.Engine?.Ui.AddCanvas(this);

    internal override void OnNotLive() => SceneObject.Engine?.Ui.RemoveCanvas(this);
}
