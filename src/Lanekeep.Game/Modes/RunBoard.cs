using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Game.Features.Replays;

namespace Lanekeep.Game.Modes;

/// <summary>One finished daily or endless run on a board, with the file of its replay.</summary>
public sealed record BoardEntry(string Mode, string? Date, bool Won, double Seconds, int Waves, string ReplayFile, long At);

/// <summary>
/// The player's own boards: every finished daily and endless run, kept with its replay in the data
/// folder. The list is one file written whole (a temp file, then a rename), so a crash mid-write
/// leaves the last good list; the replays sit beside it, one file each.
/// </summary>
public sealed class RunBoard
{
    public const string FolderName = "boards";
    public const string FileName = "runs.json";
    public const int Format = 1;

    private readonly string _folder;
    private readonly DebugLog? _log;
    private readonly List<BoardEntry> _entries = new();

    public RunBoard(string folder, DebugLog? log = null)
    {
        _folder = folder;
        _log = log;
        Read();
    }

    /// <summary>The boards in the data folder's "boards" folder.</summary>
    public static RunBoard Open(string dataFolder, DebugLog? log = null) => new(Path.Combine(dataFolder, FolderName), log);

    public string Folder => _folder;
    public IReadOnlyList<BoardEntry> Entries => _entries;

    /// <summary>The board of one day's challenge: its wins, fastest first.</summary>
    public IReadOnlyList<BoardEntry> Daily(string date) =>
        _entries.Where(e => e.Mode == ModeScenes.DailyMode && e.Date == date && e.Won).OrderBy(e => e.Seconds).ThenBy(e => e.At).ToList();

    /// <summary>The endless board: the most waves held first, then the longest run.</summary>
    public IReadOnlyList<BoardEntry> Endless() =>
        _entries.Where(e => e.Mode == EndlessRun.Mode).OrderByDescending(e => e.Waves).ThenByDescending(e => e.Seconds).ThenBy(e => e.At).ToList();

    /// <summary>Keeps a finished run: its replay goes to a file of its own, then the list is written whole.</summary>
    public BoardEntry? Keep(BattleReplay replay, bool won, double seconds, int waves, long at)
    {
        string mode = replay.Mode ?? "";
        if (mode is not (ModeScenes.DailyMode or EndlessRun.Mode)) return null;
        try
        {
            Directory.CreateDirectory(_folder);
            string stem = mode == ModeScenes.DailyMode ? "daily-" + replay.Date : "endless";
            string name;
            for (int n = 1; ; n++)
            {
                name = $"{stem}-{n.ToString("000", CultureInfo.InvariantCulture)}{BattleReplay.Extension}";
                if (!File.Exists(Path.Combine(_folder, name))) break;
            }
            replay.Save(Path.Combine(_folder, name));
            var entry = new BoardEntry(mode, mode == ModeScenes.DailyMode ? replay.Date : null, won, seconds, waves, name, at);
            _entries.Add(entry);
            Write();
            return entry;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write($"Boards: the run could not be kept in {_folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The replay of an entry, or null (with a log line) when its file is gone or damaged.</summary>
    public BattleReplay? ReplayOf(BoardEntry entry)
    {
        string path = Path.Combine(_folder, entry.ReplayFile);
        try { return BattleReplay.Parse(File.ReadAllText(path), path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayRefusedException)
        {
            _log?.Write($"Boards: the replay {path} could not be read ({e.Message}).");
            return null;
        }
    }

    private string ListPath => Path.Combine(_folder, FileName);

    private void Read()
    {
        if (!File.Exists(ListPath)) return;
        try
        {
            Parse(File.ReadAllText(ListPath), _entries, _log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            _entries.Clear();
            string aside = ListPath + ".damaged";
            try { File.Move(ListPath, aside, overwrite: true); }
            catch (IOException) { }
            _log?.Write($"Boards file {ListPath} could not be read ({e.Message}); kept as {aside}, the boards start afresh.");
        }
    }

    /// <summary>Why a runs list's text would not load, or null when it would: the check of a copy brought in from elsewhere.</summary>
    public static string? Problem(string text)
    {
        try { Parse(text, new List<BoardEntry>(), null); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException) { return e.Message; }
        return null;
    }

    private static void Parse(string text, List<BoardEntry> entries, DebugLog? log)
    {
        var root = JsonNode.Parse(text)?.AsObject() ?? throw new JsonException("not an object");
        foreach (var node in root["runs"]?.AsArray() ?? new JsonArray())
        {
            if (node is not JsonObject o || o["mode"]?.GetValue<string>() is not { } mode || o["replay"]?.GetValue<string>() is not { } file
                || file.Contains('/') || file.Contains('\\') || file.Contains(".."))
            {
                log?.Write($"Boards: the entry {node?.ToJsonString()} is not a run with its replay; left out.");
                continue;
            }
            entries.Add(new BoardEntry(mode, o["date"]?.GetValue<string>(), o["won"]?.GetValue<bool>() ?? false,
                o["seconds"]?.GetValue<double>() ?? 0, o["waves"]?.GetValue<int>() ?? 0, file, o["at"]?.GetValue<long>() ?? 0));
        }
    }

    private void Write()
    {
        var runs = new JsonArray();
        foreach (var e in _entries)
        {
            var o = new JsonObject { ["mode"] = e.Mode };
            if (e.Date is not null) o["date"] = e.Date;
            o["won"] = e.Won;
            o["seconds"] = e.Seconds;
            o["waves"] = e.Waves;
            o["replay"] = e.ReplayFile;
            o["at"] = e.At;
            runs.Add(o);
        }
        var root = new JsonObject { ["format"] = Format, ["runs"] = runs };
        string temp = ListPath + ".tmp";
        File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), new UTF8Encoding(false));
        File.Move(temp, ListPath, overwrite: true);
    }
}
