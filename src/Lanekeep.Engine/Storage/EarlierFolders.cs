namespace Lanekeep.Engine.Storage;

/// <summary>
/// Brings settings and saves that an earlier version left in another folder into this version's
/// folder, once: only while this version's folder holds none of its own, so a later start never
/// moves anything again and never overwrites what the player has here.
/// </summary>
public static class EarlierFolders
{
    /// <summary>The folders to use this run, with a line for the log about each move (or failed move).</summary>
    public static (PlayerFolders Folders, IReadOnlyList<string> Notes) Settle(MachineFolders machine, string settingsFile, string saveFile)
    {
        var folders = PlayerFolders.Of(machine);
        var notes = new List<string>();
        string config = MoveOnce(folders.Config, PlayerFolders.EarlierConfig(machine), settingsFile, "settings", notes);
        string data = MoveOnce(folders.Data, PlayerFolders.EarlierData(machine), saveFile, "saves", notes);
        if (machine.System == HostSystem.Windows) RemoveEarlierArtCache(data, notes);
        return (folders with { Config = config, Data = data }, notes);
    }

    /// <summary>Earlier versions kept the rasterised art beside the saves on Windows; it has a folder of its own now.</summary>
    private static void RemoveEarlierArtCache(string data, List<string> notes)
    {
        try
        {
            if (!Directory.Exists(data)) return;
            var cached = Directory.EnumerateFiles(data, "atlas-*")
                .Where(f => System.Text.RegularExpressions.Regex.IsMatch(Path.GetFileName(f), "^atlas-[0-9a-f]{24}\\.(png|txt)$"))
                .ToList();
            foreach (var file in cached) File.Delete(file);
            if (cached.Count > 0) notes.Add($"Removed {cached.Count} files of an earlier version's art cache from {data}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notes.Add($"An earlier version's art cache in {data} could not be removed: {e.Message}");
        }
    }

    /// <summary>
    /// Moves everything in the first earlier folder that holds <paramref name="keyFile"/> into
    /// <paramref name="folder"/>; a name already there is left where it was. Returns the folder to use:
    /// the earlier one when the key file could not be moved, so the player's progress is still found.
    /// </summary>
    public static string MoveOnce(string folder, IEnumerable<string> earlier, string keyFile, string what, List<string> notes)
    {
        if (File.Exists(Path.Combine(folder, keyFile))) return folder;
        var from = earlier.FirstOrDefault(e => File.Exists(Path.Combine(e, keyFile)));
        if (from is null) return folder;
        try
        {
            if (!Directory.Exists(folder))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(folder))!);
                try
                {
                    Directory.Move(from, folder);
                    notes.Add($"Moved the {what} of an earlier version from {from} to {folder}.");
                    return folder;
                }
                catch (IOException) { } // on another drive: file by file below
            }
            Directory.CreateDirectory(folder);
            int moved = MoveContents(from, folder, keyFile);
            TryRemoveEmpty(from);
            notes.Add($"Moved the {what} of an earlier version from {from} to {folder} ({moved} files).");
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (File.Exists(Path.Combine(folder, keyFile)))
            {
                notes.Add($"Moved the {what} of an earlier version from {from} to {folder}, but not all of it: {e.Message}");
                return folder;
            }
            notes.Add($"The {what} of an earlier version in {from} could not be moved to {folder} ({e.Message}); they are used where they are.");
            return from;
        }
    }

    // The key file and its companions (a database's journal) go last: while the key file has not
    // arrived the move has not happened, and the earlier folder still works as it is.
    private static int MoveContents(string from, string to, string? keyFile = null)
    {
        int moved = 0;
        foreach (var dir in Directory.EnumerateDirectories(from))
        {
            string target = Path.Combine(to, Path.GetFileName(dir));
            if (File.Exists(target)) continue;
            Directory.CreateDirectory(target);
            moved += MoveContents(dir, target);
            TryRemoveEmpty(dir);
        }
        var files = Directory.EnumerateFiles(from)
            .OrderBy(f => keyFile is not null && Path.GetFileName(f) == keyFile ? 2 : keyFile is not null && Path.GetFileName(f).StartsWith(keyFile, StringComparison.Ordinal) ? 1 : 0)
            .ThenBy(f => f, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string target = Path.Combine(to, Path.GetFileName(file));
            if (File.Exists(target) || Directory.Exists(target)) continue;
            File.Move(file, target);
            moved++;
        }
        return moved;
    }

    private static void TryRemoveEmpty(string folder)
    {
        try { if (!Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
