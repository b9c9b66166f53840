using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>
/// The rectangle of a UI element relative to its parent's rectangle: anchors (fractions of the parent's rectangle),
/// a pivot (fraction of its own), the pivot's offset from the anchor point and the size added to the anchors'
/// span. It is resolved for the current screen size on every query, so it follows window resizes.
/// </summary>
/// <remarks>
/// An object under a canvas without a rectangle fills its parent's rectangle. The object's
/// <see cref="Transform.LocalScale"/> (x and y) scales the element about its pivot; position and rotation of
/// the transform are not used by canvases.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The object's rectangle, added to it if missing.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    /// <summary>The point (fraction of its own rectangle) that the anchored position places and scaling keeps still.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>Offset of the pivot from the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    /// <summary>Size added to the span between the anchors; the plain size when both anchors are the same point.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 change = value - OffsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 change = value - OffsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
        }
    }

    /// <summary>The rectangle in its own units, relative to the pivot (a canvas root: the whole canvas from its lower-left corner).</summary>
    public Rect Rect => UiLayoutMath.Resolve(SceneObject).LocalRect;

    /// <summary>The rectangle on screen in pixels, origin at the bottom-left, y up.</summary>
    public Rect ScreenRect => UiLayoutMath.Resolve(SceneObject).ScreenRect;

    /// <summary>The rectangle in the units of its root canvas, origin at the canvas' lower-left corner.</summary>
    public Rect CanvasRect => UiLayoutMath.CanvasRect(SceneObject);

    /// <summary>Stretches the element over its parent's rectangle, inset by nothing.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>Places the element at one anchor point with a pivot, an offset and a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivotPoint, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Sets anchors and offsets in one go (offsets are the corners' distances from their anchors).</summary>
    public RectTransform SetAnchors(Vector2 min, Vector2 max, Vector2 offsetMin, Vector2 offsetMax)
    {
        anchorMin = min;
        anchorMax = max;
        sizeDelta = offsetMax - offsetMin;
        anchoredPosition = offsetMin + sizeDelta * pivot;
        return this;
    }

    /// <summary>The size along one axis (0 = width, 1 = height) as resolved now.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Rect parent = UiLayoutMath.ParentLocalRect(SceneObject);
        if (axis == 0)
        {
            sizeDelta.X = size - parent.Width * (anchorMax.X - anchorMin.X);
        }
        else
        {
            sizeDelta.Y = size - parent.Height * (anchorMax.Y - anchorMin.Y);
        }
    }
}
