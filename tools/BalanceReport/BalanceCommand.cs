using System.CommandLine;
using System.Globalization;
using Lanekeep.Cli;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Game.Content;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Tools.Balance;

/// <summary>
/// `BalanceReport [--seeds N] [--out DIR] [--workers N] [--levels LIST]`: plays the balance report and
/// writes DIR/balance.md and DIR/balance.png. A tool of its own, so the game does not carry the plotting.
/// </summary>
public static class BalanceCommand
{
    /// <summary>How the report is made; written into the report and told by the game's old `sim --report`.</summary>
    public const string Usage = "dotnet run -c Release --project tools/BalanceReport --";

    /// <summary>The exit code for a line that cannot be run as written, as in the game.</summary>
    public const int UsageError = 2;

    public static RootCommand Build(CliContext context)
    {
        var seeds = OptionKinds.WholeNumber("--seeds", "Seeds per level and player in the report.", 1, 1000, 40);
        var reportOut = OptionKinds.Text("--out", "The folder the report is written to.", "DIR", "docs");
        var workers = OptionKinds.WholeNumber("--workers", "Battles the report plays side by side [default: one less than the processors].", 0, 256, 0);
        var levels = OptionKinds.Strict<int[]?>("--levels", "Only these levels in the report, e.g. 1,10,20 or 16-20 (a trial run; the written report then covers them alone).", "LIST",
            ReadLevels, "level numbers separated by commas, or a range like 16-20", null);
        var verbose = OptionKinds.Verbose();
        var root = new RootCommand("Plays every level with every auto-player over many seeds and writes the balance report (balance.md and balance.png).")
        {
            seeds, reportOut, workers, levels, verbose,
        };
        root.SetAction(line =>
        {
            using var log = new DebugLog(capture: false, console: line.GetValue(verbose));
            return Run(context, line.GetValue(seeds), line.GetValue(reportOut)!, log, line.GetValue(workers), line.GetValue(levels) is { Length: > 0 } only ? only : null);
        });
        return root;
    }

    /// <summary>Parses and runs one line; a line that cannot run as written is said and exits 2.</summary>
    public static int Run(IReadOnlyList<string> args, CliContext context)
    {
        var parsed = Build(context).Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Errors.Count > 0 && parsed.Action is not System.CommandLine.Help.HelpAction)
        {
            foreach (var message in parsed.Errors.Select(e => e.Message).Distinct()) context.Error.WriteLine(message);
            context.Error.WriteLine("Try 'BalanceReport --help'.");
            return UsageError;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = context.Out, Error = context.Error, EnableDefaultExceptionHandler = false });
    }

    public static int Run(CliContext context, int seeds, string folder, DebugLog log, int workers = 0, IReadOnlyCollection<int>? only = null)
    {
        Directory.CreateDirectory(folder);
        var content = GameContent.Load(log, context.LevelsFolder ?? LevelLoader.LevelsFolder);
        if (workers <= 0) workers = Math.Max(1, Environment.ProcessorCount - 1);
        var table = BalanceReport.Run(content, seeds, workers, context.Error.WriteLine, only);

        string png = Path.Combine(folder, "balance.png");
        BalancePlot.Save(table, png);
        string md = Path.Combine(folder, "balance.md");
        string report = BalanceReport.ToMarkdown(table, "balance.png", Usage.TrimEnd('-', ' '));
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

    private static bool ReadLevels(string text, out int[]? levels)
    {
        var list = new List<int>();
        levels = null;
        foreach (var part in text.Split(','))
        {
            var ends = part.Split('-');
            if (ends.Length > 2 || !ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out _))) return false;
            int from = int.Parse(ends[0], CultureInfo.InvariantCulture), to = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            if (from < 1 || to > GameScenes.LevelCount || from > to) return false;
            for (int n = from; n <= to; n++) list.Add(n);
        }
        levels = list.Distinct().Order().ToArray();
        return levels.Length > 0;
    }
}
