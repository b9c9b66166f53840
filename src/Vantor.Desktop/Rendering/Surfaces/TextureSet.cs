using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantor.Engine.Rendering;

namespace Vantor.Desktop.Rendering.Surfaces;

/// <summary>
/// The surface textures on the GPU, made once at start with mipmaps (without them the distant road shimmers;
/// anisotropic filtering is unusable on the software rasteriser). Painting them takes longer than opening the
/// window, so it starts on worker threads (<see cref="ProceduralTextures.StartPainting"/>) before the window opens; only the upload
/// is left for the renderer.
/// </summary>
internal sealed unsafe class TextureSet : IDisposable
{
    private readonly Dictionary<string, Surface> surfaces = new(StringComparer.Ordinal);
    private readonly Surface none;

    public TextureSet()
    {
        var white = new TextureImage(1, 1, Vector2.One);
        white.Set(0, 0, Vector4.One);
        none = Upload(white, mipmaps: false);
        foreach ((string name, TextureImage image) in ProceduralTextures.TakePainted())
        {
            surfaces[name] = Upload(image, mipmaps: true);
        }
    }

    /// <summary>The texture of a name, or plain white for none or an unknown name.</summary>
    public Surface Get(string name) => surfaces.TryGetValue(name, out Surface s) ? s : none;

    private static Surface Upload(TextureImage image, bool mipmaps)
    {
        Image im = Raylib.GenImageColor(image.Width, image.Height, Color.Blank);
        Marshal.Copy(image.Rgba, 0, (IntPtr)im.Data, image.Rgba.Length);
        Texture2D texture = Raylib.LoadTextureFromImage(im);
        Raylib.UnloadImage(im);
        if (mipmaps)
        {
            // Order matters: a filter set before the mipmaps exist ignores them. With mipmaps, "bilinear" samples the
            // nearest level: the shimmer is gone and it costs a good deal less fill than blending two levels.
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return new Surface(texture, new Vector2(1f / image.TileMetres.X, 1f / image.TileMetres.Y));
    }

    public void Dispose()
    {
        foreach (Surface s in surfaces.Values)
        {
            Raylib.UnloadTexture(s.Texture);
        }
        surfaces.Clear();
        Raylib.UnloadTexture(none.Texture);
    }

    /// <summary>A texture and the scale from metres to its repeats.</summary>
    internal readonly record struct Surface(Texture2D Texture, Vector2 UvScale);
}
