/*
 * Checks the two copies that a SqlitePreferenceStore keeps beside its file, ".last-good" and
 * ".older-good". Opening the store is what takes a copy, before the run changes anything, so the
 * copies trail the store by one and two runs. The tests therefore open stores in a set order and
 * read the copies with RawStore, which takes none itself.
 */
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Engine.Tests.Storage;

/// <summary>The copies of the store taken at each clean start.</summary>
public sealed class StoreBackupTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string StorePath => _folder["preferences.db"];

    /// <summary>
    /// Opening the store counts as a start and may shift the copies, so call this only after the
    /// copies have been checked.
    /// </summary>
    private static int Coins(string path)
    {
        using var store = new SqlitePreferenceStore(path, new DebugLog());
        return store.GetInt("Coins");
    }

    /// <summary>
    /// Reads the copy read-only through plain SQLite and gives -1 when the row is missing, which no
    /// test stores as a coin count.
    /// </summary>
    private static int CoinsInCopy(string copy) =>
        Convert.ToInt32(RawStore.Scalar(copy, "SELECT ivalue FROM prefs WHERE key = 'Coins';") ?? -1);

    [Fact]
    public void Each_clean_start_keeps_the_store_as_it_was_and_the_copy_before_it()
    {
        for (int run = 1; run <= 3; run++)
        {
            using var store = new SqlitePreferenceStore(StorePath, _log);
            store.SetInt("Coins", run);
            store.Flush();
        }

        // The third start copied what the second run left; the older copy is the first run's.
        Assert.Equal(2, CoinsInCopy(StorePath + ".last-good"));
        // The second start copied 1. The third moved that copy to the older place and then copied
        // 2.
        Assert.Equal(1, CoinsInCopy(StorePath + ".older-good"));
        Assert.Equal(3, Coins(StorePath));
        // The name a copy has while it is being made; finding it here would mean a copy was never
        // finished.
        Assert.False(File.Exists(StorePath + ".backup-new"));
    }

    [Fact]
    public void A_copy_taken_while_another_run_holds_the_store_open_has_that_runs_last_flush()
    {
        using var first = new SqlitePreferenceStore(StorePath, _log);
        first.SetInt("Coins", 77);
        first.Flush(); // still in the write-ahead log: a plain copy of the file would miss it

        using var second = new SqlitePreferenceStore(StorePath, _log);

        Assert.Equal(77, CoinsInCopy(StorePath + ".last-good"));
    }

    [Fact]
    public void No_copy_is_taken_of_a_store_that_is_only_read()
    {
        // Signing the store with a far newer version makes the next ordinary start open it
        // read-only.
        using (var store = new SqlitePreferenceStore(StorePath, _log, new StoreOptions { Writer = "99.0.0" }))
        {
            store.SetInt("Coins", 1);
            store.Flush();
        }
        // Removes what the first start may have left, so a copy found at the end could only come
        // from the read-only start. Deleting a file that is not there does no harm.
        File.Delete(StorePath + ".last-good");
        File.Delete(StorePath + ".older-good");

        using var older = new SqlitePreferenceStore(StorePath, _log);

        Assert.Equal(PreferenceStoreMode.ReadOnly, older.Mode);
        Assert.False(File.Exists(StorePath + ".last-good"));
    }
}
