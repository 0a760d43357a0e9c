using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Game.Features.SaveTransfer;

/// <summary>
/// Puts an imported progress in place of the player's, crash-safe. The progress being replaced is
/// first kept whole as a progress file in "backups"; then the incoming file is written into
/// "import-pending" and renamed into place there, which is the moment the import happens. Each part
/// is then put in its place (files through a temporary file and a rename, the stored values in one
/// transaction) and the pending folder goes. A run cut short before that moment leaves a pending
/// folder without the file, and the next start removes it: the old progress stands. A run cut short
/// after it leaves the file, and the next start puts every part in place again: the new progress
/// stands. Either way the progress is one whole, never a mix.
/// </summary>
public static class ProgressImport
{
    public const string PendingFolder = "import-pending";
    public const string BackupFolder = "backups";
    public const string PendingFile = "progress" + ProgressFile.Extension;

    /// <summary>Backups kept; an older one goes when a new one is made.</summary>
    public const int BackupsKept = 5;

    /// <summary>Replaces the progress at <paramref name="places"/> and in <paramref name="prefs"/> with <paramref name="incoming"/>; the backup's path.</summary>
    /// <param name="current">the progress as it stands, kept as the backup</param>
    /// <param name="stamp">a name for the backup, from the time ("2027-01-02-2149")</param>
    /// <param name="step">told of each part put in place (the kill test counts them)</param>
    public static string Apply(ProgressArchive incoming, ProgressArchive current, TransferPlaces places, IPreferenceStore prefs, string stamp, DebugLog log, Action<string>? step = null)
    {
        string backup = KeepBackup(current, places, stamp);
        log.Write($"Import: the progress being replaced is kept as {backup}.");
        step?.Invoke("backup");
        string pending = Path.Combine(places.DataFolder, PendingFolder);
        if (Directory.Exists(pending)) Directory.Delete(pending, recursive: true);
        Directory.CreateDirectory(pending);
        ProgressFile.Save(incoming, Path.Combine(pending, PendingFile));
        step?.Invoke("ready");
        PutInPlace(incoming, places, prefs, log, step);
        Directory.Delete(pending, recursive: true);
        log.Write($"Import: done; the progress now holds {incoming.Summary()}.");
        step?.Invoke("done");
        return backup;
    }

    /// <summary>
    /// At start, before anything reads the progress: finishes an import that was cut short after its
    /// moment, or clears one cut short before it. True when an import was finished.
    /// </summary>
    public static bool Recover(TransferPlaces places, IPreferenceStore prefs, DebugLog log)
    {
        string pending = Path.Combine(places.DataFolder, PendingFolder);
        if (!Directory.Exists(pending)) return false;
        string file = Path.Combine(pending, PendingFile);
        try
        {
            if (!File.Exists(file))
            {
                Directory.Delete(pending, recursive: true);
                log.Write("Import: an import cut short before it began was cleared away; the progress is as it was before it.");
                return false;
            }
            if (prefs is SqlitePreferenceStore { Mode: not PreferenceStoreMode.Saving })
            {
                log.Write("Import: an import cut short waits to be finished, but the saves cannot be written this run; it is finished at a later start.");
                return false;
            }
            var archive = ProgressFile.Read(file);
            PutInPlace(archive, places, prefs, log, null);
            Directory.Delete(pending, recursive: true);
            log.Write($"Import: an import cut short was finished; the progress holds {archive.Summary()}.");
            return true;
        }
        catch (ProgressRefusedException e)
        {
            // Written and renamed by this game, so this is a disk that changed it: the old progress stands.
            log.Write($"Import: the pending import could not be read ({e.Message}); it is set aside and the progress stays as it is.");
            TrySetAside(pending);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Import: an import cut short could not be finished yet ({e.Message}); it is tried again at the next start.");
            return false;
        }
    }

    private static void PutInPlace(ProgressArchive archive, TransferPlaces places, IPreferenceStore prefs, DebugLog log, Action<string>? step)
    {
        foreach (var (place, text) in archive.Files)
        {
            if (place == ProgressParts.Settings) continue;
            string path = ProgressParts.PathOf(place, places)!;
            if (File.Exists(path) && File.ReadAllText(path) == text) continue;
            DurableFile.Write(path, text);
            step?.Invoke(place);
        }
        // What the incoming progress does not hold goes: its old copy is in the backup.
        foreach (var place in ProgressGather.Places(places).ToList())
        {
            // The player's own level files are added to, never taken away: an older export knows none of them.
            if (place == ProgressParts.Settings || ProgressParts.IsLevelFile(place) || archive.Files.ContainsKey(place)) continue;
            string path = ProgressParts.PathOf(place, places)!;
            if (!File.Exists(path)) continue;
            File.Delete(path);
            step?.Invoke("-" + place);
        }
        if (places.SettingsFile is { } settings && archive.Files.TryGetValue(ProgressParts.Settings, out var incoming))
        {
            DurableFile.Write(settings, KeepMachineSettings(incoming, settings));
            step?.Invoke(ProgressParts.Settings);
        }
        // The stored values last, in one transaction: the store writes a clear and every value together.
        prefs.ClearAll();
        foreach (var p in archive.Prefs)
        {
            if (p.IsFloat) prefs.SetFloat(p.Key, p.Float);
            else prefs.SetInt(p.Key, p.Int);
        }
        prefs.Flush();
        log.Write($"Import: {archive.Prefs.Count.ToString(CultureInfo.InvariantCulture)} stored values and {archive.Files.Count.ToString(CultureInfo.InvariantCulture)} files are in place.");
        step?.Invoke("prefs");
    }

    /// <summary>The incoming settings, with this machine's window size and fullscreen kept: they belong to its screen.</summary>
    private static string KeepMachineSettings(string incoming, string settingsFile)
    {
        var taken = JsonNode.Parse(incoming)!.AsObject();
        JsonObject? mine = null;
        try { mine = File.Exists(settingsFile) ? JsonNode.Parse(File.ReadAllText(settingsFile)) as JsonObject : null; }
        catch (JsonException) { }
        foreach (var name in ProgressParts.MachineSettings())
        {
            taken.Remove(name);
            if (mine?[name] is { } value) taken[name] = value.DeepClone();
        }
        return taken.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Writes the progress as it stands into "backups/before-import-{stamp}.lksave"; the oldest beyond <see cref="BackupsKept"/> go.</summary>
    private static string KeepBackup(ProgressArchive current, TransferPlaces places, string stamp)
    {
        string folder = Path.Combine(places.DataFolder, BackupFolder);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, $"before-import-{stamp}{ProgressFile.Extension}");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"before-import-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}{ProgressFile.Extension}");
        ProgressFile.Save(current, path);
        foreach (var old in Backups(places.DataFolder).Skip(BackupsKept))
        {
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return path;
    }

    /// <summary>The backups made before imports, newest first.</summary>
    public static IReadOnlyList<string> Backups(string dataFolder)
    {
        string folder = Path.Combine(dataFolder, BackupFolder);
        return Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "before-import-*" + ProgressFile.Extension).OrderByDescending(File.GetLastWriteTimeUtc).ThenByDescending(f => f, StringComparer.Ordinal).ToList()
            : [];
    }

    private static void TrySetAside(string pending)
    {
        try { Directory.Move(pending, pending + ".damaged-" + Guid.NewGuid().ToString("N")[..8]); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
