/*
 * Maps each picture object to its GPU texture, stamped with the frame of its last use. Get uploads
 * on a miss and renews the stamp on a hit; EndFrame advances the frame counter and now and then
 * frees entries left unused. The counter moves only in EndFrame, so it has to be called once per
 * drawn frame.
 */
using Raylib_cs;
using EngineTexture = Vantor.Engine.UI.Texture;

namespace Vantor.Desktop.Ui;

/// <summary>GPU copies of the UI's pictures, uploaded on first use and freed when no longer drawn.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int KeepFrames = 600;

    /// <summary>
    /// Keys compare by reference, so two picture objects with equal pixels get a texture each.
    /// </summary>
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int LastUsed)> entries = new(ReferenceEqualityComparer.Instance);
    private int frame;

    public Texture2D Get(EngineTexture texture)
    {
        if (entries.TryGetValue(texture, out (Texture2D Gpu, int LastUsed) entry))
        {
            entries[texture] = (entry.Gpu, frame);
            return entry.Gpu;
        }
        Texture2D gpu;
        // The array is pinned only for the upload, which copies the pixels to the GPU. The image
        // borrows managed memory and must not be unloaded.
        fixed (byte* pixels = texture.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        entries[texture] = (gpu, frame);
        return gpu;
    }

    public void EndFrame()
    {
        frame++;
        // Sweeps run every 120 frames, so an entry last used at frame 100 survives the sweep at
        // 600 and goes at 720, the first one more than 600 frames later.
        if (frame % 120 != 0)
        {
            return;
        }
        // The stale keys are copied to an array first because the loop removes entries from the
        // dictionary being queried.
        foreach (EngineTexture stale in entries.Where(e => frame - e.Value.LastUsed > KeepFrames).Select(e => e.Key).ToArray())
        {
            Raylib.UnloadTexture(entries[stale].Gpu);
            entries.Remove(stale);
        }
    }

    public void Dispose()
    {
        foreach ((Texture2D gpu, _) in entries.Values)
        {
            Raylib.UnloadTexture(gpu);
        }
        entries.Clear();
    }
}
