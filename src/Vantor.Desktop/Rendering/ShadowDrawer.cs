using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantor.Engine.Rendering;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Contact shadows: a soft rounded patch laid on the surface under each car, turned with it, drawn after the
/// opaque geometry without writing depth. A few quads in one batch: far cheaper than a shadow map here.
/// </summary>
internal sealed unsafe class ShadowDrawer : IDisposable
{
    private const int Size = 64;
    private readonly Texture2D blob;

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
            // Lifted off the surface a little so it does not fight the ground for depth.
            Vector3 c = spot.Center + (spot.Normal * 0.04f);
            Vector3 along = spot.Forward * (spot.Size.Y * 0.5f);
            Vector3 across = Vector3.Normalize(Vector3.Cross(spot.Normal, spot.Forward)) * (spot.Size.X * 0.5f);
            Rlgl.Color4ub(0, 0, 0, (byte)Math.Clamp((int)(spot.Opacity * 255f), 0, 255));
            Corner(c - across - along, 0f, 0f);
            Corner(c + across - along, 1f, 0f);
            Corner(c + across + along, 1f, 1f);
            Corner(c - across + along, 0f, 1f);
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

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(blob);
}
