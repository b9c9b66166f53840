using System.Numerics;

namespace Vantor.Engine.UI;

/// <summary>Measures text as it will be drawn; the desktop host supplies one backed by its font.</summary>
public interface IFontMetrics
{
    /// <summary>
    /// Width of the widest line and total height of <paramref name="text"/> at <paramref name="fontSize"/> pixels.
    /// Lines break at "\n"; a "\r" before it is not drawn.
    /// </summary>
    Vector2 Measure(string text, float fontSize);
}
