/*
 * Paints simple shapes and block letters into an in-memory RGBA buffer, one pixel at a time.
 * Shapes reach the buffer through Blend, which drops coordinates outside the canvas, so callers
 * may draw partly or wholly off the edge. Text is built from Rect calls, one square for each set
 * cell of a BlockFont glyph. Nothing is layered: later calls paint over earlier ones, so
 * backgrounds come first.
 */
namespace Vantor.Web;

/// <summary>A small RGBA painter for the server's generated pictures.</summary>
internal sealed class Canvas2D
{
    public Canvas2D(int width, int height)
    {
        Width = width;
        Height = height;
        // Rows run top to bottom, four bytes per pixel. The array starts zeroed, so untouched
        // pixels stay fully transparent.
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public void Blend(int x, int y, (byte R, byte G, byte B) c, float alpha = 1f)
    {
        // The cast turns a negative coordinate into a huge unsigned number, so one comparison
        // covers both ends of the range.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        int i = (y * Width + x) * 4;
        // Moves the channel towards the colour by alpha and drops the fraction: 0 towards 255 at
        // 0.5 gives 127. An alpha above 1 would overshoot the byte range.
        Pixels[i] = (byte)(Pixels[i] + (c.R - Pixels[i]) * alpha);
        Pixels[i + 1] = (byte)(Pixels[i + 1] + (c.G - Pixels[i + 1]) * alpha);
        Pixels[i + 2] = (byte)(Pixels[i + 2] + (c.B - Pixels[i + 2]) * alpha);
        Pixels[i + 3] = 255;
    }

    public void VerticalGradient((byte R, byte G, byte B) top, (byte R, byte G, byte B) bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            // The last row gets exactly the bottom colour; with five rows t is 0, 0.25, 0.5, 0.75
            // and 1.
            float t = y / (float)(Height - 1);
            var c = (Lerp(top.R, bottom.R, t), Lerp(top.G, bottom.G, t), Lerp(top.B, bottom.B, t));
            for (int x = 0; x < Width; x++)
            {
                Blend(x, y, c);
            }
        }
    }

    public void Rect(int x0, int y0, int w, int h, (byte R, byte G, byte B) c, float alpha = 1f)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
            {
                Blend(x, y, c, alpha);
            }
        }
    }

    /// <summary>A filled disc, or a ring when <paramref name="inner"/> is above zero; edges softened over one pixel.</summary>
    public void Disc(float cx, float cy, float outer, (byte R, byte G, byte B) c, float inner = 0f, float alpha = 1f)
    {
        for (int y = (int)(cy - outer - 1); y <= (int)(cy + outer + 1); y++)
        {
            for (int x = (int)(cx - outer - 1); x <= (int)(cx + outer + 1); x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                // Coverage falls from 1 to 0 across the rim: with outer 10, distance 9.5 gives 1,
                // 10 gives 0.5 and 10.5 gives 0. The inner edge fades the opposite way.
                float cover = Math.Clamp(outer - d + 0.5f, 0f, 1f) * (inner > 0f ? Math.Clamp(d - inner + 0.5f, 0f, 1f) : 1f);
                if (cover > 0f)
                {
                    Blend(x, y, c, cover * alpha);
                }
            }
        }
    }

    /// <summary>A filled triangle (scan test over its bounding box).</summary>
    public void Triangle((float X, float Y) a, (float X, float Y) b, (float X, float Y) p, (byte R, byte G, byte B) c)
    {
        int minX = (int)MathF.Min(a.X, MathF.Min(b.X, p.X)), maxX = (int)MathF.Max(a.X, MathF.Max(b.X, p.X));
        int minY = (int)MathF.Min(a.Y, MathF.Min(b.Y, p.Y)), maxY = (int)MathF.Max(a.Y, MathF.Max(b.Y, p.Y));
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                float d1 = Side((x, y), a, b), d2 = Side((x, y), b, p), d3 = Side((x, y), p, a);
                bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
                // A pixel is outside only when the signs are mixed, so either winding order works
                // and points exactly on an edge are filled.
                if (!(negative && positive))
                {
                    Blend(x, y, c);
                }
            }
        }
    }

    /// <summary>Block lettering with a drop shadow.</summary>
    public void Text(string text, int x, int y, int scale, (byte R, byte G, byte B) c, (byte R, byte G, byte B)? shadow = null)
    {
        // The shadow goes first so that the letters cover it. Its offset is at least two pixels:
        // scale 12 shifts by 4, scale 3 by 2.
        if (shadow is { } s)
        {
            DrawText(text, x + Math.Max(2, scale / 3), y + Math.Max(2, scale / 3), scale, s, 0.55f);
        }
        DrawText(text, x, y, scale, c, 1f);
    }

    private void DrawText(string text, int x, int y, int scale, (byte R, byte G, byte B) c, float alpha)
    {
        for (int i = 0; i < text.Length; i++)
        {
            // Each letter advances by its width plus one empty column, all multiplied by scale.
            int gx = x + i * (BlockFont.GlyphWidth + 1) * scale;
            for (int row = 0; row < BlockFont.GlyphHeight; row++)
            {
                for (int column = 0; column < BlockFont.GlyphWidth; column++)
                {
                    if (BlockFont.IsSet(text[i], column, row))
                    {
                        Rect(gx + column * scale, y + row * scale, scale, scale, c, alpha);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Twice the signed area of the triangle p, a, b: zero on the line, with opposite signs on its
    /// two sides.
    /// </summary>
    private static float Side((float X, float Y) p, (float X, float Y) a, (float X, float Y) b) =>
        (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);

    private static byte Lerp(byte a, byte b, float t) => (byte)(a + (b - a) * t);
}
