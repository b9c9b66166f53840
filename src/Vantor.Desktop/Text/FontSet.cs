using System.Numerics;
using Raylib_cs;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Text;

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

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    public void Draw(string text, Vector2 position, float size, Color color) =>
        Raylib.DrawTextEx(Font, text, position, size, Spacing(size), color);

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
