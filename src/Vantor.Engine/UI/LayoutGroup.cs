using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>
/// Arranges the active children with rectangles (not ignoring layout) inside its own rectangle, in sibling order.
/// The engine applies layout groups, parents first, before routing pointer events and before the host draws;
/// children get top-left point anchors and their positions (and, where the group controls it, their sizes).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    [ThreadStatic]
    private static List<RectTransform>? childBuffer;

    public Padding Padding { get; set; }

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Applies the layout now (the engine does this each frame).</summary>
    public void ApplyLayout()
    {
        Rect own = UiLayoutMath.Resolve(SceneObject).LocalRect;
        List<RectTransform> children = childBuffer ??= new List<RectTransform>();
        children.Clear();
        foreach (Transform child in Transform.Children)
        {
            SceneObject obj = child.SceneObject;
            if (!obj.ActiveSelf || obj.IsDestroyed || obj.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }
            if (obj.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true })
            {
                continue;
            }
            children.Add(rt);
        }
        if (children.Count > 0)
        {
            Arrange(own.Size, children);
        }
        children.Clear();
    }

    internal abstract void Arrange(Vector2 size, List<RectTransform> children);

    /// <summary>Horizontal fraction of the alignment: left 0, centre 0.5, right 1.</summary>
    internal static float AlignX(TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>Vertical fraction measured downwards: upper 0, middle 0.5, lower 1.</summary>
    internal static float AlignDown(TextAnchor a) => (int)a / 3 * 0.5f;

    /// <summary>Places a child by its top-left corner, measured from the group's top-left corner (y down).</summary>
    internal static void Place(RectTransform child, float x, float yDown, float width, float height)
    {
        Vector2 pivot = child.Pivot;
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = new Vector2(width, height);
        child.AnchoredPosition = new Vector2(x + pivot.X * width, -yDown - (1f - pivot.Y) * height);
    }

    /// <summary>The child's size along an axis (0 width, 1 height): its preferred size if the group controls it, else its current size.</summary>
    internal static float ChildSize(RectTransform child, int axis, bool controlled)
    {
        if (!controlled)
        {
            Rect r = UiLayoutMath.Resolve(child.SceneObject).LocalRect;
            return axis == 0 ? r.Width : r.Height;
        }
        if (child.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } element)
        {
            float preferred = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            if (preferred >= 0f)
            {
                return preferred;
            }
        }
        if (child.GetComponent<Text>() is { } text)
        {
            Vector2 size = text.PreferredSize;
            return axis == 0 ? size.X : size.Y;
        }
        return 0f;
    }

    internal static float Flexible(RectTransform child, int axis)
    {
        if (child.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } element)
        {
            return Math.Max(0f, axis == 0 ? element.FlexibleWidth : element.FlexibleHeight);
        }
        return 0f;
    }
}
