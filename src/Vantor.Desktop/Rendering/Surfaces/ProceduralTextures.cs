using System.Numerics;
using Vantor.Engine.Rendering;

namespace Vantor.Desktop.Rendering.Surfaces;

/// <summary>
/// The surface textures, painted in memory at start from seeded noise: no picture files. Every pattern tiles
/// seamlessly (noise and shapes wrap at the edges). Colours are near white where the material colour should show
/// through (walls, pavement, metal) and carry their own colour where it must not (asphalt, markings, windows).
/// A facade's lit windows have alpha below 1: the lit shader turns 1 − alpha into window light at night.
/// </summary>
internal static class ProceduralTextures
{
    private static readonly object Gate = new();
    private static Task<(string Name, TextureImage Image)[]>? painting;

    /// <summary>Starts painting every surface texture on worker threads (one each), unless that has started already.</summary>
    public static void StartPainting()
    {
        lock (Gate)
        {
            painting ??= PaintEach();
        }
    }

    /// <summary>
    /// The painted textures (waiting for them, or painting them now if nobody started), handed over: nothing here
    /// keeps them once they are uploaded, and a later call paints afresh.
    /// </summary>
    public static (string Name, TextureImage Image)[] TakePainted()
    {
        Task<(string Name, TextureImage Image)[]> taken;
        lock (Gate)
        {
            taken = painting ?? PaintEach();
            painting = null;
        }
        return taken.GetAwaiter().GetResult();
    }

    private static async Task<(string Name, TextureImage Image)[]> PaintEach()
    {
        (string Name, TextureImage? Image)[] painted = await Task.WhenAll(Textures.All
            .Select(name => Task.Run(() => (name, Create(name)))));
        return painted.Where(p => p.Image is not null).Select(p => (p.Name, p.Image!)).ToArray();
    }

    public static TextureImage? Create(string name) => name switch
    {
        Textures.Asphalt => Asphalt(),
        Textures.Pavement => Pavement(),
        Textures.Facade => Facade(),
        Textures.Concrete => Concrete(),
        Textures.Metal => Metal(),
        Textures.Checker => Checker(),
        Textures.Water => Water(),
        _ => null,
    };

    /// <summary>10 m square: the tile's middle column is a road edge (x = ±5 m of a road centred on its piece).</summary>
    public static TextureImage Asphalt()
    {
        // 256 pixels for 10 m keep the lines crisp at driving distance and the texture small in the cache.
        const int Side = 256;
        var image = new TextureImage(Side, Side, new Vector2(10f, 10f));
        var noise = new TileNoise(11, Side);
        float pxPerMetre = Side / 10f;
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                float grain = noise.Fbm(x, y, 4, 8);
                float speck = noise.Hash(x, y) > 0.93f ? 0.06f : 0f;
                float g = 0.2f + (0.1f * grain) + speck;
                var c = new Vector4(g, g, g * 1.04f, 1f);
                // Across the tile: centre line at the tile edge (x = 0 m of the road), edge lines 0.35 m in from ±5 m.
                float metresX = x / pxPerMetre;
                float metresY = y / pxPerMetre;
                float fromCentre = MathF.Min(metresX, 10f - metresX);
                float paint = 0f;
                if (fromCentre < 0.08f && metresY % 5f < 2.5f)
                {
                    paint = 1f;
                }
                if (MathF.Abs(fromCentre - 4.65f) < 0.09f)
                {
                    paint = 1f;
                }
                if (paint > 0f)
                {
                    float wear = 0.75f + (0.25f * noise.Fbm(x * 3, y * 3, 2, 16));
                    c = Vector4.Lerp(c, new Vector4(0.92f, 0.92f, 0.88f, 1f), wear);
                }
                image.Set(x, y, c);
            }
        }
        return image;
    }

    /// <summary>3 m square of 0.75 m slabs with grout lines.</summary>
    public static TextureImage Pavement()
    {
        const int Side = 256;
        var image = new TextureImage(Side, Side, new Vector2(3f, 3f));
        var noise = new TileNoise(23, Side);
        int slab = Side / 4;
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                int sx = x / slab, sy = y / slab;
                float tone = 0.86f + (0.1f * noise.Cell(sx, sy, 4)) + (0.08f * (noise.Fbm(x, y, 3, 4) - 0.5f));
                bool grout = x % slab < 2 || y % slab < 2;
                float g = grout ? 0.5f : tone;
                image.Set(x, y, new Vector4(g, g, g * 0.98f, 1f));
            }
        }
        return image;
    }

    /// <summary>12 m square: four window columns by four floors; some windows lit (alpha below 1).</summary>
    public static TextureImage Facade()
    {
        const int Side = 256;
        var image = new TextureImage(Side, Side, new Vector2(12f, 12f));
        var noise = new TileNoise(37, Side);
        int cell = Side / 4;
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                int cx = x / cell, cy = y / cell;
                int lx = x % cell, ly = y % cell;
                float wall = 0.84f + (0.1f * (noise.Fbm(x, y, 3, 8) - 0.5f));
                Vector4 c = new(wall, wall, wall, 1f);
                // Window: 2 m wide, 1.8 m tall in a 3 m cell, with a frame and a sill.
                bool inWindow = lx >= 10 && lx < 54 && ly >= 14 && ly < 52;
                bool frame = lx >= 8 && lx < 56 && ly >= 12 && ly < 54;
                if (frame && !inWindow)
                {
                    c = new Vector4(0.62f, 0.62f, 0.64f, 1f);
                }
                else if (inWindow)
                {
                    // Glass: dark, a little lighter towards the top (sky reflected), a mullion in the middle.
                    float reflect = 0.08f + (0.12f * (1f - ((ly - 14) / 38f)));
                    c = new Vector4(0.1f + reflect, 0.13f + reflect, 0.18f + (reflect * 1.2f), 1f);
                    if (Math.Abs(lx - 32) < 1)
                    {
                        c = new Vector4(0.5f, 0.5f, 0.52f, 1f);
                    }
                    float lit = noise.Cell(cx, cy, 4);
                    if (lit > 0.6f)
                    {
                        // Window light amount, 0.35..0.85, as 1 − alpha.
                        c.W = 1f - (0.35f + ((lit - 0.6f) / 0.4f * 0.5f));
                    }
                }
                if (ly == 54 || ly == 55)
                {
                    c = new Vector4(0.7f, 0.7f, 0.7f, 1f);
                }
                image.Set(x, y, c);
            }
        }
        return image;
    }

    /// <summary>4 m square of weathered concrete.</summary>
    public static TextureImage Concrete()
    {
        const int Side = 256;
        var image = new TextureImage(Side, Side, new Vector2(4f, 4f));
        var noise = new TileNoise(41, Side);
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                float g = 0.78f + (0.16f * (noise.Fbm(x, y, 5, 4) - 0.5f)) + (noise.Hash(x, y) > 0.97f ? -0.05f : 0f);
                image.Set(x, y, new Vector4(g, g, g, 1f));
            }
        }
        return image;
    }

    /// <summary>2 m square: four brushed plates with seams and rivets.</summary>
    public static TextureImage Metal()
    {
        const int Side = 256;
        var image = new TextureImage(Side, Side, new Vector2(2f, 2f));
        var noise = new TileNoise(53, Side);
        int plate = Side / 2;
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                // Brushing: noise stretched along x.
                float brush = noise.Fbm(x / 8, y, 3, 4);
                float g = 0.8f + (0.14f * (brush - 0.5f)) + (0.06f * noise.Cell(x / plate, y / plate, 2));
                int lx = x % plate, ly = y % plate;
                if (lx < 2 || ly < 2)
                {
                    g = 0.45f;
                }
                else
                {
                    // Rivets 8 px in from each plate corner and every 32 px along the edges.
                    int rx = Math.Min(lx, plate - lx), ry = Math.Min(ly, plate - ly);
                    bool rivet = (Math.Abs(rx - 8) <= 2 && ly % 32 >= 14 && ly % 32 <= 18) ||
                                 (Math.Abs(ry - 8) <= 2 && lx % 32 >= 14 && lx % 32 <= 18);
                    if (rivet)
                    {
                        g = 0.95f;
                    }
                }
                image.Set(x, y, new Vector4(g, g, g * 1.02f, 1f));
            }
        }
        return image;
    }

    /// <summary>2 m square of four 1 m squares.</summary>
    public static TextureImage Checker()
    {
        const int Side = 128;
        var image = new TextureImage(Side, Side, new Vector2(2f, 2f));
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                bool white = ((x / 64) + (y / 64)) % 2 == 0;
                float g = white ? 0.95f : 0.06f;
                image.Set(x, y, new Vector4(g, g, g, 1f));
            }
        }
        return image;
    }

    /// <summary>8 m square of soft ripple noise; the water shader scrolls it in two directions.</summary>
    public static TextureImage Water()
    {
        const int Side = 256;
        var image = new TextureImage(Side, Side, new Vector2(8f, 8f));
        var noise = new TileNoise(67, Side);
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                float g = noise.Fbm(x, y, 4, 8);
                image.Set(x, y, new Vector4(g, g, g, 1f));
            }
        }
        return image;
    }
}
