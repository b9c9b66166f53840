/*
 * Flattens the canvas trees into a back-to-front list of draw items, which also serves for hit
 * testing. CollectDrawItems takes the sorted root canvases and lets Walk descend each one, passing
 * down the frame and the group state, while MakeItem turns a live graphic into an item. Raycast
 * rebuilds the same list and searches it from the end, so picking follows the drawing order.
 * UpdateLayout is a separate walk that must run first if the items are to show the current
 * arrangement. The buffers are instance fields reused between calls, so these methods must not be
 * re-entered or run concurrently.
 */
using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// Tints set by selectables for their target graphics, written by Walk and read by MakeItem
    /// during one canvas' walk. Keys compare by reference, so each graphic instance has its own
    /// entry.
    /// </summary>
    private readonly Dictionary<Graphic, Vector4> tintBuffer = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiDrawItem> raycastBuffer = new();
    private readonly List<Canvas> drawCanvases = new();
    /// <summary>
    /// RootCanvases clears and refills the list it is given, so layout and drawing each keep their
    /// own.
    /// </summary>
    private readonly List<Canvas> layoutCanvases = new();

    /// <summary>Every visible element of every root canvas, in drawing order (later items on top).</summary>
    public List<UiDrawItem> DrawItems()
    {
        var items = new List<UiDrawItem>();
        CollectDrawItems(items);
        return items;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the draw items, as <see cref="DrawItems"/>, without allocating a new list.</summary>
    public void CollectDrawItems(List<UiDrawItem> into)
    {
        into.Clear();
        Vector2 screen = ScreenSize;
        foreach (Canvas canvas in RootCanvases(drawCanvases))
        {
            tintBuffer.Clear();
            UiFrame frame = UiLayoutMath.CanvasFrame(canvas, screen);
            Walk(canvas.SceneObject, frame, 1f, true, true, canvas, screen, into, isRoot: true);
        }
        drawCanvases.Clear();
        tintBuffer.Clear();
    }

    /// <summary>The topmost element under a screen point that catches the pointer, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        CollectDrawItems(raycastBuffer);
        // Later items lie on top, so the first match from the end is the topmost; items that do
        // not receive the pointer let it through to those below.
        for (int i = raycastBuffer.Count - 1; i >= 0; i--)
        {
            UiDrawItem item = raycastBuffer[i];
            if (item.ReceivesPointer && item.ScreenRect.Contains(screenPoint))
            {
                SceneObject hit = item.Graphic.SceneObject;
                raycastBuffer.Clear();
                return hit;
            }
        }
        raycastBuffer.Clear();
        return null;
    }

    /// <summary>Applies the layout groups of every root canvas, parents first (the engine does this in its frame).</summary>
    public void UpdateLayout()
    {
        foreach (Canvas canvas in RootCanvases(layoutCanvases))
        {
            ApplyLayouts(canvas.SceneObject);
        }
        layoutCanvases.Clear();
    }

    private static void ApplyLayouts(SceneObject obj)
    {
        // An inactive object ends the descent, so its whole subtree keeps its previous layout.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        foreach (Component component in obj.Components)
        {
            if (component is LayoutGroup { IsLive: true } group)
            {
                group.ApplyLayout();
            }
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            ApplyLayouts(obj.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>
    /// Frame, alpha, blocks and interactable are passed by value: what an object changes reaches
    /// its descendants but not its siblings.
    /// </summary>
    private void Walk(SceneObject obj, UiFrame frame, float alpha, bool blocks, bool interactable, Canvas canvas, Vector2 screen,
        List<UiDrawItem> into, bool isRoot)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        // The root's frame already comes from CanvasFrame; applying Child to it would lay it out
        // twice.
        if (!isRoot)
        {
            frame = UiLayoutMath.Child(frame, obj);
        }
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // Replaces the inherited state instead of combining with it. Under a parent alpha
                // of 0.5, a group with alpha 0.5 gives 0.5 here and 0.25 in the case below.
                case CanvasGroup { IsLive: true } group when group.IgnoreParentGroups:
                    alpha = group.Alpha;
                    blocks = group.BlocksRaycasts;
                    interactable = group.Interactable;
                    break;
                case CanvasGroup { IsLive: true } group:
                    alpha *= group.Alpha;
                    blocks &= group.BlocksRaycasts;
                    interactable &= group.Interactable;
                    break;
            }
        }
        // Runs after the groups, since the tint depends on the final interactable value, and
        // before the graphics, so a target on this same object is already tinted. A target that
        // the walk reached earlier gets no tint from here.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable { IsLive: true, TargetGraphic: { } target } selectable)
            {
                tintBuffer[target] = selectable.Colors.For(selectable.StateWithin(interactable));
            }
        }
        // One outline applies to all graphics of the object; with several live ones the last wins.
        Outline? outline = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Outline { IsLive: true } o)
            {
                outline = o;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsLive: true } graphic)
            {
                into.Add(MakeItem(graphic, frame, alpha, blocks, canvas, screen, outline));
            }
        }
        // Children follow their parent's graphics and so draw over them. A nested canvas is walked
        // in place, and its items still carry the root canvas.
        for (int c = 0; c < obj.Transform.ChildCount; c++)
        {
            Walk(obj.Transform.GetChild(c).SceneObject, frame, alpha, blocks, interactable, canvas, screen, into, isRoot: false);
        }
    }

    private UiDrawItem MakeItem(Graphic graphic, UiFrame frame, float alpha, bool blocks, Canvas canvas, Vector2 screen, Outline? outline)
    {
        Vector4 color = graphic.Color;
        if (tintBuffer.TryGetValue(graphic, out Vector4 tint))
        {
            color *= tint;
        }
        // Group alpha multiplies last: colour alpha 0.8, tint 0.5 and group 0.5 give 0.2. Opacity
        // below carries the group part alone.
        color.W *= alpha;
        Rect screenRect = frame.ScreenRect;
        float pixels = frame.PixelsPerUnit;
        UiDrawKind kind = graphic switch
        {
            Text => UiDrawKind.Text,
            RawImage => UiDrawKind.RawImage,
            _ => UiDrawKind.Image,
        };
        // Stays -1 unless this text belongs to the focused input field.
        int caret = -1;
        if (graphic is Text text && FocusedField is { } field && field.TextComponent == text)
        {
            caret = field.CaretPosition;
        }
        // ScreenRect keeps y up, as Raycast compares it with the pointer, while DrawRect is the
        // same rectangle flipped by the screen height. Font size and outline distance are
        // converted from local units, so size 20 at scale 1.5 becomes 30 pixels. Only graphics on
        // an overlay canvas can receive the pointer, and a group that does not block raycasts
        // turns it off.
        return new UiDrawItem
        {
            Kind = kind,
            Graphic = graphic,
            Canvas = canvas,
            ScreenRect = screenRect,
            DrawRect = screenRect.FlipY(screen.Y),
            Color = color,
            Opacity = alpha,
            Text = (graphic as Text)?.Content,
            FontSize = graphic is Text t ? t.FontSize * pixels : 0f,
            Alignment = (graphic as Text)?.Alignment ?? TextAnchor.MiddleCenter,
            Caret = caret,
            Texture = graphic switch
            {
                Image image => image.Texture,
                RawImage raw => raw.Texture,
                _ => null,
            },
            UvRect = (graphic as RawImage)?.UvRect ?? new Rect(0f, 0f, 1f, 1f),
            PreserveAspect = graphic is Image { PreserveAspect: true },
            OutlineColor = outline?.EffectColor,
            OutlineDistance = outline is null ? Vector2.Zero : outline.EffectDistance * pixels,
            ReceivesPointer = graphic.RaycastTarget && blocks && canvas.RenderMode == RenderMode.ScreenSpaceOverlay,
        };
    }
}
