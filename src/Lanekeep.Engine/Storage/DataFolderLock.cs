namespace Lanekeep.Engine.Storage;

/// <summary>
/// One game per data folder: an exclusive lock on a file in it, held for the whole run. Two games on
/// one folder would each save from their own copy in memory and undo the other's purchases. The
/// system lets go of the lock when the process ends, however it ends, so no stale lock is left behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lanekeep.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// The lock on <paramref name="folder"/>; null with <paramref name="heldElsewhere"/> set when another
    /// game holds it. A lock file that cannot be made at all (a folder nobody may write) gives null
    /// without <paramref name="heldElsewhere"/>: then nothing can be saved there by anyone.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        string path = Path.Combine(folder, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            try
            {
                // For a person who finds the file: which process holds it.
                file.SetLength(0);
                var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                file.Write(text);
                file.Flush();
            }
            catch (IOException) { }
            return new DataFolderLock(file);
        }
        catch (UnauthorizedAccessException) { return null; }
        catch (IOException)
        {
            // The file is there but another process has it open exclusively.
            heldElsewhere = File.Exists(path);
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
