using System.Numerics;
using Vantor.Desktop.Fonts;
using Vantor.Engine.UI;

namespace Vantor.Desktop.Ui;

/// <summary>The UI toolkit measures text with the very font the host draws it in.</summary>
internal sealed class RaylibFontMetrics : IFontMetrics
{
    private readonly FontSet font;

    public RaylibFontMetrics(FontSet font)
    {
        this.font = font;
    }

    public Vector2 Measure(string text, float fontSize) => font.Measure(text, fontSize);
}
