/*
 * Lays out text line by line inside a box and draws it. LinePositions turns the anchor into one
 * corner per line; Draw paints at those corners, and CaretPosition adds the width of the text
 * before the caret to one of them, so the caret lines up with the drawn text. Nothing here clips:
 * text larger than its box runs over the edges.
 */
using System.Numerics;
using Raylib_cs;
using Vantor.Desktop.Fonts;
using Vantor.Engine.UI;

namespace Vantor.Desktop.Ui;

/// <summary>Places multi-line text inside a rectangle (pixels, origin top-left) by a text anchor.</summary>
internal static class TextBlock
{
    /// <summary>Top-left corner of each line, in order.</summary>
    public static Vector2[] LinePositions(FontSet font, string[] lines, float size, Rect box, TextAnchor anchor)
    {
        float lineHeight = size * FontSet.LineHeight;
        float total = lines.Length * lineHeight;
        // The anchor counts row by row, three to a row: value 5 gives column 2 and row 1, so right
        // and middle.
        int column = (int)anchor % 3; // 0 left, 1 centre, 2 right
        int row = (int)anchor / 3; // 0 upper, 1 middle, 2 lower
        float top = row switch
        {
            0 => box.Y,
            1 => box.Y + ((box.Height - total) * 0.5f),
            _ => box.Y + box.Height - total,
        };
        var positions = new Vector2[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            float width = font.LineWidth(lines[i], size);
            float left = column switch
            {
                0 => box.X,
                1 => box.X + ((box.Width - width) * 0.5f),
                _ => box.X + box.Width - width,
            };
            // Whole pixels keep glyphs from being sampled between two pixels, which would blur
            // them.
            positions[i] = new Vector2(MathF.Round(left), MathF.Round(top + (i * lineHeight)));
        }
        return positions;
    }

    public static void Draw(FontSet font, string text, float size, Rect box, TextAnchor anchor, Color color, Vector2 offset = default)
    {
        // A fully transparent colour or a size of zero or less would show nothing, so the layout
        // is skipped as well.
        if (string.IsNullOrEmpty(text) || size <= 0f || color.A == 0)
        {
            return;
        }
        string[] lines = FontSet.Lines(text);
        Vector2[] at = LinePositions(font, lines, size, box, anchor);
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length > 0)
            {
                font.Draw(lines[i], at[i] + offset, size, color);
            }
        }
    }

    /// <summary>Top-left of the caret placed before character <paramref name="caret"/>.</summary>
    public static Vector2 CaretPosition(FontSet font, string text, float size, Rect box, TextAnchor anchor, int caret)
    {
        string[] lines = FontSet.Lines(text);
        Vector2[] at = LinePositions(font, lines, size, box, anchor);
        // The caret counts characters without carriage returns, so they are dropped before
        // indexing.
        string clean = text.Replace("\r", string.Empty, StringComparison.Ordinal);
        int index = Math.Clamp(caret, 0, clean.Length);
        int line = 0;
        int start = 0;
        for (int i = 0; i < index; i++)
        {
            if (clean[i] == '\n')
            {
                line++;
                start = i + 1;
            }
        }
        line = Math.Min(line, lines.Length - 1);
        string before = clean[start..index];
        return at[line] + new Vector2(font.LineWidth(before, size), 0f);
    }
}
