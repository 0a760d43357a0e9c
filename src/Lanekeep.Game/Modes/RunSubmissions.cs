using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Platform.Cloud;

namespace Lanekeep.Game.Modes;

/// <summary>Where one of the player's runs stands with the service.</summary>
public enum SubmissionState
{
    /// <summary>Kept, not yet taken by the service (never sent, or the last try failed).</summary>
    Unsent,
    /// <summary>Taken; the service has not played it again yet.</summary>
    Waiting,
    Accepted,
    Refused,
}

/// <summary>One finished run on its way to the service's boards, and the verdict it came back with.</summary>
public sealed class Submission
{
    public required string ReplayFile { get; init; }
    public required string Mode { get; init; }
    public string? Date { get; init; }
    public long At { get; init; }
    public SubmissionState State { get; set; }
    public string? Id { get; set; }
    public string? Reason { get; set; }
    /// <summary>The service's own time and waves, once accepted.</summary>
    public double Seconds { get; set; }
    public int Waves { get; set; }
    /// <summary>Why the last try did not reach the service (not kept on disk).</summary>
    public string? Problem { get; set; }
}

/// <summary>
/// Sends every finished daily and endless run to the service: its kept replay (not its time), with the
/// result line the game's own headless play reaches from it, worked out off the main thread; then asks
/// for the verdict until the service has played it again. What each run came to is kept in a file
/// beside the boards, so a run the service could not be reached for is sent again later, after a
/// restart too, and never lost: its replay stays on the player's board throughout. One run at a
/// time, oldest first; a failed try waits longer before the next, up to a minute.
/// </summary>
public sealed class RunSubmissions : IRunListener, IDisposable
{
    public const int Format = 1;
    public const int FirstRetryMilliseconds = 2000, LongestRetryMilliseconds = 60_000, PollMilliseconds = 1000;

    private readonly World _world;
    private readonly IRunService _service;
    private readonly ICloudAuth _auth;
    private readonly RunBoard _board;
    private readonly RunLines? _lines;
    private readonly string _path;
    private readonly DebugLog _log;
    private readonly CloudWorker _worker;
    private readonly List<Submission> _all = new();
    private int _retryMilliseconds = FirstRetryMilliseconds;
    private bool _pumping, _closed;

    /// <param name="lines">works out a replay's result line (on a worker thread); none sends the replay as it was kept</param>
    public RunSubmissions(World world, IRunService service, ICloudAuth auth, RunBoard board, Uri serviceAddress, RunLines? lines)
    {
        _world = world;
        _service = service;
        _auth = auth;
        _board = board;
        _lines = lines;
        _log = world.Log;
        _path = Path.Combine(board.Folder, FileNameFor(serviceAddress));
        _worker = new CloudWorker("Run submissions", _log);
        Read();
        Pump();
    }

    /// <summary>One file per service, as with the sign-in: another service never hears of these runs.</summary>
    public static string FileNameFor(Uri service)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(service.GetLeftPart(UriPartial.Path).TrimEnd('/')));
        return "submissions-" + Convert.ToHexStringLower(hash.AsSpan(0, 6)) + ".json";
    }

    public IReadOnlyList<Submission> All => _all;

    /// <summary>Raised on the main thread whenever a run's state changes.</summary>
    public event Action? Changed;

    /// <summary>The player's runs of one board (a day's daily, or the endless run when <paramref name="date"/> is null), newest first.</summary>
    public IEnumerable<Submission> Of(string? date) =>
        _all.Where(s => date is null ? s.Mode == EndlessRun.Mode : s.Mode == ModeScenes.DailyMode && s.Date == date).OrderByDescending(s => s.At);

    /// <summary>True while some run is still to be sent or to be heard of.</summary>
    public bool Busy => _all.Any(s => s.State is SubmissionState.Unsent or SubmissionState.Waiting);

    public void Finished(BattleReplay replay, BoardEntry entry)
    {
        // A lost daily never goes on a board; the player's own board keeps it all the same.
        if (entry.Mode == ModeScenes.DailyMode && !entry.Won) return;
        _all.Add(new Submission { ReplayFile = entry.ReplayFile, Mode = entry.Mode, Date = entry.Date, At = entry.At });
        Changed?.Invoke();
        Write();
        Pump();
    }

    /// <summary>Main thread: works through the runs still open, one at a time, until none is left.</summary>
    private async void Pump()
    {
        if (_pumping || _closed) return;
        _pumping = true;
        try
        {
            while (!_closed && _all.FirstOrDefault(s => s.State is SubmissionState.Unsent or SubmissionState.Waiting) is { } next)
            {
                int? wait = next.State == SubmissionState.Unsent ? await SendAsync(next) : await PollAsync(next);
                Changed?.Invoke();
                Write();
                if (wait is int ms) await _world.Tasks.Delay(ms);
            }
        }
        finally { _pumping = false; }
    }

    /// <summary>Sends one run; the wait before the next step (null: go on at once).</summary>
    private async Task<int?> SendAsync(Submission run)
    {
        string? text = await _worker.Ask(() => ReplayText(run));
        if (text is null)
        {
            run.State = SubmissionState.Refused;
            run.Reason = "its kept replay could not be read";
            return null;
        }
        try
        {
            if (_auth.CurrentUser is null) await _auth.SignInAnonymouslyAsync();
            run.Id = await _service.SubmitRunAsync(text);
        }
        catch (RunServiceException e) when (!e.Passing && e.Status != System.Net.HttpStatusCode.Unauthorized)
        {
            // The service will never take this replay (too large, not a replay): that is its verdict.
            run.State = SubmissionState.Refused;
            run.Reason = e.Message;
            _log.Write($"Boards: the service turned the run {run.ReplayFile} away: {e.Message}");
            return null;
        }
        catch (Exception e)
        {
            return Failed(run, e.Message);
        }
        if (run.Problem is not null) _log.Write($"Boards: the run {run.ReplayFile} reached the service.");
        run.Problem = null;
        run.State = SubmissionState.Waiting;
        _retryMilliseconds = FirstRetryMilliseconds;
        return null;
    }

    private async Task<int?> PollAsync(Submission run)
    {
        RunStatus status;
        try { status = await _service.RunStatusAsync(run.Id!); }
        catch (RunServiceException e) when (e.Status == System.Net.HttpStatusCode.NotFound)
        {
            // The service no longer knows the run: it is sent again.
            run.State = SubmissionState.Unsent;
            run.Id = null;
            return Failed(run, "the service no longer knew of it");
        }
        catch (Exception e)
        {
            return Failed(run, e.Message);
        }
        run.Problem = null;
        _retryMilliseconds = FirstRetryMilliseconds;
        switch (status.Status)
        {
            case RunStatus.Accepted:
                run.State = SubmissionState.Accepted;
                run.Seconds = status.Seconds;
                run.Waves = status.Waves;
                _log.Write($"Boards: the service played the run {run.ReplayFile} again and put it on its board ({ScoreText(run)}).");
                return null;
            case RunStatus.Refused:
                run.State = SubmissionState.Refused;
                run.Reason = status.Reason ?? "no reason given";
                _log.Write($"Boards: the service refused the run {run.ReplayFile}: {run.Reason}");
                return null;
            default:
                return PollMilliseconds;
        }
    }

    private int Failed(Submission run, string problem)
    {
        if (run.Problem != problem)
            _log.Write($"Boards: the run {run.ReplayFile} could not reach the service ({problem}); its replay is kept and it is sent again later.");
        run.Problem = problem;
        int wait = _retryMilliseconds;
        _retryMilliseconds = Math.Min(wait * 2, LongestRetryMilliseconds);
        return wait;
    }

    public static string ScoreText(Submission run) =>
        run.Mode == EndlessRun.Mode ? EndlessRun.ScoreText(run.Waves, run.Seconds) : BattleRecords.TimeText(run.Seconds);

    /// <summary>Worker thread: the replay file to send, its result line worked out and kept with it the first time.</summary>
    private string? ReplayText(Submission run)
    {
        var entry = new BoardEntry(run.Mode, run.Date, true, 0, 0, run.ReplayFile, run.At);
        if (_board.ReplayOf(entry) is not { } replay) return null;
        if (replay.Line is null && _lines?.LineOf(replay) is { } line)
        {
            replay.Line = line;
            try { replay.Save(Path.Combine(_board.Folder, run.ReplayFile)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Write($"Boards: the replay {run.ReplayFile} could not be written with its line ({e.Message}); it is sent all the same.");
            }
        }
        return replay.ToFileText();
    }

    private void Read()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path))?.AsObject() ?? throw new JsonException("not an object");
            foreach (var node in root["runs"]?.AsArray() ?? new JsonArray())
            {
                if (node is not JsonObject o || o["replay"]?.GetValue<string>() is not { } file || o["mode"]?.GetValue<string>() is not { } mode
                    || !Enum.TryParse<SubmissionState>(o["state"]?.GetValue<string>(), ignoreCase: true, out var state)
                    || file.Contains('/') || file.Contains('\\') || file.Contains(".."))
                {
                    _log.Write($"Boards: the submission {node?.ToJsonString()} is not a run with its replay; left out.");
                    continue;
                }
                var run = new Submission
                {
                    ReplayFile = file, Mode = mode, Date = o["date"]?.GetValue<string>(), At = o["at"]?.GetValue<long>() ?? 0,
                    State = state, Id = o["id"]?.GetValue<string>(), Reason = o["reason"]?.GetValue<string>(),
                    Seconds = o["seconds"]?.GetValue<double>() ?? 0, Waves = o["waves"]?.GetValue<int>() ?? 0,
                };
                if (run.State == SubmissionState.Waiting && run.Id is null) run.State = SubmissionState.Unsent;
                _all.Add(run);
            }
            int open = _all.Count(s => s.State is SubmissionState.Unsent or SubmissionState.Waiting);
            if (open > 0) _log.Write($"Boards: {open.ToString(CultureInfo.InvariantCulture)} kept {(open == 1 ? "run goes" : "runs go")} to the service now.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            _all.Clear();
            string aside = _path + ".damaged";
            try { File.Move(_path, aside, overwrite: true); }
            catch (IOException) { }
            _log.Write($"Boards: the submissions file {_path} could not be read ({e.Message}); kept as {aside}. Runs kept on this device stay on its own board.");
        }
    }

    /// <summary>Main thread: the state now, written whole on the worker (a temp file, then a rename).</summary>
    private void Write()
    {
        var runs = new JsonArray();
        foreach (var s in _all)
        {
            var o = new JsonObject { ["replay"] = s.ReplayFile, ["mode"] = s.Mode };
            if (s.Date is not null) o["date"] = s.Date;
            o["at"] = s.At;
            o["state"] = s.State.ToString().ToLowerInvariant();
            if (s.Id is not null) o["id"] = s.Id;
            if (s.Reason is not null) o["reason"] = s.Reason;
            if (s.State == SubmissionState.Accepted)
            {
                o["seconds"] = s.Seconds;
                o["waves"] = s.Waves;
            }
            runs.Add(o);
        }
        string text = new JsonObject { ["format"] = Format, ["runs"] = runs }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        string path = _path;
        _worker.Post(() =>
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path + ".tmp", text, new UTF8Encoding(false));
                File.Move(path + ".tmp", path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Write($"Boards: the submissions file {path} could not be written ({e.Message}); the runs are sent all the same.");
            }
        });
    }

    /// <summary>Blocks until the worker has written and worked out all that was asked of it so far (tests).</summary>
    public bool WaitIdle(TimeSpan timeout) => _worker.WaitIdle(timeout);

    public void Dispose()
    {
        _closed = true;
        _worker.Dispose();
    }
}

/// <summary>"1 waiting", "refused: why": what the Boards panel says of the player's own runs.</summary>
public static class SubmissionText
{
    /// <summary>The most of a refusal's reason the panel's line holds (two lines of it).</summary>
    public const int MaxReason = 90;

    /// <param name="runs">one board's runs, newest first</param>
    public static string Of(IEnumerable<Submission> runs)
    {
        var open = runs.ToList();
        var parts = new List<string>();
        int unsent = open.Count(s => s.State == SubmissionState.Unsent), waiting = open.Count(s => s.State == SubmissionState.Waiting);
        if (waiting > 0) parts.Add($"{waiting.ToString(CultureInfo.InvariantCulture)} waiting for the service's verdict");
        if (unsent > 0) parts.Add($"{unsent.ToString(CultureInfo.InvariantCulture)} not sent yet (the service is away; kept, sent later)");
        // A refusal stands until a later run of the board is accepted.
        if (open.TakeWhile(s => s.State != SubmissionState.Accepted).FirstOrDefault(s => s.State == SubmissionState.Refused) is { } refused)
            parts.Add("refused: " + (refused.Reason is { Length: > MaxReason } reason ? reason[..(MaxReason - 1)] + "…" : refused.Reason));
        return parts.Count == 0 ? "" : "Your runs: " + string.Join(" · ", parts);
    }
}
