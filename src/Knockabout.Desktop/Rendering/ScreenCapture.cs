using Raylib_cs;

namespace Knockabout.Desktop.Rendering;

/// <summary>Writes what has been drawn this frame to a PNG.</summary>
internal static class ScreenCapture
{
    /// <summary>
    /// Call after the frame's drawing and before EndDrawing (the back buffer is gone after the
    /// swap). Queued 2D drawing is flushed first, or it would be missing from the picture.
    /// </summary>
    public static bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
