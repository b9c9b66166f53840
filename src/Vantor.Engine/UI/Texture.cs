using Vantor.Engine.Scenes;
using StbImageSharp;

namespace Vantor.Engine.UI;

/// <summary>
/// A picture in memory: width, height and RGBA bytes (4 per pixel, rows from the top). Shared, not copied, by
/// instantiation; the host uploads it once per instance. A drawn picture may be made on first read of its pixels, so
/// a run that never shows it (headless) never pays for it.
/// </summary>
[SharedByCopies]
public sealed class Texture
{
    private readonly object drawing = new();
    private byte[]? rgba;
    private Func<byte[]>? draw;

    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        }
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.LongLength != (long)width * height * 4)
        {
            throw new ArgumentException($"Texture {width}x{height} needs {(long)width * height * 4} RGBA bytes, got {rgba.Length}.", nameof(rgba));
        }
        Width = width;
        Height = height;
        this.rgba = rgba;
        Name = name;
    }

    /// <summary>A picture whose pixels <paramref name="draw"/> makes on the first read of <see cref="Rgba"/>.</summary>
    public Texture(int width, int height, Func<byte[]> draw, string name = "")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        }
        ArgumentNullException.ThrowIfNull(draw);
        Width = width;
        Height = height;
        this.draw = draw;
        Name = name;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels as R, G, B, A bytes, row by row from the top.</summary>
    /// <exception cref="InvalidOperationException">A deferred drawing gave the wrong number of bytes.</exception>
    public byte[] Rgba => Volatile.Read(ref rgba) ?? DrawNow();

    /// <summary>Whether the pixels exist yet (a deferred picture is drawn on the first read of <see cref="Rgba"/>).</summary>
    public bool IsDrawn => Volatile.Read(ref rgba) is not null;

    public string Name { get; }

    /// <summary>A picture of one colour (placeholders, tests).</summary>
    public static Texture Solid(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var bytes = new byte[width * height * 4];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            bytes[i] = r;
            bytes[i + 1] = g;
            bytes[i + 2] = b;
            bytes[i + 3] = a;
        }
        return new Texture(width, height, bytes);
    }

    /// <summary>Decodes PNG, JPEG, BMP, TGA or GIF bytes.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a picture this decoder reads.</exception>
    public static Texture Decode(byte[] encoded, string name = "")
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Picture '{name}' ({encoded.Length} bytes) could not be decoded: {e.Message}", e);
        }
        if (image is null || image.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            throw new InvalidDataException($"Picture '{name}' ({encoded.Length} bytes) could not be decoded.");
        }
        return new Texture(image.Width, image.Height, image.Data, name);
    }

    private byte[] DrawNow()
    {
        lock (drawing)
        {
            if (rgba is null)
            {
                byte[] made = draw!();
                if (made is null || made.LongLength != (long)Width * Height * 4)
                {
                    throw new InvalidOperationException($"Texture '{Name}' {Width}x{Height} needs {(long)Width * Height * 4} RGBA bytes, its drawing gave {made?.Length ?? 0}.");
                }
                Volatile.Write(ref rgba, made);
                draw = null;
            }
            return rgba;
        }
    }

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
}
