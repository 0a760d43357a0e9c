using Lanekeep.Engine.Diagnostics;
using Lanekeep.Game.Content.Data;

namespace Lanekeep.Game.Features.CustomLevels;

/// <summary>One file of the levels folder: its level, or the line that says why it cannot be played.</summary>
public sealed record CustomLevelEntry(string FileName, LevelData? Level, string? Problem)
{
    public bool Playable => Level is not null;
}

/// <summary>
/// The player's own level files: the "levels" folder in the data folder, read afresh each time it is
/// listed (a file edited while the game runs shows as it is now). Files are sorted by name, so the
/// order never shifts between two looks; only the folder's own *.json files are read.
/// </summary>
public sealed class CustomLevelShelf(string folder)
{
    public const string FolderName = "levels";

    /// <summary>More files than this are left off the list, with a log line: a folder of thousands would stall the map.</summary>
    public const int MaxFiles = 120;

    public string Folder { get; } = folder;

    /// <summary>The enemy names a level file may use: the game's own enemies, as for the shipped levels.</summary>
    public static ISet<string> KnownEnemies() => new HashSet<string>(Content.Units.UnitDesigns.Enemy.Select(d => d.Name), StringComparer.Ordinal);

    public static CustomLevelShelf InDataFolder(string dataFolder) => new(Path.Combine(dataFolder, FolderName));

    public IReadOnlyList<CustomLevelEntry> List(ISet<string> knownEnemies, DebugLog? log = null)
    {
        string[] paths;
        try
        {
            if (!Directory.Exists(Folder)) return [];
            paths = Directory.GetFiles(Folder, "*.json", new EnumerationOptions { RecurseSubdirectories = false, MatchCasing = MatchCasing.CaseInsensitive });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Write($"Custom levels: the folder {Folder} cannot be read ({e.Message}).");
            return [];
        }
        Array.Sort(paths, StringComparer.Ordinal);
        if (paths.Length > MaxFiles)
        {
            log?.Write($"Custom levels: {paths.Length} files in {Folder}; the first {MaxFiles} by name are shown.");
            paths = paths[..MaxFiles];
        }
        var entries = new List<CustomLevelEntry>(paths.Length);
        foreach (var path in paths) entries.Add(Read(path, knownEnemies));
        return entries;
    }

    /// <summary>The entry of one listed file by its plain name; null for a name that is not a file of the folder (a path, "..").</summary>
    public CustomLevelEntry? Find(string fileName, ISet<string> knownEnemies)
    {
        if (fileName.Length == 0 || fileName != Path.GetFileName(fileName) || fileName is "." or ".." || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
        string path = Path.Combine(Folder, fileName);
        return File.Exists(path) || new FileInfo(path).LinkTarget is not null ? Read(path, knownEnemies) : null;
    }

    private CustomLevelEntry Read(string path, ISet<string> knownEnemies)
    {
        string name = Path.GetFileName(path);
        try { return new CustomLevelEntry(name, CustomLevelFile.Read(path, knownEnemies, Folder), null); }
        catch (LevelDataException e) { return new CustomLevelEntry(name, null, e.Message); }
    }
}
