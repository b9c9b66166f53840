using Raylib_cs;

namespace Vantor.Desktop.Diagnostics;

/// <summary>Writes the frame being drawn to a PNG file (raylib's own screenshot call drops directories).</summary>
internal static class ScreenCapture
{
    /// <summary>Call after everything is drawn and before the buffers swap.</summary>
    public static bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
