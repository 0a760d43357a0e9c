using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Platform.Cloud;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Modes;

/// <summary>Plays a kept replay where the player can watch it (the window's host provides one).</summary>
public interface IReplayWatcher
{
    void Watch(string replayPath);
}

/// <summary>
/// The level map's "Boards" panel: today's daily board and the endless board, their top runs, the
/// player's own rank, and a press on any run to watch its replay. With the cloud service the boards
/// are the service's, as it ranked them with the times it reached itself, and the panel also says
/// where the player's own runs stand with it; otherwise they hold the player's own runs.
/// </summary>
public sealed class BoardsPanel : Component
{
    public const int Rows = 7;

    public Entity Panel = null!;
    public TextLabel Heading = null!, You = null!, Empty = null!, Status = null!;
    public readonly List<Button> RowButtons = new();
    public readonly List<TextLabel> RowLabels = new();

    /// <summary>True while the endless board is shown; otherwise today's daily.</summary>
    public bool ShowingEndless { get; private set; }

    private IReadOnlyList<BoardEntry> _shown = [];

    public static BoardsPanel Build(Scene scene, Entity mapUi)
    {
        var open = Button(mapUi, "Boards", "Boards", new Vector2(0.5f, 0), new Vector2(330, 50), new Vector2(160, 64), 28);
        var canvas = Canvas(scene, "BoardsCanvas", 12);
        var holder = DimmedPanel(canvas, "BoardsPanel", new Vector2(680, 640), out var panel);
        Text(panel, "Title", "Boards", new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(600, 56), 46, Gold);
        var ui = canvas.AddComponent(new BoardsPanel
        {
            Panel = holder,
            Heading = Line(panel, "Heading", -96, 24),
            Empty = Line(panel, "Empty", -200, 22),
            Status = Line(panel, "Status", -492, 18),
            You = Line(panel, "You", -532, 24),
        });
        var daily = Button(panel, "DailyBoard", "Today", new Vector2(0.5f, 1), new Vector2(-110, -140), new Vector2(200, 50), 24);
        daily.Bind(ui, p => p.Show(endless: false));
        var endless = Button(panel, "EndlessBoard", "Endless", new Vector2(0.5f, 1), new Vector2(110, -140), new Vector2(200, 50), 24);
        endless.Bind(ui, p => p.Show(endless: true));
        for (int i = 0; i < Rows; i++)
        {
            int row = i;
            var b = Button(panel, "Watch" + (i + 1).ToString(CultureInfo.InvariantCulture), " ", new Vector2(0.5f, 1), new Vector2(0, -192 - i * 42), new Vector2(560, 40), 20);
            var label = b.Entity.FindChild("Caption")!.GetComponent<TextLabel>()!;
            b.Bind(ui, p => p.Watch(row));
            ui.RowButtons.Add(b);
            ui.RowLabels.Add(label);
        }
        var close = Button(panel, "Close", "Close", new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(210, 70), 30);
        close.Bind(ui, p => p.Close());
        open.Bind(ui, p => p.Open());
        holder.SetActive(false);
        return ui;
    }

    private static TextLabel Line(Entity panel, string name, float y, float size)
    {
        var label = Text(panel, name, "", new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(600, 34), size, Ink).GetComponent<TextLabel>()!;
        label.Shadow = false;
        return label;
    }

    public void Open()
    {
        Show(ShowingEndless);
        Panel.SetActive(true);
    }

    public void Close() => Panel.SetActive(false);

    private IRunService? Service => World.Services.Get<IRunService>();
    private RunSubmissions? Submissions => World.Services.Get<RunSubmissions>();

    /// <summary>The service's entries shown (null while the player's own board is shown).</summary>
    private IReadOnlyList<ServiceBoardEntry>? _serviceShown;
    private int _asked;
    private RunSubmissions? _heard;

    protected override void OnActivated()
    {
        if (Submissions is { } runs)
        {
            _heard = runs;
            runs.Changed += OnSubmissionsChanged;
        }
    }

    protected override void OnDestroyed()
    {
        if (_heard is not null) _heard.Changed -= OnSubmissionsChanged;
    }

    // A verdict come in while the panel is open shows at once.
    private void OnSubmissionsChanged()
    {
        if (Exists && Panel.ActiveSelf) Show(ShowingEndless);
    }

    /// <summary>Fills the panel with one board: its top runs, each a button that plays its replay.</summary>
    public void Show(bool endless)
    {
        ShowingEndless = endless;
        Heading.Text = endless ? "Endless: the most waves held" : "Today's challenge: the fastest wins";
        if (Service is { } service) ShowService(service, endless);
        else ShowOwn(endless);
    }

    private string Today => GameCalendar.Today(World).ToString(DailyChallenge.DateFormat, CultureInfo.InvariantCulture);

    private void ShowOwn(bool endless)
    {
        var board = World.Services.Get<RunBoard>();
        _serviceShown = null;
        _shown = board is null ? [] : endless ? board.Endless() : board.Daily(Today);
        Empty.Text = board is null ? "The boards are not kept in this game"
            : _shown.Count == 0 ? endless ? "No endless run yet" : "No win of today's challenge yet" : "";
        Fill(_shown.Select((e, i) => RowText(i + 1, e)).ToList());
        Status.Text = "";
        You.Text = _shown.Count == 0 ? "" : YouText(_shown);
    }

    private void ShowService(IRunService service, bool endless)
    {
        string? date = endless ? null : Today;
        Status.Text = Submissions is { } runs ? SubmissionText.Of(runs.Of(date)) : "";
        if (_serviceShown is null)
        {
            Fill([]);
            Empty.Text = "Asking the service for its board…";
            You.Text = "";
        }
        int asked = ++_asked;
        service.BoardAsync(date).ContinueWithOnMainThread(World, t =>
        {
            if (!Exists || asked != _asked) return;
            if (!t.IsCompletedSuccessfully)
            {
                string why = t.Exception?.GetBaseException().Message ?? "no answer";
                World.Log.Write($"Boards: the service's {(endless ? "endless" : "daily")} board could not be fetched ({why}).");
                _serviceShown = [];
                Fill([]);
                Empty.Text = "The service could not be reached; your runs are kept and sent later";
                You.Text = "";
                return;
            }
            ShowAnswer(t.Result, endless);
        });
    }

    private void ShowAnswer(ServiceBoard board, bool endless)
    {
        string? me = World.Services.Get<ICloudClient>()?.Auth.CurrentUser?.UserId;
        _serviceShown = board.Entries;
        Fill(board.Entries.Select(e => ServiceRowText(e, endless, e.Uid == me)).ToList());
        Empty.Text = board.Entries.Count > 0 ? "" : endless ? "No endless run on the service's board yet" : "No win of today's challenge on the service's board yet";
        string players = board.Players.ToString(CultureInfo.InvariantCulture);
        You.Text = board.You is { } you
            ? $"Your rank: {you.Rank.ToString(CultureInfo.InvariantCulture)} of {players}"
            : board.Players > 0 ? $"You are not on this board yet ({players} {(board.Players == 1 ? "player" : "players")})" : "";
    }

    private void Fill(IReadOnlyList<string> rows)
    {
        for (int i = 0; i < Rows; i++)
        {
            bool has = i < rows.Count;
            RowButtons[i].Entity.SetActive(has);
            if (has) RowLabels[i].Text = rows[i] + "   · Watch";
        }
    }

    /// <summary>"3.  1:42.5" for a daily, "3.  12 waves held · 6:10.0" for an endless run.</summary>
    public static string RowText(int rank, BoardEntry e) =>
        rank.ToString(CultureInfo.InvariantCulture) + ".  " + (e.Mode == EndlessRun.Mode ? EndlessRun.ScoreText(e.Waves, e.Seconds) : TimeText(e.Seconds));

    /// <summary>A daily board's time to the tenth, "1:19.5" (whole seconds would tie runs the board tells apart); under a minute "48.2 s".</summary>
    public static string TimeText(double seconds)
    {
        double tenths = Math.Round(seconds, 1);
        if (tenths < 60) return BattleRecords.TimeText(seconds);
        int minutes = (int)(tenths / 60);
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + (tenths - minutes * 60).ToString("00.0", CultureInfo.InvariantCulture);
    }

    /// <summary>"2.  3:08.4 · You", or another player by the start of their id: the time is the one the service reached.</summary>
    public static string ServiceRowText(ServiceBoardEntry e, bool endless, bool mine) =>
        e.Rank.ToString(CultureInfo.InvariantCulture) + ".  " + (endless ? EndlessRun.ScoreText(e.Waves, e.Seconds) : TimeText(e.Seconds))
        + " · " + (mine ? "You" : "Player " + (e.Uid.Length > 6 ? e.Uid[..6] : e.Uid));

    /// <summary>Where the player's latest run stands on the board.</summary>
    private static string YouText(IReadOnlyList<BoardEntry> shown)
    {
        var latest = shown.MaxBy(e => e.At)!;
        int rank = shown.ToList().IndexOf(latest) + 1;
        return $"Your latest run: rank {rank.ToString(CultureInfo.InvariantCulture)} of {shown.Count.ToString(CultureInfo.InvariantCulture)}";
    }

    public void Watch(int row)
    {
        if (_serviceShown is { } entries)
        {
            if (row < entries.Count && Service is { } service) WatchServiceRun(service, entries[row].Run);
            return;
        }
        if (row >= _shown.Count || World.Services.Get<RunBoard>() is not { } board) return;
        WatchFile(Path.Combine(board.Folder, _shown[row].ReplayFile));
    }

    /// <summary>Fetches a service board's run and, once its replay is on disk beside the boards, plays it.</summary>
    private void WatchServiceRun(IRunService service, string run)
    {
        string folder = Path.Combine(World.Services.Get<RunBoard>()?.Folder ?? Path.GetTempPath(), "watched");
        string path = Path.Combine(folder, string.Concat(run.Where(char.IsAsciiLetterOrDigit)) + BattleReplay.Extension);
        Task.Run(async () =>
        {
            string text = await service.RunReplayAsync(run).ConfigureAwait(false);
            Directory.CreateDirectory(folder);
            await File.WriteAllTextAsync(path, text).ConfigureAwait(false);
        }).ContinueWithOnMainThread(World, t =>
        {
            if (t.IsCompletedSuccessfully) WatchFile(path);
            else World.Log.Write($"Boards: the replay of run {run} could not be fetched from the service ({t.Exception?.GetBaseException().Message}).");
        });
    }

    /// <summary>The one way a board's replay is played: every board's watch comes here.</summary>
    private void WatchFile(string path)
    {
        if (World.Services.Get<IReplayWatcher>() is { } watcher) watcher.Watch(path);
        else World.Log.Write($"Boards: no way to play the replay {path} here.");
    }
}
