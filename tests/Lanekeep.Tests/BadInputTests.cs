/*
 * Starts the built game as a child process on a data folder that has been spoiled in some way, and
 * checks its exit code, its words and the progress left on disk. Each row of Cases runs through
 * the same test: SaveProgress writes known progress and makes one clean start, Plant spoils the
 * folder, Start runs the game once or more, and After checks what remains. DuringRun holds a lock
 * while the game runs. Each test instance has a home folder of its own, which the child is pointed
 * to through its environment.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Lanekeep.Tests;

/// <summary>
/// Bad things found in the player's folders, tried against the built game itself (a process of its
/// own with a temp data folder): each start ends as it should, says what it found, and leaves the
/// progress where the player can have it back.
/// </summary>
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// A whole number below 2^24, so a float holds it exactly and the game prints it as 12345.
    /// </summary>
    private const float Diamonds = 12_345;

    private readonly string _home = Directory.CreateTempSubdirectory("lanekeep-bad-input-").FullName;

    public void Dispose()
    {
        // Where the app was copied, its runtimes entry is a symbolic link; the recursive delete
        // removes the link and does not follow it.
        if (Directory.Exists(_home)) Directory.Delete(_home, recursive: true);
    }

    private string Folder => Path.Combine(_home, DataFolder.Name);
    private string Store => Path.Combine(Folder, GameStorage.StoreFileName);

    /// <summary>What one row plants, how the game is started on it, and what must hold afterwards.</summary>
    public sealed record Case(
        string Name,
        Action<BadInputTests> Plant,
        int Exit,
        string Says,
        Action<BadInputTests, Run> After,
        string[]? Args = null,
        int Starts = 2,
        Func<BadInputTests, IDisposable>? DuringRun = null);

    /// <summary>
    /// Log joins the debug logs as they stand after the start, so it can also hold lines from
    /// earlier starts.
    /// </summary>
    public sealed record Run(int Exit, string Out, string Error, string Log);

    /// <summary>
    /// Says is sought in the output of the row's starts taken together, while After gets the last
    /// run alone. With the default of two starts, the second one meets whatever the first left
    /// behind.
    /// </summary>
    private static readonly Case[] Cases =
    [
        new("a save file of zero bytes", t => File.WriteAllBytes(t.Store, []), 0, "is damaged", (t, _) => t.ProgressOnDisk()),
        new("a save file without its tables", t => t.Sql("DROP TABLE prefs; DROP TABLE meta; VACUUM;"), 0, "is damaged", (t, _) => t.ProgressOnDisk()),
        new("a save file of another table shape", t => t.Sql("DROP TABLE prefs; CREATE TABLE prefs (name TEXT, value BLOB);"), 0, "has another shape", (t, _) => t.ProgressOnDisk()),
        new("a folder where the save file belongs", t => { File.Delete(t.Store); Directory.CreateDirectory(t.Store); }, 0, "a folder stands in its place", (t, _) => t.ProgressOnDisk()),
        new("a named pipe where the save file belongs", t => { File.Delete(t.Store); Assert.Equal(0, MakeFifo(t.Store, 0x1b6)); }, 0, "not a regular file", (t, _) => t.ProgressOnDisk()),
        new("a named pipe where the debug log belongs", t => { var log = Path.Combine(t.Folder, GameStorage.LogFileName); File.Delete(log); Assert.Equal(0, MakeFifo(log, 0x1b6)); }, 0, "\"store\":\"saving\"", (t, run) =>
            Assert.Contains("\"diamonds\":12345", run.Out)),
        new("a save file with a garbage page", t => t.Garble(), 0, "is damaged", (t, _) => t.ProgressOnDisk()),
        new("a writer version that is no version", t => t.Sql("UPDATE meta SET value = 'abc';"), 0, "which is no version", (t, run) =>
        {
            Assert.Contains("\"store\":\"saving\"", run.Out);
            // The unreadable version has been replaced by the running game's own, which shows that
            // the store was written again.
            Assert.Equal(GameVersion.Current, t.Scalar("SELECT value FROM meta WHERE key = 'written_by';"));
        }),
        new("a save from a newer version", t => t.Sql("UPDATE meta SET value = '99.0.0';"), 0, "newer than this", (t, run) =>
        {
            Assert.Contains("\"store\":\"read-only\"", run.Out);
            // A read-only start must leave the newer version's mark as it was.
            Assert.Equal("99.0.0", t.Scalar("SELECT value FROM meta WHERE key = 'written_by';"));
        }),
        new("a tutorial stage below 0", t => t.Sql("INSERT INTO prefs VALUES ('Level complete-1', 0, -3, 0);"), 0, "not a tutorial stage", (t, _) =>
        {
            t.ProgressOnDisk();
            Assert.Equal(0L, t.Scalar("SELECT ivalue FROM prefs WHERE key = 'Level complete-1';"));
        }),
        new("a row of a kind the game does not know", t => t.Sql("INSERT INTO prefs VALUES ('Odd', 7, 5, 0);"), 0, "skipped the value stored for 'Odd'", (t, _) => t.ProgressOnDisk()),
        new("a save file another program keeps locked", _ => { }, 0, "is locked by another program", (t, run) =>
        {
            Assert.Contains("\"store\":\"read-only\"", run.Out);
            Assert.Contains("\"diamonds\":12345", run.Out);
            // By now DuringRun's lock has been given back, so the file can be opened and read
            // here.
            t.ProgressOnDisk();
        }, Starts: 1, DuringRun: t => t.HoldStoreLock()),
        new("another game holding the data folder", _ => { }, GameCommandLineUsageError, "already running", (t, run) =>
        {
            // With standard output empty and the words absent from the log, "already running" must
            // have come from standard error.
            Assert.Equal("", run.Out);
            Assert.DoesNotContain("already running", run.Log); // its log is the other game's, left alone
            t.ProgressOnDisk();
        }, Starts: 1, DuringRun: t => t.HoldFolderLock()),
        new("a file where the data folder belongs", t => { Directory.Delete(t.Folder, recursive: true); File.WriteAllText(t.Folder, "x"); }, 0, "cannot be used", (_, run) =>
            Assert.Contains("\"store\":\"memory-only\"", run.Out)),
        new("a units file of 21 player units", t => t.UnitsFileOf21(), 0, "Unit file could not be loaded", (_, run) =>
            Assert.Contains("\"level\":1", run.Out), Args: ["sim", "--level", "1", "--seconds", "5", "--log", "@log"], Starts: 1),
        new("a twenty-minute battle", _ => { }, 0, "ALLERT Player", (t, _) =>
        {
            // Each contact's line is kept, in files that never pass their size together.
            string log = Path.Combine(t._home, "sim.log");
            Assert.True(File.Exists(DebugLog.PreviousPath(log)), "the log was never set aside while the battle ran");
            Assert.InRange(new FileInfo(log).Length + new FileInfo(DebugLog.PreviousPath(log)).Length, 1, 2 * DebugLog.DefaultMaxFileChars + 1000);
        }, Args: ["sim", "--scene", "Sandbox", "--seconds", "1200", "--seed", "1", "--log", "@log"], Starts: 1),
    ];

    private const int GameCommandLineUsageError = 2;

    /// <summary>
    /// The theory takes names because the cases hold delegates, which cannot be serialized as test
    /// data. The name is also the key for finding the row, so it must be unique: Single throws on a
    /// duplicate.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_game_started_on_bad_input_ends_as_it_should_says_so_and_keeps_the_progress(string name)
    {
        var row = Cases.Single(c => c.Name == name);
        // The progress must be saved first, as most plantings alter or replace the file it
        // creates.
        SaveProgress();
        row.Plant(this);

        Run? last = null;
        string said = "";
        for (int start = 1; start <= row.Starts; start++)
        {
            // The lock is held for one start and released before After runs. Rows without one pass
            // null, which a using statement accepts.
            using (row.DuringRun?.Invoke(this))
                last = Start(row.Args ?? ["saves"]);
            Assert.Equal(row.Exit, last.Exit);
            said += last.Out + last.Error + last.Log;
        }

        Assert.Contains(row.Says, said);
        row.After(this, last!);
    }

    // ---- planting ----

    /// <summary>Progress as a player leaves it, and one clean start of the game on it (its start-up copy holds the progress).</summary>
    private void SaveProgress()
    {
        // The block closes the store before the game is started on the same file.
        using (var store = new SqlitePreferenceStore(Store, new DebugLog()))
        {
            store.SetFloat("SaveAllDiamond", Diamonds);
            store.SetInt("Level complete3", 1);
            store.Flush();
        }
        Assert.Equal(0, Start(["saves"]).Exit);
    }

    private void ProgressOnDisk()
    {
        // The float is stored as its bit pattern in the integer column: 12345 is kept as
        // 1178657792, not as 12345.
        Assert.Equal(BitConverter.SingleToInt32Bits(Diamonds), Convert.ToInt32(Scalar("SELECT ivalue FROM prefs WHERE key = 'SaveAllDiamond';")));
        Assert.Equal(1L, Scalar("SELECT ivalue FROM prefs WHERE key = 'Level complete3';"));
    }

    private SqliteConnection Connect(SqliteOpenMode mode = SqliteOpenMode.ReadWrite)
    {
        // Without pooling, disposing the connection really closes the file, so a planting can
        // overwrite it and no handle or lock stays behind for the game to meet.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Store, Mode = mode, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private void Sql(string sql)
    {
        using var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var c = Connect(SqliteOpenMode.ReadOnly);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>Enough rows for a second page, then garbage over it.</summary>
    private void Garble()
    {
        // The 300 rows make the file longer than 8192 bytes; in a shorter one the loop below would
        // run past the end of the array.
        Sql("WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 300) " +
            "INSERT INTO prefs SELECT 'Filler key number ' || i || ' to fill some pages', 0, i, 0 FROM n;");
        var bytes = File.ReadAllBytes(Store);
        // Bytes 0 to 4095 stay whole, file header included, so the damage lies further in. The
        // cast keeps the low byte: the garbage runs 11, 48, 85 and so on, the same in each run.
        for (int i = 4096; i < 8192; i++) bytes[i] = (byte)(i * 37 + 11);
        File.WriteAllBytes(Store, bytes);
    }

    private IDisposable HoldStoreLock()
    {
        var c = Connect();
        // The order matters: in exclusive locking mode SQLite keeps the lock that BEGIN EXCLUSIVE
        // takes even after COMMIT, until the connection closes. Disposing the returned connection
        // therefore ends the hold.
        foreach (var sql in new[] { "PRAGMA locking_mode = EXCLUSIVE;", "BEGIN EXCLUSIVE;", "COMMIT;" })
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        return c;
    }

    /// <summary>
    /// FileShare.None keeps the game from taking the same file for itself until the caller disposes
    /// the stream.
    /// </summary>
    private IDisposable HoldFolderLock() =>
        new FileStream(Path.Combine(Folder, DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    /// <summary>
    /// Returns 0 on success, which the callers assert. The mode is a set of Unix permission bits;
    /// C# has no octal literals, so octal 666 is written 0x1b6.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    /// <summary>
    /// Null except in the row that plants the units file; Start runs the game from here when it is
    /// set.
    /// </summary>
    private string? _appCopy;

    /// <summary>
    /// The game's files copied beside a units file with a 21st player unit (the native libraries are
    /// linked, not copied: the game looks for its content beside its own files, the libraries anywhere).
    /// </summary>
    private void UnitsFileOf21()
    {
        string from = AppContext.BaseDirectory;
        _appCopy = Path.Combine(_home, "app");
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(from, dir);
            // Left out of the copy so that the link below can take this name; creating a link
            // fails where something already exists.
            if (rel == "runtimes" || rel.StartsWith("runtimes" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.Combine(_appCopy, rel));
        }
        // The folders come first because File.Copy does not create a missing one.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(from, file);
            if (rel.StartsWith("runtimes" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            File.Copy(file, Path.Combine(_appCopy, rel));
        }
        Directory.CreateSymbolicLink(Path.Combine(_appCopy, "runtimes"), Path.Combine(from, "runtimes"));

        string units = Path.Combine(_appCopy, "Content", "Units", "units.json");
        string text = File.ReadAllText(units);
        // Finds the comma that ends the line before OrcFive, so the piece copied below brings its
        // own separator. The search relies on \n line ends and on this exact indentation.
        int at = text.IndexOf(",\n    { \"name\": \"OrcFive\"", StringComparison.Ordinal);
        Assert.True(at > 0, "the shipped units file has no OrcFive line");
        // at is the comma and at + 1 the line break after it, so searching from at + 2 finds the
        // end of OrcFive's own line.
        int end = text.IndexOf('\n', at + 2);
        // Everything up to the end of OrcFive's line, then the same line again under the name
        // OrcSix, then the rest: one more player unit, otherwise equal to its model.
        File.WriteAllText(units, text[..end] + text[at..end].Replace("\"OrcFive\"", "\"OrcSix\"", StringComparison.Ordinal) + text[end..]);
    }

    // ---- the game ----

    /// <summary>Starts the built game on the temp data folder; what it said, and what its debug logs hold.</summary>
    private Run Start(string[] args)
    {
        string app = Path.Combine(_appCopy ?? AppContext.BaseDirectory, "Lanekeep.dll");
        string simLog = Path.Combine(_home, "sim.log");
        // Redirected streams and a changed environment both need UseShellExecute off.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(app);
        foreach (var a in args) start.ArgumentList.Add(a == "@log" ? simLog : a);
        // The game finds its data folder through this variable, so it works in Folder and not in
        // the real player's data.
        start.Environment["XDG_DATA_HOME"] = _home;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(_home, "cache");
        using var game = Process.Start(start)!;
        // Both streams are read while the game runs; if they were left until it ended, a full pipe
        // would block the game and the wait below would run out.
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        // Only a watchdog: a start that waits on something that never comes does not end at all.
        if (!game.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end: {string.Join(' ', args)}");
        }
        // The log set aside is read too, since the line sought may have moved there. Files that do
        // not exist are passed over, such as the sim log after a "saves" start.
        string log = string.Concat(new[] { Path.Combine(Folder, GameStorage.LogFileName), DebugLog.PreviousPath(Path.Combine(Folder, GameStorage.LogFileName)), simLog }
            .Where(File.Exists).Select(File.ReadAllText));
        return new Run(game.ExitCode, output.Result, error.Result, log);
    }
}
