using System.CommandLine;
using Lanekeep.Cli;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Features.SaveTransfer;
using Lanekeep.Game.Progress;

namespace Lanekeep.Modes;

/// <summary>
/// `Lanekeep export [FILE]` writes the player's whole progress into one file (by default a new one
/// in the export folder) and prints where; `Lanekeep import FILE` checks such a file, shows what it
/// holds against the progress here and, once the player types yes (or gave --yes), puts it in place,
/// keeping a backup of what it replaces. Both open the saves as the game does at start; another
/// game holding the folder stops them (exit 2), as does a file that is refused, with the reason.
/// </summary>
public static class ProgressModes
{
    public static Command Export(CliContext context)
    {
        var verbose = OptionKinds.Verbose();
        var file = new Argument<string?>("FILE") { Description = "The file to write; without it a new file in the export folder.", Arity = ArgumentArity.ZeroOrOne };
        var command = new Command("export", "Writes the whole progress (saves, records, replays, boards, settings) into one file for another machine.") { file, verbose };
        command.SetAction(line =>
        {
            using var opened = Open(context, line.GetValue(verbose), out var transfer);
            if (opened is null) return GameCommandLine.UsageError;
            ProgressTransfer.Exported written;
            try { written = transfer.Export(opened.Prefs, DateTimeOffset.UtcNow, line.GetValue(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return GameCommandLine.Refuse(context, $"The progress could not be written: {e.Message}");
            }
            foreach (var left in written.LeftOut) context.Error.WriteLine($"Left out, as it would not load: {left}");
            context.Out.WriteLine($"Exported {written.Archive.Summary()} to {written.Path}");
            return 0;
        });
        return command;
    }

    public static Command Import(CliContext context)
    {
        var verbose = OptionKinds.Verbose();
        var yes = new Option<bool>("--yes") { Description = "Replace the progress without asking." };
        var file = new Argument<string>("FILE") { Description = "A progress file written by export." };
        var command = new Command("import", "Replaces the progress with a file written by export, after a check and your yes; what it replaces is kept as a backup.") { file, yes, verbose };
        command.SetAction(line =>
        {
            string path = line.GetValue(file)!;
            ProgressArchive incoming;
            try { incoming = ProgressTransfer.Check(path); }
            catch (ProgressRefusedException e) { return GameCommandLine.Refuse(context, "Not imported: " + e.Message + " Nothing was changed."); }
            using var opened = Open(context, line.GetValue(verbose), out var transfer);
            if (opened is null) return GameCommandLine.UsageError;
            if (ProgressTransfer.CannotImport(opened.Prefs) is { } why) return GameCommandLine.Refuse(context, $"Not imported: {why}. Nothing was changed.");
            context.Out.WriteLine($"{Path.GetFileName(path)} holds {incoming.Summary()} (Lanekeep {incoming.Game}, exported {incoming.Exported}).");
            context.Out.WriteLine($"Your progress here holds {transfer.Current(opened.Prefs, DateTimeOffset.UtcNow).Summary()}; it is kept as a backup in {Path.Combine(opened.Folder, ProgressImport.BackupFolder)}.");
            if (!line.GetValue(yes))
            {
                context.Out.Write("Replace your progress with this file? Type yes to go on: ");
                context.Out.Flush();
                if (!string.Equals(Console.In.ReadLine()?.Trim(), "yes", StringComparison.OrdinalIgnoreCase))
                {
                    context.Out.WriteLine("Not imported; nothing was changed.");
                    return 1;
                }
            }
            string backup;
            try { backup = transfer.Import(incoming, opened.Prefs, DateTimeOffset.UtcNow, opened.Log, step => opened.Log.Write("Import step: " + step)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ProgressRefusedException)
            {
                return GameCommandLine.Refuse(context, $"The import stopped ({e.Message}); the next start finishes it or leaves the progress as it was.");
            }
            context.Out.WriteLine($"Imported. The progress it replaced is kept as {backup} (import that file to go back).");
            return 0;
        });
        return command;
    }

    /// <summary>The saves opened as at start (an import cut short finished first); null, said, when another game has them.</summary>
    private static GameStorage? Open(CliContext context, bool verbose, out ProgressTransfer transfer)
    {
        var folders = PlayerFolders.OfThisMachine();
        var storage = GameStorage.Open(folders.Data, console: verbose);
        transfer = new ProgressTransfer(new TransferPlaces(storage.Folder, Path.Combine(folders.Config, PlayerSettings.FileName)), ProgressTransfer.DefaultExportFolder());
        if (storage.AnotherGameRunning)
        {
            context.Error.WriteLine("Close the game first: it has the saves open.");
            storage.Dispose();
            return null;
        }
        if (storage.NotSaving is null) ProgressImport.Recover(transfer.Places, storage.Prefs, storage.Log);
        StoredProgressCheck.Run(storage.Prefs, storage.Log);
        return storage;
    }
}
