namespace Vantor.Desktop.Rendering.Surfaces;

/// <summary>Seeded value noise that wraps at the picture's edge, so the textures made from it tile without seams.</summary>
internal readonly struct TileNoise(int seed, int period)
{
    /// <summary>0..1 per pixel.</summary>
    public float Hash(int x, int y)
    {
        uint h = (uint)(((x % period) + period) % period) * 374761393u + (uint)(((y % period) + period) % period) * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    /// <summary>0..1 per cell of a grid with <paramref name="cells"/> cells across the period.</summary>
    public float Cell(int cx, int cy, int cells)
    {
        int wrapped = ((cx % cells) + cells) % cells;
        return new TileNoise(seed + 7, cells).Hash(wrapped, cy);
    }

    /// <summary>Smooth noise summed over octaves, the first with features <paramref name="firstCell"/> pixels wide; about 0..1.</summary>
    public float Fbm(int x, int y, int octaves, int firstCell)
    {
        float sum = 0f, weight = 0.5f, total = 0f;
        int cell = Math.Max(1, firstCell);
        for (int o = 0; o < octaves && cell >= 1; o++)
        {
            sum += Smooth(x, y, cell) * weight;
            total += weight;
            weight *= 0.5f;
            cell /= 2;
        }
        return total > 0f ? sum / total : 0f;
    }

    private float Smooth(int x, int y, int cell)
    {
        int gx = (int)Math.Floor(x / (float)cell), gy = (int)Math.Floor(y / (float)cell);
        float fx = (x - (gx * cell)) / (float)cell, fy = (y - (gy * cell)) / (float)cell;
        fx = fx * fx * (3f - (2f * fx));
        fy = fy * fy * (3f - (2f * fy));
        // Lattice points wrap at the period measured in cells, so the noise repeats with the picture.
        int cells = Math.Max(1, period / cell);
        var lattice = new TileNoise(seed + cell, cells);
        float a = lattice.Hash(gx, gy), b = lattice.Hash(gx + 1, gy), c = lattice.Hash(gx, gy + 1), d = lattice.Hash(gx + 1, gy + 1);
        return (a + ((b - a) * fx)) + (((c + ((d - c) * fx)) - (a + ((b - a) * fx))) * fy);
    }
}
