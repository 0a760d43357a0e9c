using System.Globalization;
using Lanekeep.Engine;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Content.Sim;

namespace Lanekeep;

/// <summary>`sim --report [--seeds N] [--out DIR]`: plays the balance report and writes DIR/balance.md and DIR/balance.png.</summary>
public static class BalanceCommand
{
    public const string Usage = "sim --report";

    public static int Run(string? seedsText, string? outDir, DebugLog log)
    {
        int seeds = 20;
        if (seedsText is not null && (!int.TryParse(seedsText, NumberStyles.Integer, CultureInfo.InvariantCulture, out seeds) || seeds is < 1 or > 1000))
        {
            Console.Error.WriteLine($"--seeds wants a whole number from 1 to 1000, not '{seedsText}'.");
            return 2;
        }
        string folder = outDir ?? "docs";
        Directory.CreateDirectory(folder);
        var content = GameContent.Load(log, Lanekeep.Game.Content.Data.LevelLoader.LevelsFolder);
        int workers = Math.Max(1, Environment.ProcessorCount - 1);
        var table = BalanceReport.Run(content, seeds, workers, Console.Error.WriteLine);

        string png = Path.Combine(folder, "balance.png");
        BalancePlot.Save(table, png);
        string md = Path.Combine(folder, "balance.md");
        File.WriteAllText(md, BalanceReport.ToMarkdown(table, "balance.png", $"dotnet run -c Release --project src/Lanekeep -- {Usage}"));
        Console.WriteLine($"Wrote {Path.GetFullPath(md)} and {Path.GetFullPath(png)}; the shape {(table.ShapeHolds ? "holds" : "does not hold yet")}.");
        foreach (var c in table.Checks) Console.WriteLine("  " + c);
        return 0;
    }
}
