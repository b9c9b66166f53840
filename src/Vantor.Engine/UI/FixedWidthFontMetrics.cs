using System.Numerics;

namespace Vantor.Engine.UI;

/// <summary>Headless text measuring: every character has the same advance, every line the same height.</summary>
public sealed class FixedWidthFontMetrics : IFontMetrics
{
    public FixedWidthFontMetrics(float advancePerPixel = 0.5f, float lineHeightPerPixel = 1f)
    {
        AdvancePerPixel = advancePerPixel;
        LineHeightPerPixel = lineHeightPerPixel;
    }

    /// <summary>Metrics used when no host supplied any.</summary>
    public static FixedWidthFontMetrics Default { get; } = new();

    /// <summary>Advance of one character as a fraction of the font size.</summary>
    public float AdvancePerPixel { get; }

    /// <summary>Height of one line as a fraction of the font size.</summary>
    public float LineHeightPerPixel { get; }

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }
        int lines = 1;
        int widest = 0;
        int current = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            if (c == '\r')
            {
                continue;
            }
            current++;
            widest = Math.Max(widest, current);
        }
        return new Vector2(widest * AdvancePerPixel * fontSize, lines * LineHeightPerPixel * fontSize);
    }
}
