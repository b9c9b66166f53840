using System.Numerics;

namespace Vantor.Engine.UI;

/// <summary>
/// One reading of a pointer as the host (or a test) reports it: which pointer, where (screen pixels, bottom-left
/// origin, y up) and whether it is pressed. A touch point ends with a sample that is not pressed.
/// </summary>
public readonly record struct PointerSample(int PointerId, Vector2 Position, bool Pressed)
{
    /// <summary>Pointer id of the mouse (its left button is the press).</summary>
    public const int MouseId = -1;

    public bool IsMouse => PointerId == MouseId;
}
