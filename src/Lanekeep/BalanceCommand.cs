using Lanekeep.Cli;
using Lanekeep.Engine;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Sim;

namespace Lanekeep;

/// <summary>`sim --report [--seeds N] [--out DIR]`: plays the balance report and writes DIR/balance.md and DIR/balance.png.</summary>
public static class BalanceCommand
{
    public const string Usage = "sim --report";

    public static int Run(CliContext context, int seeds, string folder, DebugLog log, int workers = 0, IReadOnlyCollection<int>? only = null)
    {
        Directory.CreateDirectory(folder);
        var content = GameContent.Load(log, context.LevelsFolder ?? LevelLoader.LevelsFolder);
        if (workers <= 0) workers = Math.Max(1, Environment.ProcessorCount - 1);
        var table = BalanceReport.Run(content, seeds, workers, context.Error.WriteLine, only);

        string png = Path.Combine(folder, "balance.png");
        BalancePlot.Save(table, png);
        string md = Path.Combine(folder, "balance.md");
        string report = BalanceReport.ToMarkdown(table, "balance.png", $"dotnet run -c Release --project src/Lanekeep -- {Usage}");
        File.WriteAllText(md, report + KeptNotes(md));
        context.Out.WriteLine($"Wrote {Path.GetFullPath(md)} and {Path.GetFullPath(png)}; the shape {(table.ShapeHolds ? "holds" : "does not hold yet")}.");
        foreach (var c in table.Checks) context.Out.WriteLine("  " + c);
        return 0;
    }

    /// <summary>The heading under which the report's reader writes by hand; a new report keeps that part of the old file.</summary>
    public const string NotesHeading = "## Notes";

    private static string KeptNotes(string md)
    {
        if (!File.Exists(md)) return "";
        string old = File.ReadAllText(md);
        int at = old.IndexOf("\n" + NotesHeading + "\n", StringComparison.Ordinal);
        return at < 0 ? "" : old[at..];
    }
}
