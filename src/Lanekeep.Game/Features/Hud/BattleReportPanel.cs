using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Features.Replays;

namespace Lanekeep.Game.Features.Hud;

/// <summary>
/// The report beside a result panel, filled in when the panel shows: the battle's time (and the
/// level's best), units fielded and lost by kind, coins, damage to the enemy tower and the best
/// unit; and the "Save replay" button, shown when the game keeps replays.
/// </summary>
public class BattleReportPanel : Component
{
    public const int UnitLines = 5;

    public TextLabel? Time;
    public TextLabel? Best;
    public readonly List<TextLabel> Units = new();
    public TextLabel? Coins;
    public TextLabel? Tower;
    public TextLabel? BestUnit;
    public Entity? SaveButton;
    public TextLabel? Saved;
    public Func<int, string> UnitName = n => "Unit " + n.ToString(CultureInfo.InvariantCulture);

    private BattleReport? _report;
    private int _filledAt = -1;

    protected override void OnActivated()
    {
        _report = World.FindComponent<BattleReport>();
        if (_report is null) return;
        Fill(_report, World.Services.Get<BattleRecords>());
        SaveButton?.SetActive(World.Services.Get<ReplayShelf>() is not null && World.FindComponent<ReplayRecorder>() is { CanReplay: true });
        if (Saved is not null) Saved.Text = "";
    }

    // The panel shows from inside the deciding event; what is still counted in that frame is shown a frame later.
    protected override void OnFrameStep()
    {
        if (_report is null || _filledAt == _report.TowerDamage) return;
        Fill(_report, World.Services.Get<BattleRecords>());
    }

    public void Fill(BattleReport report, BattleRecords? records)
    {
        _filledAt = report.TowerDamage;
        Set(Time, "Time  " + BattleRecords.TimeText(report.Seconds));
        var best = report.BestOf(records);
        Set(Best, report.NewBest ? "A new best time!" : best is double b ? "Best  " + BattleRecords.TimeText(b) : "");
        var kinds = report.ByUnit.OrderByDescending(p => p.Value.Fielded).ThenBy(p => p.Key).ToList();
        for (int i = 0; i < Units.Count; i++)
        {
            string line = "";
            if (i < kinds.Count && (i < Units.Count - 1 || kinds.Count == Units.Count))
                line = $"{UnitName(kinds[i].Key)}  {Count(kinds[i].Value.Fielded)} in · {Count(kinds[i].Value.Lost)} lost";
            else if (i < kinds.Count)
                line = $"and {Count(kinds.Count - i)} more kinds";
            else if (i == 0)
                line = "No units fielded";
            Units[i].Text = line;
        }
        Set(Coins, $"Coins  {Count(report.CoinsEarned)} in · {Count(report.CoinsSpent)} out");
        Set(Tower, $"Enemy tower  {Count(report.TowerDamage)} damage");
        Set(BestUnit, report.BestUnit is int unit
            ? $"Best unit  {UnitName(unit)} ({Count(report.ByUnit[unit].Felled)} felled)"
            : "Best unit  none");
    }

    /// <summary>Bound to the "Save replay" button.</summary>
    public void SaveReplay()
    {
        var shelf = World.Services.Get<ReplayShelf>();
        var recorder = World.FindComponent<ReplayRecorder>();
        if (shelf is null || recorder is null) return;
        try
        {
            var path = shelf.Save(recorder.Take());
            Set(Saved, "Saved as " + Path.GetFileName(path));
            World.Log.Write($"Replay saved to {path}");
            SaveButton?.SetActive(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Set(Saved, "The replay could not be saved");
            SaveButton?.SetActive(false);
            World.Log.Write($"The replay could not be saved: {e.Message}");
        }
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Set(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
