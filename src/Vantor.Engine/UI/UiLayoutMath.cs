/*
 * Turns anchors, pivots, sizes and scales into a UiFrame, which maps an element's local units to
 * screen pixels. Resolve collects the object and its ancestors, starts from CanvasFrame for the
 * topmost canvas or ScreenFrame when there is none, then applies Child once per level down to the
 * object. ParentLocalRect and CanvasRect build on it. Frames are recomputed on each call; only the
 * scratch list is kept between calls.
 */
using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.UI;

/// <summary>Resolves rectangles: canvas roots from the screen size and scaler, children from anchors and pivots.</summary>
internal static class UiLayoutMath
{
    /// <summary>
    /// One list per thread, reused by Resolve. Code that runs while Resolve is using it must not
    /// call Resolve on the same thread, as that would clear the chain.
    /// </summary>
    [ThreadStatic]
    private static List<SceneObject>? chainBuffer;

    public static Vector2 ScreenSizeFor(SceneObject obj)
    {
        UiSystem? ui = obj.Engine?.Ui;
        return ui is null ? UiSystem.DefaultScreenSize : ui.ScreenSize;
    }

    public static UiFrame Resolve(SceneObject obj) => Resolve(obj, ScreenSizeFor(obj));

    /// <summary>The frame of <paramref name="obj"/>: found by walking up to its root canvas (or the screen) and back down.</summary>
    public static UiFrame Resolve(SceneObject obj, Vector2 screen)
    {
        List<SceneObject> chain = chainBuffer ??= new List<SceneObject>();
        chain.Clear();
        int rootCanvas = -1;
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            chain.Add(t.SceneObject);
            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                // Overwritten by each canvas higher up, so the topmost wins and nested canvases
                // are laid out like ordinary children.
                rootCanvas = chain.Count - 1;
            }
        }
        UiFrame frame;
        int start;
        if (rootCanvas >= 0)
        {
            frame = CanvasFrame(chain[rootCanvas].GetComponent<Canvas>()!, screen);
            // The chain runs from object to root, and CanvasFrame already covers the canvas
            // itself. If the object is that canvas, start is -1 and the loop is skipped.
            start = rootCanvas - 1;
        }
        else
        {
            frame = ScreenFrame(screen);
            start = chain.Count - 1;
        }
        for (int i = start; i >= 0; i--)
        {
            frame = Child(frame, chain[i]);
        }
        // Drops the references so the static list does not keep scene objects alive.
        chain.Clear();
        return frame;
    }

    /// <summary>The frame of the object's parent (the space its anchors refer to).</summary>
    public static Rect ParentLocalRect(SceneObject obj)
    {
        Transform? parent = obj.Transform.Parent;
        // A root canvas refers to the screen even when it has a parent, matching Resolve, which
        // ignores objects above it.
        if (obj.GetComponent<Canvas>() is not null && !HasCanvasAbove(obj))
        {
            return ScreenFrame(ScreenSizeFor(obj)).LocalRect;
        }
        return parent is null ? ScreenFrame(ScreenSizeFor(obj)).LocalRect : Resolve(parent.SceneObject).LocalRect;
    }

    public static Rect CanvasRect(SceneObject obj)
    {
        UiFrame frame = Resolve(obj);
        Rect screen = frame.ScreenRect;
        // Undoes only the canvas scale: 200 pixels at scale 2 give 100 units, with the elements'
        // own LocalScale still included.
        float s = frame.CanvasScale;
        return new Rect(screen.X / s, screen.Y / s, screen.Width / s, screen.Height / s);
    }

    public static bool HasCanvasAbove(SceneObject obj)
    {
        for (Transform? t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }
        return false;
    }

    public static UiFrame ScreenFrame(Vector2 screen) => new(Vector2.Zero, Vector2.One, new Rect(0f, 0f, screen.X, screen.Y), 1f);

    /// <summary>A root canvas: the whole screen divided by the canvas' scale (world-space canvases use their own rectangle).</summary>
    public static UiFrame CanvasFrame(Canvas canvas, Vector2 screen)
    {
        if (canvas.RenderMode == RenderMode.WorldSpace)
        {
            RectTransform? rt = canvas.GetComponent<RectTransform>();
            Vector2 size = rt?.SizeDelta ?? new Vector2(100f, 100f);
            Vector2 pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
            return new UiFrame(Vector2.Zero, Vector2.One, new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y), 1f);
        }
        float s = canvas.ResolveScale(screen);
        return new UiFrame(Vector2.Zero, new Vector2(s, s), new Rect(0f, 0f, screen.X / s, screen.Y / s), s);
    }

    /// <summary>One level down: an object with a rectangle, or (without one) the parent's frame unchanged.</summary>
    public static UiFrame Child(UiFrame parent, SceneObject obj)
    {
        RectTransform? rt = obj.GetComponent<RectTransform>();
        if (rt is null)
        {
            return parent;
        }
        Rect pr = parent.LocalRect;
        Vector2 aMin = pr.Min + rt.AnchorMin * pr.Size;
        Vector2 aMax = pr.Min + rt.AnchorMax * pr.Size;
        // Anchors are fractions of the parent. In a 200x100 parent at (0,0), anchors and pivot of
        // 0.5 with SizeDelta 40x20 give size 40x20, pivot point (100,50) and local rectangle
        // (-20,-10,40,20).
        Vector2 size = aMax - aMin + rt.SizeDelta;
        Vector2 pivotPoint = aMin + (aMax - aMin) * rt.Pivot + rt.AnchoredPosition;
        Vector3 ls = obj.Transform.LocalScale;
        var local = new Rect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);
        // The origin is the pivot in pixels, so LocalScale resizes the element around its pivot
        // without moving it.
        return new UiFrame(parent.Origin + parent.Scale * pivotPoint, parent.Scale * new Vector2(ls.X, ls.Y), local, parent.CanvasScale);
    }
}
