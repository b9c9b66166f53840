using System.Numerics;

namespace Vantor.Desktop.Rendering.Surfaces;

/// <summary>An RGBA8 picture generated in memory, with the size in metres one repeat of it covers.</summary>
internal sealed class TextureImage
{
    public TextureImage(int width, int height, Vector2 tileMetres)
    {
        Width = width;
        Height = height;
        TileMetres = tileMetres;
        Rgba = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 TileMetres { get; }

    public byte[] Rgba { get; }

    /// <summary>Writes a pixel; colour channels in 0..1 (clamped), x and y wrap.</summary>
    public void Set(int x, int y, Vector4 c)
    {
        x = ((x % Width) + Width) % Width;
        y = ((y % Height) + Height) % Height;
        int at = ((y * Width) + x) * 4;
        Rgba[at] = Byte(c.X);
        Rgba[at + 1] = Byte(c.Y);
        Rgba[at + 2] = Byte(c.Z);
        Rgba[at + 3] = Byte(c.W);
    }

    public Vector4 Get(int x, int y)
    {
        x = ((x % Width) + Width) % Width;
        y = ((y % Height) + Height) % Height;
        int at = ((y * Width) + x) * 4;
        return new Vector4(Rgba[at], Rgba[at + 1], Rgba[at + 2], Rgba[at + 3]) / 255f;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
