using System.Text;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Modes;

namespace Lanekeep.Game.Features.SaveTransfer;

/// <summary>
/// Takes the player's progress as it stands: the values in play (not only those flushed) and the
/// files of the progress as they are on disk. A file that would not load is left out and named, so
/// a copy never carries what the other machine would refuse.
/// </summary>
public static class ProgressGather
{
    public sealed record Gathered(ProgressArchive Archive, IReadOnlyList<string> LeftOut);

    public static Gathered From(MemoryPreferenceStore prefs, TransferPlaces places, string exported)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var leftOut = new List<string>();
        foreach (var place in Places(places))
        {
            if (ProgressParts.PathOf(place, places) is not { } path || !File.Exists(path)) continue;
            string text;
            try { text = File.ReadAllText(path, new UTF8Encoding(false, throwOnInvalidBytes: true)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
            {
                leftOut.Add($"{place} ({e.Message})");
                continue;
            }
            if (ProgressParts.Problem(place, text) is { } why) leftOut.Add($"{place} ({why})");
            else files[place] = text;
        }
        // A float that is no finite number reads as absent in the game; carried, it would only get the file refused.
        var values = prefs.Stored().Where(p => !p.IsFloat || float.IsFinite(p.Float)).ToList();
        return new Gathered(new ProgressArchive { Exported = exported, Prefs = values, Files = files }, leftOut);
    }

    /// <summary>Every place of the progress that has a file on this machine now.</summary>
    public static IEnumerable<string> Places(TransferPlaces places)
    {
        yield return ProgressParts.Records;
        if (places.SettingsFile is not null) yield return ProgressParts.Settings;
        foreach (var name in Names(Path.Combine(places.DataFolder, ProgressParts.ReplayFolder), "*" + BattleReplay.Extension))
            yield return ProgressParts.ReplayFolder + "/" + name;
        yield return ProgressParts.BoardList;
        foreach (var name in Names(Path.Combine(places.DataFolder, RunBoard.FolderName), "*" + BattleReplay.Extension))
            yield return RunBoard.FolderName + "/" + name;
        foreach (var name in Names(Path.Combine(places.DataFolder, ProgressParts.LevelFolder), "*.json"))
            yield return ProgressParts.LevelFolder + "/" + name;
    }

    private static IEnumerable<string> Names(string folder, string pattern) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, pattern).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList()
            : [];
}
