using System.Numerics;
using Raylib_cs;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Fonts;

/// <summary>The font everything on screen is written in: a system font when one loads, else raylib's own.</summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Pixel size the glyph atlas is rendered at; other sizes are scaled from it.</summary>
    public const int AtlasSize = 64;

    private readonly bool owned;

    private FontSet(Font font, bool owned, string source)
    {
        Font = font;
        this.owned = owned;
        Source = source;
    }

    public Font Font { get; }

    /// <summary>The font file, or "built-in".</summary>
    public string Source { get; }

    public bool IsSystemFont => owned;

    public static FontSet Load(Logger log)
    {
        string? path = FontLocator.FindSans();
        if (path is not null)
        {
            Font font = Raylib.LoadFontEx(path, AtlasSize, Codepoints(), 0);
            if (Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new FontSet(font, true, path);
            }
            log.Warning($"Font '{path}' could not be loaded; using the built-in font.");
        }
        else
        {
            log.Warning("No TrueType font found through fontconfig; using the built-in font.");
        }
        return new FontSet(Raylib.GetFontDefault(), false, "built-in");
    }

    /// <summary>Letter spacing in pixels for a given size (the built-in bitmap font needs a gap).</summary>
    public float Spacing(float size) => owned ? 0f : size / 10f;

    /// <summary>Height of one line as a multiple of the font size.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>Width of the widest line and the height of all lines ("\n" breaks, "\r" is not drawn).</summary>
    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f)
        {
            return Vector2.Zero;
        }
        float widest = 0f;
        int lines = 0;
        foreach (string line in Lines(text))
        {
            widest = MathF.Max(widest, LineWidth(line, size));
            lines++;
        }
        return new Vector2(widest, lines * size * LineHeight);
    }

    public float LineWidth(string line, float size) => line.Length == 0 ? 0f : Raylib.MeasureTextEx(Font, line, size, Spacing(size)).X;

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(string line, Vector2 position, float size, Color color) =>
        Raylib.DrawTextEx(Font, line, position + new Vector2(0f, size * (LineHeight - 1f) * 0.5f), size, Spacing(size), color);

    /// <summary>The text's lines, without "\r".</summary>
    public static string[] Lines(string text) => text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n');

    // Printable ASCII, Latin-1 and the few typographic marks the game's texts use.
    private static int[] Codepoints()
    {
        var codes = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            codes.Add(c);
        }
        for (int c = 160; c < 256; c++)
        {
            codes.Add(c);
        }
        codes.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x00D7, 0x2190, 0x2192 });
        return codes.Distinct().ToArray();
    }

    public void Dispose()
    {
        if (owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
