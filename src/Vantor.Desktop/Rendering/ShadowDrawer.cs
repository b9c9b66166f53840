using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantor.Engine.Rendering;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Contact shadows: a soft rounded patch draped over the surface under each car, turned with it, drawn after the
/// opaque geometry without writing depth. A few quads in one batch: far cheaper than a shadow map here.
/// </summary>
internal sealed unsafe class ShadowDrawer : IDisposable
{
    private const int Size = 64;
    private const int Rows = ContactShadow.DrapeRows;
    private const int Columns = ContactShadow.DrapeColumns;
    private readonly Texture2D blob;
    private readonly Vector3[] grid = new Vector3[Rows * Columns];

    public ShadowDrawer()
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Full strength over the middle 60 % of the footprint, fading out over the rest with rounded corners.
                float u = (((x + 0.5f) / Size) * 2f) - 1f, v = (((y + 0.5f) / Size) * 2f) - 1f;
                float qx = MathF.Max(MathF.Abs(u) - 0.6f, 0f), qy = MathF.Max(MathF.Abs(v) - 0.6f, 0f);
                float a = 1f - Math.Clamp(MathF.Sqrt((qx * qx) + (qy * qy)) / 0.4f, 0f, 1f);
                a = a * a * (3f - (2f * a));
                int at = ((y * Size) + x) * 4;
                rgba[at] = rgba[at + 1] = rgba[at + 2] = 0;
                rgba[at + 3] = (byte)(a * 255f);
            }
        }
        Image im = Raylib.GenImageColor(Size, Size, Color.Blank);
        Marshal.Copy(rgba, 0, (IntPtr)im.Data, rgba.Length);
        blob = Raylib.LoadTextureFromImage(im);
        Raylib.UnloadImage(im);
        Raylib.SetTextureFilter(blob, TextureFilter.Bilinear);
    }

    /// <summary>Draws every located shadow; returns how many.</summary>
    public int Draw(IReadOnlyList<ContactShadow> shadows)
    {
        int drawn = 0;
        for (int i = 0; i < shadows.Count; i++)
        {
            if (!shadows[i].TryLocate(out ShadowSpot spot))
            {
                continue;
            }
            if (drawn == 0)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(blob.Id);
                Rlgl.Begin(DrawMode.Quads);
            }
            shadows[i].Drape(spot, grid);
            // Lifted off the surface a little so it does not fight the ground for depth.
            Vector3 lift = spot.Normal * 0.04f;
            Rlgl.Color4ub(0, 0, 0, (byte)Math.Clamp((int)(spot.Opacity * 255f), 0, 255));
            for (int row = 0; row + 1 < Rows; row++)
            {
                for (int column = 0; column + 1 < Columns; column++)
                {
                    Corner(row, column, lift);
                    Corner(row, column + 1, lift);
                    Corner(row + 1, column + 1, lift);
                    Corner(row + 1, column, lift);
                }
            }
            drawn++;
        }
        if (drawn > 0)
        {
            Rlgl.End();
            // rlgl draws lazily: flush while depth writes are still off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
        return drawn;
    }

    private void Corner(int row, int column, Vector3 lift)
    {
        Vector3 p = grid[(row * Columns) + column] + lift;
        Rlgl.TexCoord2f((float)column / (Columns - 1), (float)row / (Rows - 1));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(blob);
}
