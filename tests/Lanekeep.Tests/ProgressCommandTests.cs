/*
 * Runs the built game as child processes against throwaway home folders and compares the stored
 * progress before and after. NewMachine fills a home folder with known progress, Start runs one
 * command line to its end, and Progress or Bytes takes the snapshot that the tests compare.
 * Machine works out the data and config folders, and StartInfo points the child at the same ones
 * through its environment, so the two have to agree. The kill test starts its child by hand,
 * because it must read the step lines while the import is still running.
 */
using System.Diagnostics;
using System.Text;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Features.SaveTransfer;
using Lanekeep.Game.Progress;

namespace Lanekeep.Tests;

/// <summary>
/// `Lanekeep export` and `Lanekeep import` on two machines' folders, each a process of the built
/// game: the import waits for a typed yes, refuses a bad file in one line, and a process killed in
/// the middle of an import leaves, once the game starts again, either the old progress or the new
/// one whole, never a mix.
/// </summary>
public sealed class ProgressCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the machine names "a" and "b" can be used again
    /// without two tests sharing a folder.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("lanekeep-progress-cli-").FullName;

    public void Dispose()
    {
        // A file still held when the test ends must not turn a passed test into a failed one, so
        // an IOException here is dropped and the temp folder may stay behind.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The "data" and "config" names must match XDG_DATA_HOME and XDG_CONFIG_HOME in StartInfo. If
    /// one side changes alone, the test fills one folder and the game reads another.
    /// </summary>
    private sealed record Machine(string Home)
    {
        public string Data => Path.Combine(Home, "data", DataFolder.Name);
        public string Config => Path.Combine(Home, "config", DataFolder.Name);
        public TransferPlaces Places => new(Data, Path.Combine(Config, PlayerSettings.FileName));
    }

    /// <summary>
    /// The diamonds figure also feeds the record and the replay seeds, so two machines with
    /// different diamonds differ in several parts of their progress and a mix of the two shows up.
    /// </summary>
    private Machine NewMachine(string name, float diamonds, int replays, float music)
    {
        var m = new Machine(Path.Combine(_root, name));
        Directory.CreateDirectory(m.Data);
        // The store is flushed and closed here before a child process opens the same file.
        using (var store = new SqlitePreferenceStore(Path.Combine(m.Data, GameStorage.StoreFileName), new DebugLog()))
        {
            store.SetInt(PreferenceKeys.TutorialStage, TutorialStages.Finished);
            store.SetFloat(PreferenceKeys.Diamonds, diamonds);
            // Three replays mark levels 0 to 3, yet the export is expected to say "3 levels won":
            // level 0 is not counted. Forty replays give 40 % 7 = 5, so levels 0 to 5.
            for (int level = 0; level <= replays % 7; level++) store.SetInt(PreferenceKeys.LevelComplete(level), 1);
            store.Flush();
        }
        var records = BattleRecords.Open(m.Data);
        records.OfferWin(1, diamonds / 10);
        // File names repeat between machines but contents do not: level1-001 has seed 1516 with
        // 1515 diamonds and seed 66 with 65.
        for (int i = 1; i <= replays; i++)
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(m.Data, "replays")).FullName, $"level1-{i:000}.lkreplay"), Replay(i + (int)diamonds));
        Directory.CreateDirectory(m.Config);
        File.WriteAllText(m.Places.SettingsFile!, $$"""{"musicVolume":{{music}},"windowWidth":1280,"windowHeight":720}""");
        return m;
    }

    private static string Replay(int seed) => new BattleReplay
    {
        Version = GameVersion.Current, Scene = "Level1", Level = 1, Seed = seed, FrameMicros = 20_000, FixedStepMicros = 20_000, EndAt = 1_000_000,
    }.ToFileText();

    private sealed record Run(int Exit, string Out, string Error);

    private static ProcessStartInfo StartInfo(Machine m, IEnumerable<string> args)
    {
        // Redirected streams and a changed environment both need UseShellExecute off.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lanekeep.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // The child inherits the test run's environment, so these lines replace what it would
        // otherwise use. HOME matters as well: an export given no file name lands in the Lanekeep
        // folder under it.
        start.Environment["HOME"] = m.Home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(m.Home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(m.Home, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(m.Home, "cache");
        return start;
    }

    private static Run Start(Machine m, string typed, params string[] args)
    {
        using var game = Process.Start(StartInfo(m, args))!;
        // Both reads start before anything is typed. If one stream were left unread, the child
        // could fill its pipe and block, and the wait below would run to its limit.
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        game.StandardInput.Write(typed);
        // Closing the input gives the child an end of file, so a prompt with nothing typed does
        // not wait for more.
        game.StandardInput.Close();
        if (!game.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end: {string.Join(' ', args)}");
        }
        return new Run(game.ExitCode, output.Result, error.Result);
    }

    /// <summary>The progress of a machine as the game reads it at start: stored values, and the data folder's files by place.</summary>
    private static string Progress(Machine m)
    {
        var text = new StringBuilder();
        using (var store = new SqlitePreferenceStore(Path.Combine(m.Data, GameStorage.StoreFileName), new DebugLog()))
            foreach (var p in store.Stored()) text.Append(p).Append('\n');
        // Files are listed by place and not by full path, so two machines can compare equal.
        // String hash codes differ from process to process, which is fine here because both sides
        // are computed in this one. The settings file is left out and stands in the text by its
        // music volume.
        foreach (var place in ProgressGather.Places(m.Places with { SettingsFile = null }))
            if (ProgressParts.PathOf(place, m.Places) is { } path && File.Exists(path)) text.Append(place).Append(' ').Append(File.ReadAllText(path).GetHashCode()).Append('\n');
        text.Append("music ").Append(PlayerSettings.Load(m.Places.SettingsFile!, null).MusicVolume);
        return text.ToString();
    }

    /// <summary>
    /// Stricter than Progress: a file added, removed or changed anywhere under the home shows up.
    /// The keys are full paths, so it compares a machine with its own earlier state.
    /// </summary>
    private static SortedDictionary<string, string> Bytes(Machine m) => new(
        Directory.EnumerateFiles(m.Home, "*", SearchOption.AllDirectories).ToDictionary(f => f, f => Convert.ToHexString(File.ReadAllBytes(f))), StringComparer.Ordinal);

    [Fact]
    public void Export_then_import_waits_for_a_typed_yes_and_keeps_a_backup()
    {
        var a = NewMachine("a", 1515, 3, 0.3f);
        var b = NewMachine("b", 65, 1, 0.9f);
        var exported = Start(a, "", "export");
        Assert.Equal(0, exported.Exit);
        // Single also checks that the export wrote exactly one file.
        string file = Directory.GetFiles(Path.Combine(a.Home, "Lanekeep")).Single();
        Assert.Equal($"Exported 3 levels won, 1,515 diamonds, 3 replays to {file}\n", exported.Out);
        string wanted = Progress(a);
        string before = Progress(b);

        var no = Start(b, "no\n", "import", file);
        Assert.Equal(1, no.Exit);
        Assert.EndsWith("Not imported; nothing was changed.\n", no.Out);
        Assert.Contains("holds 3 levels won, 1,515 diamonds, 3 replays", no.Out);
        Assert.Equal(before, Progress(b));
        // The backup belongs to an accepted import, so a "no" must not leave one. The Single after
        // the "yes" relies on this too.
        Assert.False(Directory.Exists(Path.Combine(b.Data, ProgressImport.BackupFolder)));

        var yes = Start(b, "yes\n", "import", file);
        Assert.Equal(0, yes.Exit);
        Assert.Equal(wanted, Progress(b));
        string backup = Directory.GetFiles(Path.Combine(b.Data, ProgressImport.BackupFolder)).Single();
        Assert.Contains($"kept as {backup} (import that file to go back)", yes.Out);
    }

    [Fact]
    public void A_damaged_file_is_refused_in_one_line_and_the_folder_is_left_as_it_was()
    {
        var a = NewMachine("a", 1515, 2, 0.3f);
        var b = NewMachine("b", 65, 1, 0.9f);
        string file = Path.Combine(_root, "cut.lksave");
        Assert.Equal(0, Start(a, "", "export", file).Exit);
        // Dropping the last five bytes leaves a file whose start is intact but whose length is
        // short.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..^5]);
        var before = Bytes(b);

        // With --yes on the line, the refusal must come from the file itself and not from an
        // unanswered question.
        var refused = Start(b, "yes\n", "import", file, "--yes");

        Assert.Equal(2, refused.Exit);
        Assert.Matches(@"^Not imported: cut\.lksave is cut short: it holds \d+ of its \d+ bytes\. Nothing was changed\.\n$", refused.Error);
        Assert.Equal(before, Bytes(b));
    }

    [Fact]
    public void An_import_killed_at_any_step_leaves_the_old_or_the_new_progress_whole()
    {
        var a = NewMachine("a", 1515, 40, 0.3f);
        string file = Path.Combine(_root, "big.lksave");
        Assert.Equal(0, Start(a, "", "export", file).Exit);
        string incoming = Progress(a);
        // The fixed seed picks the same kill points on each run.
        var random = new Random(7);
        int old = 0, whole = 0, machines = 0;
        // Steps: the backup, the pending file, 40 replays, records, settings, the stored values, done.
        // A kill after the backup should leave the old progress; on a busy machine the child may
        // already be past the pending file when the kill lands, so that kill is tried a few times.
        for (int attempt = 0; attempt < 10 && old == 0; attempt++)
            Count(KillAfter(1));
        // After two steps the pending file is written, so the next start is expected to carry the
        // import through.
        Count(KillAfter(2));
        // The steps add up to 46, and Next(3, 46) gives 3 to 45, so these kills fall between the
        // first replay and the stored values.
        for (int kill = 0; kill < 4; kill++)
            Count(KillAfter(random.Next(3, 46)));
        // Both outcomes must have been seen; otherwise the test would have proved one half of the
        // rule.
        Assert.True(old >= 1 && whole >= 1, $"old {old}, new {whole}");

        void Count(bool wasOld) { if (wasOld) old++; else whole++; }

        // True when the killed import left the old progress, false when the new one; a mix fails.
        bool KillAfter(int afterSteps)
        {
            // A fresh machine for each try, as the last one may already hold the imported
            // progress. Its diamonds start at 65 and stay far from the 1,515 coming in, so old and
            // new cannot look alike.
            var b = NewMachine("b" + machines, 65 + machines, 5, 0.9f);
            machines++;
            string before = Progress(b);
            using (var child = Process.Start(StartInfo(b, ["import", file, "--yes", "--verbose"]))!)
            {
                child.StandardInput.Close();
                // Standard output is drained in the background so that a full pipe cannot stall
                // the child before it reaches the wanted step.
                var drain = child.StandardOutput.ReadToEndAsync();
                int steps = 0;
                string? line;
                while ((line = child.StandardError.ReadLine()) is not null)
                    if (line.StartsWith("Import step: ", StringComparison.Ordinal) && ++steps == afterSteps) break;
                // The child may have ended by itself before the kill; that is no failure, and the
                // checks below judge the outcome just the same.
                try { child.Kill(); } catch (InvalidOperationException) { }
                child.WaitForExit();
            }
            // The next start finishes or clears what the killed one left.
            Assert.Equal(0, Start(b, "", "saves").Exit);
            // Read after the "saves" run has ended, since that start is what settles an
            // interrupted import.
            string after = Progress(b);
            Assert.False(Directory.Exists(Path.Combine(b.Data, ProgressImport.PendingFolder)));
            if (after == before) return true;
            if (after == incoming) return false;
            Assert.Fail($"kill after {afterSteps} steps left a mix:\n{after}\n--- old:\n{before}\n--- new:\n{incoming}");
            return false;
        }
    }
}
