using System.Globalization;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Game.Features.SaveTransfer;

/// <summary>
/// Moving a player's progress to another machine through one file: export writes it (by default
/// into the export folder, named by the time), import checks a file and puts it in place after the
/// player has said yes. The game's Progress page and the command line share it.
/// </summary>
public sealed class ProgressTransfer(TransferPlaces places, string exportFolder)
{
    public TransferPlaces Places { get; } = places;

    /// <summary>Where exports go unless the player names a file, and where the page looks for files to import.</summary>
    public string ExportFolder { get; } = exportFolder;

    /// <summary>The export folder of this machine: a "Lanekeep" folder in the player's documents (the home folder when there are none).</summary>
    public static string DefaultExportFolder()
    {
        string documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        if (string.IsNullOrEmpty(documents)) documents = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(documents, "Lanekeep");
    }

    public sealed record Exported(string Path, ProgressArchive Archive, IReadOnlyList<string> LeftOut);

    /// <summary>Writes the progress to <paramref name="file"/>, or to a new file named by the time in the export folder.</summary>
    public Exported Export(IPreferenceStore prefs, DateTimeOffset now, string? file = null)
    {
        if (prefs is not MemoryPreferenceStore values) throw new InvalidOperationException("This store cannot list its values.");
        var gathered = ProgressGather.From(values, Places, now.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
        string path = file ?? FreeName(ExportFolder, "lanekeep-progress-" + Stamp(now));
        ProgressFile.Save(gathered.Archive, path);
        return new Exported(Path.GetFullPath(path), gathered.Archive, gathered.LeftOut);
    }

    /// <inheritdoc cref="ProgressFile.Read"/>
    public static ProgressArchive Check(string file) => ProgressFile.Read(file);

    /// <summary>The progress as it stands now, for the comparison the player confirms and for the backup.</summary>
    public ProgressArchive Current(IPreferenceStore prefs, DateTimeOffset now) =>
        ProgressGather.From((MemoryPreferenceStore)prefs, Places, now.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)).Archive;

    /// <summary>Why nothing can be imported into this run's saves, or null: a store that is not being saved would lose it.</summary>
    public static string? CannotImport(IPreferenceStore prefs) => prefs switch
    {
        SqlitePreferenceStore { Mode: not PreferenceStoreMode.Saving } s => s.NotSaving ?? "the saves cannot be written this run",
        MemoryPreferenceStore => null,
        _ => "the saves cannot be listed",
    };

    /// <summary>Puts <paramref name="incoming"/> in place of the progress (which is kept as a backup first); the backup's path.</summary>
    public string Import(ProgressArchive incoming, IPreferenceStore prefs, DateTimeOffset now, DebugLog log, Action<string>? step = null)
    {
        if (CannotImport(prefs) is { } why) throw new ProgressRefusedException($"Nothing was imported: {why}.");
        return ProgressImport.Apply(incoming, Current(prefs, now), Places, prefs, Stamp(now), log, step);
    }

    /// <summary>The progress files the player may import here, newest first: the export folder's, then the backups made before imports.</summary>
    public IReadOnlyList<string> Candidates()
    {
        var files = new List<string>();
        if (Directory.Exists(ExportFolder))
            files.AddRange(Directory.EnumerateFiles(ExportFolder, "*" + ProgressFile.Extension).OrderByDescending(File.GetLastWriteTimeUtc).ThenByDescending(f => f, StringComparer.Ordinal));
        files.AddRange(ProgressImport.Backups(Places.DataFolder));
        return files;
    }

    public static string Stamp(DateTimeOffset now) => now.ToUniversalTime().ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);

    private static string FreeName(string folder, string stem)
    {
        string path = Path.Combine(folder, stem + ProgressFile.Extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}{ProgressFile.Extension}");
        return path;
    }
}
