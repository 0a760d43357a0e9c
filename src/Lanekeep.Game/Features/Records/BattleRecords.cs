using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Game.Features.Records;

/// <summary>
/// The player's records that are not progress: each level's best winning time, for the level map,
/// the best endless run, the units met in battle (either side), for the unit guide, and each custom
/// level file's best winning time, by the file's name.
/// Kept in "records.json" in the data folder, a file of its own (the preference store holds only the
/// game's own keys), written whole or not at all: a temporary file beside it, then renamed over it.
/// A file that cannot be read is moved aside with a log line and the records start afresh.
/// </summary>
public sealed class BattleRecords
{
    public const string FileName = "records.json";
    public const int Format = 1;

    private readonly Dictionary<int, double> _best = new();
    private readonly SortedDictionary<string, double> _customBest = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _seen = new(StringComparer.Ordinal);
    private (int Waves, double Seconds)? _endless;
    private bool _endlessKnown;
    private readonly string? _path;
    private readonly DebugLog? _log;

    /// <summary>Records kept in memory only (tests, and runs that save nothing).</summary>
    public BattleRecords()
    {
    }

    private BattleRecords(string path, DebugLog? log)
    {
        _path = path;
        _log = log;
    }

    public string? Path => _path;

    /// <summary>The level's best winning time in seconds, or null when it has not been won.</summary>
    public double? BestSeconds(int level) => _best.TryGetValue(level, out var s) ? s : null;

    /// <summary>True once the unit (by its design name) has been met in a battle.</summary>
    public bool HasSeen(string unit) => _seen.Contains(unit);

    public IReadOnlyCollection<string> Seen => _seen;

    /// <summary>Notes the units met in a battle; saved when any is new.</summary>
    public void NoteSeen(IEnumerable<string> units)
    {
        bool added = false;
        foreach (var u in units) added |= u.Length > 0 && _seen.Add(u);
        if (added) Save();
    }

    /// <summary>Offers a winning time; true (and saved) when it is the level's best so far.</summary>
    public bool OfferWin(int level, double seconds) => Offer(_best, level, seconds);

    /// <summary>A custom level file's best winning time in seconds, or null when it has not been won.</summary>
    public double? CustomBestSeconds(string fileName) => _customBest.TryGetValue(fileName, out var s) ? s : null;

    /// <summary>Offers a custom level file's winning time; true (and saved) when it is the file's best so far.</summary>
    public bool OfferCustomWin(string fileName, double seconds) => fileName.Length > 0 && Offer(_customBest, fileName, seconds);

    private bool Offer<TKey>(IDictionary<TKey, double> bests, TKey key, double seconds)
    {
        if (!double.IsFinite(seconds) || seconds <= 0) return false;
        if (bests.TryGetValue(key, out var best) && best <= seconds) return false;
        bests[key] = seconds;
        Save();
        return true;
    }

    /// <summary>The best endless run (most waves held, then the longer time), or null before the first.</summary>
    public (int Waves, double Seconds)? EndlessBest => _endless;

    /// <summary>
    /// True once the file speaks of the endless run at all, a run or none: the best that older saves
    /// kept among the stored keys has been brought over (or found missing) by then.
    /// </summary>
    public bool EndlessKnown => _endlessKnown;

    /// <summary>Offers a finished endless run; true (and saved) when it is the best so far.</summary>
    public bool OfferEndless(int waves, double seconds)
    {
        if (waves < 0 || !double.IsFinite(seconds) || seconds < 0) return false;
        _endlessKnown = true;
        if (_endless is var (w, s) && (waves < w || waves == w && seconds <= s)) return false;
        _endless = (waves, seconds);
        Save();
        return true;
    }

    /// <summary>Settles the endless best brought over from older saves (none when there was none or it was unreadable).</summary>
    public void SettleEndless((int Waves, double Seconds)? earlier)
    {
        if (_endlessKnown) return;
        _endlessKnown = true;
        _endless = earlier;
        Save();
    }

    public static BattleRecords Open(string dataFolder, DebugLog? log = null)
    {
        var records = new BattleRecords(System.IO.Path.Combine(dataFolder, FileName), log);
        records.Load();
        return records;
    }

    /// <summary>The records of a file, kept in memory: nothing is written back, and a bad file is left where it is.</summary>
    public static BattleRecords ReadOnly(string file, DebugLog? log = null)
    {
        var shown = new BattleRecords(file, log) { _readOnly = true };
        shown.Load();
        return shown;
    }

    private bool _readOnly;

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            (_endlessKnown, _endless) = Parse(File.ReadAllText(_path, new UTF8Encoding(false, throwOnInvalidBytes: true)), _best, _customBest, _seen, _log);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or DecoderFallbackException or UnauthorizedAccessException)
        {
            _best.Clear();
            _customBest.Clear();
            _seen.Clear();
            _endless = null;
            _endlessKnown = false;
            if (_readOnly)
            {
                _log?.Write($"Records file {_path} could not be read ({e.Message}); none are shown.");
                return;
            }
            string aside = _path + ".damaged";
            try { File.Move(_path, aside, overwrite: true); }
            catch (Exception moveFault) when (moveFault is IOException or UnauthorizedAccessException) { aside = "(could not be moved aside)"; }
            _log?.Write($"Records file {_path} could not be read ({e.Message}); kept as {aside}, the best times start afresh.");
        }
    }

    /// <summary>Why a records file's text would not load, or null when it would: the check of a copy brought in from elsewhere.</summary>
    public static string? Problem(string text)
    {
        try { Parse(text, new Dictionary<int, double>(), new SortedDictionary<string, double>(StringComparer.Ordinal), new SortedSet<string>(StringComparer.Ordinal), null); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException) { return e.Message; }
        return null;
    }

    /// <returns>whether the file speaks of the endless run, and its best run</returns>
    private static (bool Known, (int Waves, double Seconds)? Best) Parse(string text, Dictionary<int, double> best, SortedDictionary<string, double> customBest, SortedSet<string> seen, DebugLog? log)
    {
        var root = JsonNode.Parse(text)?.AsObject() ?? throw new JsonException("the file is empty");
        if (root["format"]?.GetValue<int>() != Format) throw new JsonException($"its format is not {Format}");
        foreach (var (key, node) in root["bestSeconds"]?.AsObject() ?? new JsonObject())
        {
            double s = node?.GetValue<double>() ?? double.NaN;
            if (int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level) && double.IsFinite(s) && s > 0)
                best[level] = s;
            else log?.Write($"Records: the best time '{key}' = {node?.ToJsonString()} is not a level and a time; left out.");
        }
        // A player's own files come and go: a time that is not one is left out on its own, the rest stands.
        foreach (var (file, node) in root["customBestSeconds"] as JsonObject ?? new JsonObject())
        {
            if (file.Length > 0 && node is JsonValue v && v.TryGetValue(out double s) && double.IsFinite(s) && s > 0) customBest[file] = s;
            else log?.Write($"Records: the custom best time '{file}' = {node?.ToJsonString()} is not a file and a time; left out.");
        }
        foreach (var node in root["seen"]?.AsArray() ?? new JsonArray())
            if (node?.GetValue<string>() is { Length: > 0 } unit) seen.Add(unit);
        if (!root.TryGetPropertyValue("endless", out var endless)) return (false, null);
        // A damaged run is left out on its own: the level records beside it stand.
        if (endless is JsonObject run && run["waves"] is JsonValue w && w.TryGetValue(out int waves)
            && run["seconds"] is JsonValue t && t.TryGetValue(out double seconds) && waves >= 0 && double.IsFinite(seconds) && seconds >= 0)
            return (true, (waves, seconds));
        if (endless is not null) log?.Write($"Records: the endless run {endless.ToJsonString()} is not waves and a time; left out.");
        return (true, null);
    }

    private void Save()
    {
        if (_path is null || _readOnly) return;
        var best = new JsonObject();
        foreach (var (level, s) in _best.OrderBy(p => p.Key)) best[level.ToString(CultureInfo.InvariantCulture)] = Math.Round(s, 2);
        var seen = new JsonArray();
        foreach (var unit in _seen) seen.Add(JsonValue.Create(unit));
        var root = new JsonObject { ["format"] = Format, ["bestSeconds"] = best, ["seen"] = seen };
        if (_endlessKnown)
            root["endless"] = _endless is var (waves, seconds) ? new JsonObject { ["waves"] = waves, ["seconds"] = Math.Round(seconds, 2) } : null;
        // Written only once there is one, so a player without custom levels keeps the file as it was.
        if (_customBest.Count > 0)
        {
            var custom = new JsonObject();
            foreach (var (file, s) in _customBest) custom[file] = Math.Round(s, 2);
            root["customBestSeconds"] = custom;
        }
        string temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), new UTF8Encoding(false));
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write($"Records file {_path} could not be written: {e.Message}");
        }
    }

    /// <summary>"2:05" for 125 s; under a minute "48.2 s".</summary>
    public static string TimeText(double seconds)
    {
        if (Math.Round(seconds, 1) < 60) return seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
        int whole = (int)Math.Round(seconds);
        return $"{whole / 60}:{(whole % 60).ToString("00", CultureInfo.InvariantCulture)}";
    }
}
