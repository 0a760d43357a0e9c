using ScottPlot;
using Lanekeep.Sim;

namespace Lanekeep;

/// <summary>The balance report's picture: win rate by level above, median battle length below, one line per player.</summary>
public static class BalancePlot
{
    /// <summary>The name the plot's text goes by; the font file is the game's own, as in the window.</summary>
    private const string FontName = "Lanekeep Plot";

    public static void Save(BalanceTable table, string path)
    {
        // The plot library draws through a Skia build without fontconfig: without a font file of its own its text stays blank.
        if (Lanekeep.Game.Content.GameFont.Find() is { } font)
        {
            ScottPlot.Fonts.AddFontFile(FontName, font, bold: false, italic: false);
            ScottPlot.Fonts.Default = FontName;
        }
        var levels = table.Levels.Select(l => (double)l.Level).ToArray();
        var wins = new ScottPlot.Plot();
        var lengths = new ScottPlot.Plot();
        foreach (var (player, i) in table.Players.Select((p, i) => (p, i)))
        {
            var rate = wins.Add.Scatter(levels, table.Levels.Select(l => l.Cells[i].WinRate * 100).ToArray());
            rate.LegendText = player.Name;
            rate.LineWidth = 2;
            if (player.Strategy == SimStrategy.Idle) continue;
            var len = lengths.Add.Scatter(levels, table.Levels.Select(l => l.Cells[i].MedianSeconds).ToArray());
            len.LegendText = player.Name;
            len.LineWidth = 2;
        }
        wins.Title($"Wins over {table.Seeds} seeds, by level");
        wins.YLabel("win rate (%)");
        wins.Axes.SetLimitsY(-5, 105);
        wins.ShowLegend(ScottPlot.Alignment.LowerLeft);
        lengths.Title("Median battle length, by level");
        lengths.YLabel("seconds");
        lengths.XLabel("level");
        lengths.ShowLegend(ScottPlot.Alignment.UpperLeft);
        foreach (var p in new[] { wins, lengths }) p.Axes.SetLimitsX(0.5, table.Levels.Count + 0.5);

        // A new multiplot starts with an empty plot of its own: make the win plot its first.
        var both = new ScottPlot.Multiplot();
        both.Reset(wins);
        both.AddPlot(lengths);
        both.SavePng(path, 1000, 900);
    }
}
