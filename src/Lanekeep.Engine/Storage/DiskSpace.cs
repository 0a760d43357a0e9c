namespace Lanekeep.Engine.Storage;

/// <summary>Whether the disk under a file has run out of room.</summary>
internal static class DiskSpace
{
    /// <summary>True when the drive holding <paramref name="path"/> has no bytes left for this user; false when that cannot be told.</summary>
    public static bool IsFull(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            return folder is not null && new DriveInfo(folder).AvailableFreeSpace < MinimumRoom;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Less than a few pages of the store counts as full: SQLite cannot grow its files into it.</summary>
    private const long MinimumRoom = 64 << 10;
}
