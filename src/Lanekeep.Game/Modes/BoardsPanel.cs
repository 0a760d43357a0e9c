using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.Records;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Modes;

/// <summary>Plays a kept replay where the player can watch it (the window's host provides one).</summary>
public interface IReplayWatcher
{
    void Watch(string replayPath);
}

/// <summary>
/// The level map's "Boards" panel: today's daily board and the endless board, their top runs, the
/// player's own rank, and a press on any run to watch its replay.
/// </summary>
public sealed class BoardsPanel : Component
{
    public const int Rows = 8;

    public Entity Panel = null!;
    public TextLabel Heading = null!, You = null!, Empty = null!;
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

    /// <summary>Fills the panel with one board: its top runs, each a button that plays its replay.</summary>
    public void Show(bool endless)
    {
        ShowingEndless = endless;
        var board = World.Services.Get<RunBoard>();
        string today = GameCalendar.Today(World).ToString(DailyChallenge.DateFormat, CultureInfo.InvariantCulture);
        _shown = board is null ? [] : endless ? board.Endless() : board.Daily(today);
        Heading.Text = endless ? "Endless: the most waves held" : "Today's challenge: the fastest wins";
        Empty.Text = board is null ? "The boards are not kept in this game"
            : _shown.Count == 0 ? endless ? "No endless run yet" : "No win of today's challenge yet" : "";
        for (int i = 0; i < Rows; i++)
        {
            bool has = i < _shown.Count;
            RowButtons[i].Entity.SetActive(has);
            if (has) RowLabels[i].Text = RowText(i + 1, _shown[i]) + "   · Watch";
        }
        You.Text = _shown.Count == 0 ? "" : YouText(board!, _shown);
    }

    /// <summary>"3.  1:42.5" for a daily, "3.  12 waves held · 6:10.0" for an endless run.</summary>
    public static string RowText(int rank, BoardEntry e) =>
        rank.ToString(CultureInfo.InvariantCulture) + ".  " + (e.Mode == EndlessRun.Mode ? EndlessRun.ScoreText(e.Waves, e.Seconds) : BattleRecords.TimeText(e.Seconds));

    /// <summary>Where the player's latest run stands on the board.</summary>
    private static string YouText(RunBoard board, IReadOnlyList<BoardEntry> shown)
    {
        var latest = shown.MaxBy(e => e.At)!;
        int rank = shown.ToList().IndexOf(latest) + 1;
        return $"Your latest run: rank {rank.ToString(CultureInfo.InvariantCulture)} of {shown.Count.ToString(CultureInfo.InvariantCulture)}";
    }

    public void Watch(int row)
    {
        if (row >= _shown.Count || World.Services.Get<RunBoard>() is not { } board) return;
        string path = Path.Combine(board.Folder, _shown[row].ReplayFile);
        if (World.Services.Get<IReplayWatcher>() is { } watcher) watcher.Watch(path);
        else World.Log.Write($"Boards: no way to play the replay {path} here.");
    }
}
