using Lanekeep.Engine.Diagnostics;
using Raylib_cs;

namespace Lanekeep.Desktop.Hosting;

/// <summary>Writes what has been drawn so far this frame as a PNG the size of the window.</summary>
public static class Screenshot
{
    public static bool Save(string path, DebugLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive(); // the frame's last quads are still in the batch
            var image = Raylib.LoadImageFromScreen();
            // The window's alpha channel is what blending left behind, not a picture's transparency:
            // kept, every translucent widget (a dimmer, a panel) would come out washed out in a viewer.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            try
            {
                if (!Raylib.ExportImage(image, full))
                {
                    log.Write($"Could not write the screenshot '{full}'.");
                    return false;
                }
            }
            finally { Raylib.UnloadImage(image); }
            log.Write($"Screenshot {image.Width}×{image.Height} written to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Write($"Could not write the screenshot '{path}': {e.Message}");
            return false;
        }
    }
}
