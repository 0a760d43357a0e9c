using Lanekeep.Desktop.Art;
using Lanekeep.Engine.Diagnostics;
using Raylib_cs;
using RaylibImage = Raylib_cs.Image;

namespace Lanekeep.Desktop.Hosting;

/// <summary>
/// The game's icon on its open window (title bar, task switcher, taskbar), drawn from the keep's SVG
/// as the downloads' icon files are. macOS shows the app bundle's icon instead and ignores this.
/// </summary>
public static class WindowIcon
{
    /// <summary>Sizes the desktops pick from: 16 and 32 for title bars, 48 to 256 for switchers and docks.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    /// <summary>Sets the icon on the open window; false, with a log line, when the picture cannot be drawn.</summary>
    public static unsafe bool TrySet(string keepSvg, DebugLog log)
    {
        var images = new RaylibImage[Sizes.Length];
        int made = 0;
        try
        {
            using var art = new IconArt(keepSvg);
            foreach (int size in Sizes)
            {
                images[made] = Raylib.LoadImageFromMemory(".png", art.Png(size));
                if (images[made].Width != size) throw new InvalidDataException($"the {size} px picture did not decode");
                made++;
            }
            fixed (RaylibImage* first = images) Raylib.SetWindowIcons(first, made);
            return true;
        }
        catch (Exception e) // any fault of the picture only costs the icon
        {
            log.Write($"The window keeps the system's icon: the game's icon could not be drawn from '{keepSvg}' ({e.Message}).");
            return false;
        }
        finally
        {
            for (int i = 0; i < made; i++) Raylib.UnloadImage(images[i]);
        }
    }
}
