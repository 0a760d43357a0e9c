/*
 * Drives SqlitePreferenceStore through odd contents, damage, foreign locks and a full disk, and
 * checks each time that the progress can still be read. Most tests save a known progress, spoil
 * the file or its surroundings behind the store's back, open it again, and then check the mode,
 * the log and the values. Opening has effects of its own, since it copies the store and may repair
 * it, so the number and order of Open calls is part of each setup. RawStore is used where such
 * effects would disturb the test.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Lanekeep.Engine.Tests.Storage;

/// <summary>Disk trouble at start-up and while saving: the player's progress stays visible and is never thrown away.</summary>
public sealed class StoreTroubleTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string StorePath => _folder["preferences.db"];

    /// <summary>
    /// Waits one second at most for a lock, so the lock tests stay short. The opened hook receives
    /// the store's writing connection, which lets a test change its limits, query it or make the
    /// opening fail.
    /// </summary>
    private SqlitePreferenceStore Open(string? writer = null, Action<SqliteConnection>? opened = null) =>
        new(StorePath, _log, new StoreOptions { Writer = writer ?? GameVersion.Current, BusySeconds = 1, WriterOpened = opened });

    /// <summary>Progress as the game leaves it: a won level and a diamond balance.</summary>
    private void SaveProgress(string? writer = null)
    {
        using var store = Open(writer);
        store.SetInt("Level complete3", 1);
        store.SetFloat("SaveAllDiamond", 120.5f);
        store.Flush();
    }

    /// <summary>
    /// The values match SaveProgress and differ from the defaults of 0, so an empty store cannot
    /// pass.
    /// </summary>
    private static void AssertProgress(IPreferenceStore store)
    {
        Assert.Equal(1, store.GetInt("Level complete3"));
        Assert.Equal(120.5f, store.GetFloat("SaveAllDiamond"));
    }

    /// <summary>
    /// Counts lines and does not just look for one, because much of what is tested is that a
    /// lasting trouble is reported once and not at each flush.
    /// </summary>
    private int LinesAbout(string words) => _log.Lines.Count(l => l.Contains(words, StringComparison.Ordinal));

    // ---- a store that opens with something odd in it ----

    public sealed record OddStore(
        string Name,
        Action<StoreTroubleTests> Plant,
        PreferenceStoreMode Mode,
        string LineNaming,
        bool FileUntouched,
        bool AsVisitor = false);

    /// <summary>
    /// The planted rows give key, kind, ivalue and fvalue. 1099511627776 is 2 to the power of 40,
    /// far above the int limit of 2147483647. An empty LineNaming means that no particular line is
    /// expected, and FileUntouched that neither the store nor its neighbours may change by a byte.
    /// </summary>
    private static readonly OddStore[] OddStores =
    [
        new("a row whose value does not fit a 32-bit int", t => t.Plant("('Huge', 0, 1099511627776, 0)"), PreferenceStoreMode.Saving, "'Huge'", false),
        new("a row whose kind code is neither int nor float", t => t.Plant("('Odd', 7, 5, 0)"), PreferenceStoreMode.Saving, "'Odd'", false),
        new("a row whose value is text", t => t.Plant("('Texty', 1, 'abc', 0)"), PreferenceStoreMode.Saving, "'Texty'", false),
        new("a save from an older version", t => t.SaveProgress("0.1.0"), PreferenceStoreMode.Saving, "", false),
        new("a save from a newer version", t => t.SaveProgress("99.0.0"), PreferenceStoreMode.ReadOnly, "written by Lanekeep 99.0.0", true),
        new("a save whose version cannot be read", t => t.PlantVersion("banana"), PreferenceStoreMode.Saving, "reads 'banana', which is no version", false),
        new("a folder the game may not write", t => t.SaveProgress(), PreferenceStoreMode.ReadOnly, "progress will not be saved", true, AsVisitor: true),
    ];

    /// <summary>
    /// Hands only the names to the theory; the test looks the record up again by name, so two
    /// records may not share one.
    /// </summary>
    public static TheoryData<string> OddStoreNames => new(OddStores.Select(c => c.Name));

    /// <summary>
    /// Saves first, both to create the table and to have good values beside the odd row. The row is
    /// pasted into the SQL, so it has to be a complete bracketed list.
    /// </summary>
    private void Plant(string row)
    {
        SaveProgress();
        RawStore.Execute(StorePath, "INSERT INTO prefs (key, kind, ivalue, fvalue) VALUES " + row + ";");
    }

    private void PlantVersion(string text)
    {
        SaveProgress();
        // Has no WHERE, so each row of meta gets the text.
        RawStore.Execute(StorePath, $"UPDATE meta SET value = '{text}';");
    }

    [Theory]
    [MemberData(nameof(OddStoreNames))]
    public void An_odd_store_shows_the_progress_it_holds_and_says_so_once(string name)
    {
        var odd = OddStores.Single(c => c.Name == name);
        odd.Plant(this);
        // Drops the lines logged while planting, which would otherwise be counted with those of
        // the start under test.
        _log.ClearCapture();
        // Has to come after the planting and before the store is opened, so that any difference
        // later is the work of that one start.
        var before = _folder.Snapshot();

        var mode = odd.AsVisitor ? AsVisitor.Run(_folder.Path, PlayAFlush) : PlayAFlush();

        Assert.Equal(odd.Mode, mode);
        if (odd.LineNaming != "") Assert.Equal(1, LinesAbout(odd.LineNaming));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("damaged"));
        // Compared before the store is opened once more, since that opening may itself write to
        // the folder.
        if (odd.FileUntouched) Assert.Equal(before, _folder.Snapshot());
        using var again = Open();
        AssertProgress(again);
        // The 9 was set and flushed in both cases. A store that had to stay untouched never took
        // it, so a fresh start reads the default 0.
        Assert.Equal(odd.FileUntouched ? 0 : 9, again.GetInt("Coins"));
    }

    /// <summary>Opens, checks the progress is there, plays a little and closes; the mode it ran in.</summary>
    private PreferenceStoreMode PlayAFlush()
    {
        using var store = Open();
        AssertProgress(store);
        // NotSaving carries a reason exactly when the store is not in Saving mode. Setting and
        // flushing below must work in either mode, without an exception for the game to handle.
        Assert.Equal(store.Mode == PreferenceStoreMode.Saving, store.NotSaving is null);
        store.SetInt("Coins", 9);
        store.Flush();
        return store.Mode;
    }

    // ---- damaged files ----

    [Theory]
    [InlineData("its first page is garbage", 0)]
    [InlineData("a page inside is garbage", 4096)]
    public void A_damaged_store_is_moved_aside_and_its_last_good_copy_restored(string what, int at)
    {
        SaveProgress();
        // A second start is needed: the copy made when SaveProgress opened the store is older than
        // the progress written in that run.
        using (var store = Open()) store.Flush(); // this start's copy holds the progress
        var damaged = Damage(StorePath, at);
        _log.ClearCapture();

        using (var store = Open())
        {
            AssertProgress(store);
            Assert.Equal(PreferenceStoreMode.Saving, store.Mode);
        }

        Assert.Equal(1, LinesAbout("is damaged"));
        Assert.Equal(1, LinesAbout("restored from its copy"));
        // The damaged file is kept byte for byte, so whatever is left in it can still be recovered
        // by hand.
        Assert.Equal(damaged, File.ReadAllBytes(StorePath + ".damaged"));
        // The text only names the case in the test list.
        _ = what;
    }

    [Fact]
    public void When_the_last_good_copy_is_damaged_too_the_older_one_is_restored()
    {
        SaveProgress();
        using (var store = Open()) store.Flush();                               // last good: the progress
        using (var store = Open()) { store.SetInt("Level complete3", 0); store.Flush(); }
        using (var store = Open()) store.Flush();                               // older: progress, last: level lost
        Damage(StorePath, 0);
        // With both newer files spoiled, only the older copy still holds the won level. The last
        // good one would have been wrong even when sound, as it was taken after the level was set
        // to 0.
        Damage(StorePath + ".last-good", 0);

        using var restored = Open();

        AssertProgress(restored);
        Assert.Contains(_log.Lines, l => l.Contains("restored from its copy") && l.Contains(".older-good"));
    }

    [Fact]
    public void A_store_damaged_while_the_game_runs_is_written_anew_from_the_values_in_play()
    {
        SaveProgress();
        // Gives the file pages beyond the first; without them the loop below would have little or
        // nothing to overwrite.
        FillPages(StorePath);
        SqliteConnection? writer = null;
        using (var store = Open(opened: c => writer = c))
        {
            var bytes = File.ReadAllBytes(StorePath);
            // Starts at 4096 and so leaves the file's header intact: the damage is met only when
            // later pages are read, not by a check of the first bytes.
            for (int i = 4096; i < bytes.Length; i++) bytes[i] = (byte)(i * 37 + 11);
            File.WriteAllBytes(StorePath, bytes);
            new SqliteCommand("PRAGMA shrink_memory;", writer).ExecuteNonQuery(); // forget the pages read so far
            store.SetInt("Coins", 9);
            store.Flush();
            Assert.Equal(PreferenceStoreMode.Saving, store.Mode);
        }

        Assert.Equal(1, LinesAbout("was damaged while the game ran"));
        using var again = Open();
        AssertProgress(again);
        Assert.Equal(9, again.GetInt("Coins"));
        // This row was not changed during the run, so its return shows that the new file is
        // written from all values in memory and not just from the unsaved ones.
        Assert.Equal(300, again.GetInt("Filler key number 300 to fill some pages"));
    }

    /// <summary>Three hundred rows, written through SQLite itself: a store would take a start-up copy and shift the earlier ones.</summary>
    private static void FillPages(string path) =>
        RawStore.Execute(path, "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 300) " +
                               "INSERT INTO prefs (key, kind, ivalue, fvalue) SELECT 'Filler key number ' || i || ' to fill some pages', 0, i, 0 FROM n;");

    /// <summary>Writes garbage over a stretch of the file (after folding its write-ahead log in); the file's bytes afterwards.</summary>
    private static byte[] Damage(string path, int at)
    {
        // Makes the file large enough for the stretch. Closing this connection, when it is the
        // last one, also folds the write-ahead log into the file, so the garbage cannot be covered
        // by newer pages from the log.
        FillPages(path);
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= at + 4096, "the store is smaller than the stretch to damage");
        // Overwrites 4096 bytes with a fixed pattern, so a failing case can be repeated exactly.
        for (int i = at; i < at + 4096; i++) bytes[i] = (byte)(i * 37 + 11);
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    // ---- something in the store's place that holds none of the progress ----

    public static TheoryData<string> StandIns => new() { "zero bytes", "no tables", "tables of another shape", "a folder", "a named pipe" };

    /// <summary>
    /// Expects a store already saved at the path and replaces or empties it. The copies beside it
    /// are left alone, because the test needs them for the restoring.
    /// </summary>
    private void PlantStandIn(string what)
    {
        switch (what)
        {
            case "zero bytes":
                File.WriteAllBytes(StorePath, []);
                break;
            case "no tables":
                // VACUUM leaves a sound SQLite file without a table, so an integrity check alone
                // would find no fault with it.
                RawStore.Execute(StorePath, "DROP TABLE prefs; DROP TABLE meta; VACUUM;");
                break;
            case "tables of another shape":
                // The table has the expected name but not the expected columns, so checking that
                // prefs exists is not enough to accept the store.
                RawStore.Execute(StorePath, "DROP TABLE prefs; CREATE TABLE prefs (name TEXT, value BLOB); INSERT INTO prefs VALUES ('SaveAllDiamond', x'00');");
                break;
            case "a folder":
                // The file has to go first, as a folder or a pipe cannot be created under a name
                // in use.
                File.Delete(StorePath);
                Directory.CreateDirectory(StorePath);
                break;
            case "a named pipe":
                File.Delete(StorePath);
                // 0x1b6 is octal 666, read and write for everyone before the process's umask is
                // applied. A result of 0 means the pipe was made.
                Assert.Equal(0, MakeFifo(StorePath, 0x1b6));
                break;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    [Theory]
    [MemberData(nameof(StandIns))]
    public async Task A_store_that_holds_none_of_the_progress_is_set_aside_and_the_good_copy_brought_back(string what)
    {
        SaveProgress();
        using (var store = Open()) store.Flush(); // this start's copy holds the progress
        PlantStandIn(what);
        _log.ClearCapture();

        // Runs on another thread because opening a pipe can block for good, and the test has to be
        // able to fail instead of hanging.
        var starts = Task.Run(() =>
        {
            for (int start = 1; start <= 2; start++)
            {
                using var store = Open();
                AssertProgress(store);
                Assert.Equal(PreferenceStoreMode.Saving, store.Mode);
                // The first start restores and tells the player; the second finds a sound store
                // and has nothing to tell. The counts of one line further down cover both starts
                // together.
                Assert.Equal(start == 1, store.Notice is not null);
            }
        });
        // Only a watchdog: a store that waits on a pipe never returns at all.
        Assert.Same(starts, await Task.WhenAny(starts, Task.Delay(TimeSpan.FromMinutes(1))));
        // WhenAny does not pass on a failure inside the task; awaiting it here does, so the
        // assertions in the loop count.
        await starts;

        Assert.Equal(1, LinesAbout("is damaged"));
        Assert.Equal(1, LinesAbout("restored from its copy"));
        // What was set aside keeps its nature, so it may be a folder instead of a file.
        Assert.True(File.Exists(StorePath + ".damaged") || Directory.Exists(StorePath + ".damaged"));
    }

    [Fact]
    public void A_first_start_killed_before_its_first_write_begins_afresh_without_calling_it_damage()
    {
        // The same empty file as the "zero bytes" case above, but with no copies beside it. That
        // is what makes it an unfinished first start and not a loss.
        File.WriteAllBytes(StorePath, []);

        using var store = Open();

        Assert.Equal(PreferenceStoreMode.Saving, store.Mode);
        Assert.Null(store.Notice);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("damaged"));
    }

    [Fact]
    public void A_copy_that_holds_less_never_pushes_out_the_one_that_holds_the_progress()
    {
        SaveProgress();
        using (var store = Open()) store.Flush();   // last good: the progress
        RawStore.Execute(StorePath, "DELETE FROM prefs;"); // a sound file that lost every value

        // Three starts are more than the two places for copies. If each start simply moved the
        // copies along, the emptied store would fill both and the progress would be gone.
        for (int start = 1; start <= 3; start++)
            using (Open()) { }

        // The store keeps a float as its 32 bits in the integer column, so the number read has to
        // be turned back into a float before it is compared.
        Assert.Equal(120.5f, BitConverter.Int32BitsToSingle(Convert.ToInt32(RawStore.Scalar(StorePath + ".older-good", "SELECT ivalue FROM prefs WHERE key = 'SaveAllDiamond';"))));
    }

    // ---- a lock held by another program ----

    [Fact]
    public void A_store_another_program_keeps_locked_shows_its_progress_and_nothing_is_written()
    {
        SaveProgress();
        // In exclusive locking mode SQLite keeps the file lock after the COMMIT, until the
        // connection is closed, so the store is shut out for the whole block.
        using (RawStore.Hold(StorePath, "PRAGMA locking_mode = EXCLUSIVE;", "BEGIN EXCLUSIVE;", "COMMIT;"))
        {
            using var store = Open();
            Assert.Equal(PreferenceStoreMode.ReadOnly, store.Mode);
            AssertProgress(store);
            Assert.NotNull(store.NotSaving);
            // A change that would wipe out the won level if it reached the disk; the last check
            // reads 1 again and so proves that it did not.
            store.SetInt("Level complete3", 0);
            store.Flush();
        }

        Assert.Equal(1, LinesAbout("is locked by another program"));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("damaged"));
        using var again = Open();
        AssertProgress(again);
    }

    [Fact]
    public void A_flush_that_finds_the_store_busy_keeps_its_values_and_saves_them_once_it_is_free()
    {
        SaveProgress();
        using var store = Open();
        // Takes the write lock while reading stays possible in write-ahead mode. The update
        // changes no value, so what is found at the end can only come from the store.
        using (RawStore.Hold(StorePath, "BEGIN IMMEDIATE;", "UPDATE prefs SET ivalue = ivalue;"))
        {
            AssertProgress(store);
            store.SetFloat("SaveAllDiamond", 70f);
            store.Flush();
            // The second attempt fails as well, which is what gives the single log line counted
            // below its meaning.
            store.Flush();
            Assert.Equal(70f, store.GetFloat("SaveAllDiamond"));
        }
        // Nothing was set since the failed attempts, so this flush succeeds only in saving 70 if
        // the store held on to it.
        store.Flush();

        Assert.Equal(1, LinesAbout("keeps the save file locked"));
        Assert.Equal(1, LinesAbout("saving works again"));
        Assert.Equal(70f, BitConverter.Int32BitsToSingle(Convert.ToInt32(RawStore.Scalar(StorePath, "SELECT ivalue FROM prefs WHERE key = 'SaveAllDiamond';"))));
    }

    // ---- a full disk ----

    [Fact]
    public void A_full_disk_keeps_the_unsaved_values_and_saves_them_when_there_is_room()
    {
        SaveProgress();
        SqliteConnection? writer = null;
        using (var store = Open(opened: c =>
               {
                   writer = c;
                   using var cmd = c.CreateCommand();
                   // Limits the database to the pages it has now, so SQLite reports a full disk as
                   // soon as it needs one more. The limit belongs to this connection, which is why
                   // the hook sets it.
                   cmd.CommandText = "PRAGMA max_page_count = " + Convert.ToInt64(new SqliteCommand("PRAGMA page_count;", c).ExecuteScalar()) + ";";
                   cmd.ExecuteNonQuery();
               }))
        {
            // Two hundred long keys need more room than the existing pages have free; a few short
            // ones might still fit and the flush would succeed.
            for (int i = 0; i < 200; i++) store.SetInt($"Save click button number {i:D3} of a long name", 1);
            store.Flush();
            store.Flush();
            Assert.Equal(1, LinesAbout("the disk is full"));
            AssertProgress(store);
            // The last of the unsaved values is still readable in the game, although no flush has
            // stored it.
            Assert.Equal(1, store.GetInt("Save click button number 199 of a long name"));

            using (var room = writer!.CreateCommand())
            {
                // Lifts the limit on the same connection, so the next flush finds room without the
                // store being opened anew.
                room.CommandText = "PRAGMA max_page_count = 1000000;";
                room.ExecuteNonQuery();
            }
            store.Flush();
        }

        using var again = Open();
        AssertProgress(again);
        Assert.Equal(1, again.GetInt("Save click button number 199 of a long name"));
        Assert.Equal(1, LinesAbout("saving works again"));
    }

    [Fact]
    public void A_full_disk_at_start_plays_on_from_the_store_says_so_once_and_saves_when_there_is_room()
    {
        SaveProgress();
        File.WriteAllBytes(StorePath + ".backup-new", [1, 2, 3]); // left by a run the full disk stopped
        bool full = true;
        // 13 is SQLite's code for a full disk. The lambda reads the variable at each call, so
        // setting full to false later lets the store's next attempt to open its writer succeed.
        using (var store = Open(opened: _ => { if (full) throw new SqliteException("database or disk is full", 13); }))
        {
            AssertProgress(store);
            // The mode stays Saving because a full disk may pass; only the notice tells the player
            // that something is wrong.
            Assert.Equal(PreferenceStoreMode.Saving, store.Mode);
            Assert.NotNull(store.Notice);
            // The unfinished copy is cleared away even though this start could not write, which
            // also frees a little room.
            Assert.False(File.Exists(StorePath + ".backup-new"));
            store.SetInt("Coins", 9);
            store.Flush();
            store.Flush();
            full = false;
            store.SetInt("Coins", 10);
            store.Flush();
        }

        // The failed start and the two failed flushes share one line.
        Assert.Equal(1, LinesAbout("the disk is full"));
        Assert.Equal(1, LinesAbout("saving works again"));
        using var again = Open();
        AssertProgress(again);
        // The value set last wins over the 9 that was waiting.
        Assert.Equal(10, again.GetInt("Coins"));
    }

    // ---- durability ----

    [Fact]
    public void Every_flush_is_synced_to_the_disk()
    {
        string? journal = null;
        long? synchronous = null;
        using (Open(opened: c =>
               {
                   journal = new SqliteCommand("PRAGMA journal_mode;", c).ExecuteScalar() as string;
                   // Asked on the store's own writing connection, since this setting belongs to a
                   // connection and is not stored in the file; another connection would show its
                   // own value.
                   synchronous = (long?)new SqliteCommand("PRAGMA synchronous;", c).ExecuteScalar();
               })) { }

        Assert.Equal("wal", journal);
        // In write-ahead mode FULL syncs the log at each commit. With NORMAL a power cut could
        // undo the latest flushes, although the file would stay sound.
        Assert.Equal(2L, synchronous); // FULL
    }
}
