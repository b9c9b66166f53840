/*
 * Places children one after another along a main axis, 0 for x or 1 for y, which the derived class
 * picks through MainAxis. Arrange first totals the main sizes and spacing, then hands spare room
 * to the weighted children, and last walks the list placing each one. Nothing is shrunk, so
 * children that do not fit run past the far edge.
 */
using System.Numerics;

namespace Vantor.Engine.UI;

/// <summary>Children in a row or a column with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>The group sets the children's widths (to their preferred widths, or the full width when forced to expand).</summary>
    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    /// <summary>Controlled widths grow to fill the room (across: the full width; along: equal shares of what is left).</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    internal abstract int MainAxis { get; }

    internal override void Arrange(Vector2 size, List<RectTransform> children)
    {
        int main = MainAxis;
        int cross = 1 - main;
        bool controlMain = main == 0 ? ChildControlWidth : ChildControlHeight;
        bool controlCross = cross == 0 ? ChildControlWidth : ChildControlHeight;
        bool expandMain = main == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool expandCross = cross == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        Vector2 inner = new(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        float innerMain = main == 0 ? inner.X : inner.Y;
        float innerCross = cross == 0 ? inner.X : inner.Y;

        int n = children.Count;
        Span<float> mainSizes = n <= 64 ? stackalloc float[n] : new float[n];
        float total = Spacing * (n - 1);
        float weights = 0f;
        Span<float> weight = n <= 64 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++)
        {
            mainSizes[i] = ChildSize(children[i], main, controlMain);
            total += mainSizes[i];
            // A size the group does not control gets weight 0 and cannot grow; forced expansion
            // raises a controlled child's weight to at least 1.
            weight[i] = controlMain ? Math.Max(Flexible(children[i], main), expandMain ? 1f : 0f) : 0f;
            weights += weight[i];
        }
        float extra = innerMain - total;
        if (extra > 0f && weights > 0f)
        {
            // Spare room is split by weight: 60 extra units over weights 1 and 2 add 20 and 40.
            for (int i = 0; i < n; i++)
            {
                mainSizes[i] += extra * weight[i] / weights;
            }
            total = innerMain;
        }

        float lead = main == 0 ? AlignX(ChildAlignment) : AlignDown(ChildAlignment);
        float crossAlign = cross == 0 ? AlignX(ChildAlignment) : AlignDown(ChildAlignment);
        // Clamped so that children too long for the group start at the padding edge, whatever the
        // alignment.
        float at = Math.Max(0f, innerMain - total) * lead;
        for (int i = 0; i < n; i++)
        {
            float crossSize = controlCross && expandCross ? innerCross : ChildSize(children[i], cross, controlCross);
            // Not clamped, unlike the main axis: a centred child of 140 in a room of 100 starts at
            // -20 and spills over both sides.
            float crossAt = (innerCross - crossSize) * crossAlign;
            if (main == 0)
            {
                Place(children[i], Padding.Left + at, Padding.Top + crossAt, mainSizes[i], crossSize);
            }
            else
            {
                Place(children[i], Padding.Left + crossAt, Padding.Top + at, crossSize, mainSizes[i]);
            }
            at += mainSizes[i] + Spacing;
        }
    }
}
