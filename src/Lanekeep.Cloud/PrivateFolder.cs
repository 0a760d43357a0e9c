/*
 * Creates the data folder with owner-only permissions on Unix, or narrows an existing one that
 * grants more; on Windows it only creates the folder.
 */
namespace Lanekeep.Cloud;

/// <summary>The service's data folder: made readable by its owner only before anything is written in it.</summary>
public static class PrivateFolder
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public static void Create(string folder, ILogger log)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (!Directory.Exists(folder))
        {
            var parent = Path.GetDirectoryName(Path.GetFullPath(folder));
            if (!string.IsNullOrEmpty(parent)) Directory.CreateDirectory(parent);
            Directory.CreateDirectory(folder, OwnerOnly);
        }
        // Bits beyond the owner's count: 0750 masked with ~0700 leaves 0050, so the mode is reset,
        // while 0500 leaves zero and stays.
        if ((File.GetUnixFileMode(folder) & ~OwnerOnly) != 0)
        {
            File.SetUnixFileMode(folder, OwnerOnly);
            log.LogWarning("The data folder {Folder} was open to other users; it is now its owner's only.", folder);
        }
    }
}
