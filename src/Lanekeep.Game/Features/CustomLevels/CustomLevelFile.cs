using System.Globalization;
using Lanekeep.Game.Content.Data;

namespace Lanekeep.Game.Features.CustomLevels;

/// <summary>
/// Reads a level file a player made: the game's own level format and bounds, and, because the file
/// comes from anywhere, a cap on its size and no following of links out of the folder it was found in.
/// Every refusal is a <see cref="LevelDataException"/> naming the file and the field, as for the game's own levels.
/// </summary>
public static class CustomLevelFile
{
    /// <param name="insideFolder">the folder the file was listed in; a link that leads out of it is refused. Null for a file named by the player (the command line).</param>
    public static LevelData Read(string path, ISet<string> knownEnemies, string? insideFolder = null)
    {
        string file = Path.GetFileName(path);
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !target.Exists) throw Fault(file, "is a link to a file that is not there");
                if (insideFolder is not null && !IsInside(target.FullName, insideFolder))
                    throw Fault(file, "is a link to a file outside the levels folder; it is not followed");
                info = new FileInfo(target.FullName);
            }
            if (!info.Exists) throw Fault(file, "is not there");
            // A pipe or a device lists as an empty file; opening one could wait for ever, so nothing empty is opened.
            if (info.Length == 0) throw Fault(file, "is empty");
            if (info.Length > LevelBounds.MaxFileBytes) throw TooLarge(file, info.Length);
            return LevelLoader.Parse(file, LevelLoader.Text(file, ReadCapped(info.FullName, file)), knownEnemies);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Fault(file, $"cannot be read ({e.Message})");
        }
    }

    /// <summary>At most one byte past the cap: a file that grows while it is read is still refused, never read whole.</summary>
    private static byte[] ReadCapped(string path, string file)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[LevelBounds.MaxFileBytes + 1];
        int read = 0, n;
        while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0) read += n;
        if (read > LevelBounds.MaxFileBytes) throw TooLarge(file, read);
        return buffer[..read];
    }

    private static bool IsInside(string path, string folder)
    {
        string root = Path.TrimEndingDirectorySeparator(RealFolder(folder)) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <summary>The folder itself may be a link (a player's levels kept elsewhere); its files are then judged against where it leads.</summary>
    private static string RealFolder(string folder)
    {
        var info = new DirectoryInfo(folder);
        return info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target ? target.FullName : info.FullName;
    }

    private static LevelDataException TooLarge(string file, long bytes) =>
        Fault(file, $"is {Kb(bytes)} KB, a level file may have at most {Kb(LevelBounds.MaxFileBytes)} KB");

    private static string Kb(long bytes) => Math.Ceiling(bytes / 1024.0).ToString(CultureInfo.InvariantCulture);

    private static LevelDataException Fault(string file, string problem) => new(file, "(file)", problem);
}
