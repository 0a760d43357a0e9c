using System.Runtime.CompilerServices;
using Lanekeep.Desktop.Art;
using Lanekeep.Engine.Diagnostics;
using Raylib_cs;
using RaylibImage = Raylib_cs.Image;

namespace Lanekeep.Desktop.Hosting;

/// <summary>
/// The game's icon on its open window (title bar, task switcher, taskbar), drawn from the keep's SVG
/// as the downloads' icon files are. macOS shows the app bundle's icon instead and ignores this.
/// The drawn pictures are kept in the art cache, so a later start sets them without the SVG and Skia libraries.
/// </summary>
public static class WindowIcon
{
    /// <summary>Sizes the desktops pick from: 16 and 32 for title bars, 48 to 256 for switchers and docks.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    // Bumped whenever the icon's drawing changes, so pictures of an older look are drawn again.
    private const string CacheFormat = "lanekeep-icon-1";

    /// <summary>Sets the icon on the open window; false, with a log line, when the picture cannot be drawn.</summary>
    public static bool TrySet(string keepSvg, DebugLog log) => TrySet(keepSvg, log, ArtCache.DefaultFolder());

    /// <summary>As <see cref="TrySet(string, DebugLog)"/>; <paramref name="cacheFolder"/> null draws the pictures every time and keeps none.</summary>
    public static unsafe bool TrySet(string keepSvg, DebugLog log, string? cacheFolder)
    {
        var images = new RaylibImage[Sizes.Length];
        int made = 0;
        try
        {
            var pngs = Pictures(keepSvg, cacheFolder);
            for (int i = 0; i < Sizes.Length; i++)
            {
                int size = Sizes[i];
                images[made] = Raylib.LoadImageFromMemory(".png", pngs[i]);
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

    /// <summary>One PNG for each of <see cref="Sizes"/>: from the cache when the keep's SVG is unchanged, else drawn (and kept).</summary>
    private static byte[][] Pictures(string keepSvg, string? cacheFolder)
    {
        string key = ArtCache.KeyOf([CacheFormat, string.Join(',', Sizes), File.ReadAllText(keepSvg)]);
        string FileOf(int size) => Path.Combine(cacheFolder!, $"icon-{key}-{size}.png");
        if (cacheFolder is not null)
        {
            try
            {
                if (Sizes.All(s => File.Exists(FileOf(s)))) return Sizes.Select(s => File.ReadAllBytes(FileOf(s))).ToArray();
            }
            catch (IOException) { } // drawn again below
        }
        var drawn = Draw(keepSvg);
        if (cacheFolder is not null)
        {
            try
            {
                Directory.CreateDirectory(cacheFolder);
                ArtCache.DropOthers(cacheFolder, "icon-", key);
                for (int i = 0; i < Sizes.Length; i++)
                {
                    string tmp = FileOf(Sizes[i]) + ".tmp";
                    File.WriteAllBytes(tmp, drawn[i]);
                    File.Move(tmp, FileOf(Sizes[i]), true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // the next start draws them again
        }
        return drawn;
    }

    // Apart, so that a start with its pictures cached never loads the drawing's libraries.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static byte[][] Draw(string keepSvg)
    {
        using var art = new IconArt(keepSvg);
        return Sizes.Select(art.Png).ToArray();
    }
}
