using Lanekeep.Sim;
using ScottPlot;

namespace Lanekeep.Tools.Balance;

/// <summary>
/// The balance report's picture: win rate and median battle length by level, one colour per player
/// in every panel; then both towers' health over one battle of the best player on every level.
/// </summary>
public static class BalancePlot
{
    /// <summary>The name the plot's text goes by; the font file is the game's own, as in the window.</summary>
    private const string FontName = "Lanekeep Plot";

    // One colour per player, the same in every panel (colour-blind safe).
    private static readonly Color[] PlayerColours =
    [
        Color.FromHex("#7F7F7F"), Color.FromHex("#E69F00"), Color.FromHex("#009E73"), Color.FromHex("#0072B2"), Color.FromHex("#CC3311"),
    ];

    public static void Save(BalanceTable table, string path)
    {
        // The plot library draws through a Skia build without fontconfig: without a font file of its own its text stays
        // blank. Titles and axis labels are bold, so the file stands in for the bold face too.
        if (Lanekeep.Game.Content.GameFont.Find() is { } font)
        {
            ScottPlot.Fonts.AddFontFile(FontName, font, bold: false, italic: false);
            ScottPlot.Fonts.AddFontFile(FontName, font, bold: true, italic: false);
            ScottPlot.Fonts.Default = FontName;
        }
        var levels = table.Levels.Select(l => (double)l.Level).ToArray();
        var wins = new Plot();
        var lengths = new Plot();
        foreach (var (player, i) in table.Players.Select((p, i) => (p, i)))
        {
            var colour = PlayerColours[i % PlayerColours.Length];
            var rate = wins.Add.Scatter(levels, table.Levels.Select(l => l.Cells[i].WinRate * 100).ToArray(), colour);
            rate.LegendText = player.Name;
            rate.LineWidth = 2;
            if (player.Strategy == SimStrategy.Idle) continue;
            var len = lengths.Add.Scatter(levels, table.Levels.Select(l => l.Cells[i].MedianSeconds).ToArray(), colour);
            len.LegendText = player.Name;
            len.LineWidth = 2;
        }
        wins.Title($"Wins over {table.Seeds} seeds, by level");
        wins.YLabel("win rate (%)");
        wins.XLabel("level");
        wins.Axes.SetLimitsY(-5, 105);
        lengths.Title("Median battle length, by level");
        lengths.YLabel("seconds");
        lengths.XLabel("level");
        foreach (var p in new[] { wins, lengths })
        {
            p.Axes.SetLimitsX(0.5, Math.Max(1, table.Levels.Max(l => l.Level)) + 0.5);
            // Beside the data, never over it.
            p.ShowLegend(Edge.Right);
        }

        var enemy = TowerPanel(table, l => l.EnemyTowerHealth, t => t.Enemy, "Enemy tower health over one battle of the best player (seed 1), by level");
        var own = TowerPanel(table, l => l.PlayerTowerHealth, t => t.Player, "Player tower health over the same battles");

        // A new multiplot starts with an empty plot of its own: make the win plot its first.
        var all = new Multiplot();
        all.Reset(wins);
        all.AddPlot(lengths);
        all.AddPlot(enemy);
        all.AddPlot(own);
        all.SavePng(path, 1100, 1700);
    }

    /// <summary>One tower's health, as a share of its start, over time: a line per level from light (level 1) to dark.</summary>
    private static Plot TowerPanel(BalanceTable table, Func<BalanceLevel, int> start, Func<(double Seconds, int Player, int Enemy), int> health, string title)
    {
        var plot = new Plot();
        var shades = new ScottPlot.Colormaps.Viridis();
        int count = table.Levels.Count;
        foreach (var (level, k) in table.Levels.Select((l, k) => (l, k)))
        {
            if (level.Timeline.Count == 0 || start(level) <= 0) continue;
            var xs = level.Timeline.Select(t => t.Seconds).ToArray();
            var ys = level.Timeline.Select(t => 100.0 * Math.Max(0, health(t)) / start(level)).ToArray();
            var line = plot.Add.Scatter(xs, ys, shades.GetColor(count == 1 ? 0 : 0.9 - 0.9 * k / (count - 1)));
            line.LegendText = $"level {level.Level}";
            line.LineWidth = 2;
            line.MarkerSize = 0;
        }
        plot.Title(title);
        plot.YLabel("health (% of start)");
        plot.XLabel("seconds");
        plot.Axes.SetLimitsY(-5, 105);
        plot.ShowLegend(Edge.Right);
        // Twenty levels in one column beside the panel.
        plot.Legend.FontSize = 9;
        return plot;
    }
}
