/*
 * Checks the contract of IPreferenceStore on the memory and the SQLite store, then what only the
 * SQLite store has to do: keep flushed values over a reopening and survive a corrupt file. Tests
 * of the file write in an inner using block, so that the first store is closed before a second one
 * reads the same path. The last test replaces the store with one that only records a flush, to
 * show that World calls it on a scene load.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanekeep-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog _log = new();

    private string FilePath => Path.Combine(_folder, "prefs.db");

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Each call is a new start on the same file and log, so a value seen after a second call has
    /// come from the disk.
    /// </summary>
    private SqlitePreferenceStore Open() => new(FilePath, _log);

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    /// <summary>
    /// Runs the same test on both stores, so they cannot drift apart in behaviour. Only the SQLite
    /// one needs disposing, hence the cast at the end of that test.
    /// </summary>
    private IPreferenceStore Store(string kind) => kind == "memory" ? new MemoryPreferenceStore() : Open();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Ints_and_floats_round_trip_and_a_key_read_as_the_other_kind_gives_the_default(string kind)
    {
        var store = Store(kind);
        store.SetInt("Coins", 465);
        store.SetFloat("SavedLevelHumanSword", 2.5f);

        Assert.Equal(465, store.GetInt("Coins"));
        Assert.Equal(2.5f, store.GetFloat("SavedLevelHumanSword"));
        // The key exists, but as an int, so the caller's default of -1 comes back and not 465
        // converted to a float.
        Assert.Equal(-1f, store.GetFloat("Coins", -1f));
        Assert.Equal(7, store.GetInt("SavedLevelHumanSword", 7));
        Assert.Equal(3, store.GetInt("Missing", 3));
        Assert.True(store.HasKey("Coins"));
        Assert.False(store.HasKey("Missing"));

        store.SetFloat("Coins", 1.25f);
        // Writing a float replaces the int of the same name and does not sit beside it, so the int
        // read now gives the default 0.
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(1.25f, store.GetFloat("Coins"));
        (store as IDisposable)?.Dispose();
    }

    [Fact]
    public void Flushed_values_are_there_after_reopening()
    {
        using (var store = Open())
        {
            store.SetInt("Level", 12);
            store.SetFloat("Volume", 0.3f);
            // The smallest float above zero would become 0 under any rounding on the way to the
            // disk, so its return shows that floats are stored exactly.
            store.SetFloat("Tiny", float.Epsilon);
            store.Flush();
        }

        using var again = Open();
        Assert.Equal(12, again.GetInt("Level"));
        Assert.Equal(0.3f, again.GetFloat("Volume"));
        Assert.Equal(float.Epsilon, again.GetFloat("Tiny"));
        Assert.Equal(0, again.GetInt("Volume"));
    }

    [Fact]
    public void Clearing_everything_is_kept_once_flushed()
    {
        using (var store = Open())
        {
            store.SetInt("Old", 1);
            store.Flush();
            // The clearing and the later "New" reach the disk in one flush. The order has to be
            // kept: clearing last would lose "New", and skipping it would bring "Old" back.
            store.ClearAll();
            store.SetInt("New", 2);
            store.Flush();
        }

        using var again = Open();
        Assert.False(again.HasKey("Old"));
        Assert.Equal(2, again.GetInt("New"));
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_with_a_clear_log_line_and_play_starts_fresh()
    {
        Directory.CreateDirectory(_folder);
        // A fixed pattern (11, 48, 85 and so on, cut to a byte) that does not begin like an SQLite
        // file. Being the same on each run, it can be compared with the file that was moved aside.
        var garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11)).ToArray();
        File.WriteAllBytes(FilePath, garbage);

        using (var store = Open())
        {
            Assert.False(store.HasKey("Coins"));
            store.SetInt("Coins", 5);
            store.Flush();
        }

        var line = Assert.Single(_log.Lines, l => l.Contains("is damaged"));
        Assert.Contains("moved aside", line);
        Assert.Single(_log.Lines, l => l.Contains("No good copy of the preference store was found; starting with fresh preferences."));
        var aside = Directory.GetFiles(_folder).Single(f => f.EndsWith(".damaged", StringComparison.Ordinal));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        using var again = Open();
        Assert.Equal(5, again.GetInt("Coins"));
    }

    [Fact]
    public void A_float_that_is_not_a_number_neither_blocks_saving_nor_spoils_the_file()
    {
        using (var store = Open())
        {
            store.SetFloat("Broken", float.NaN);
            // Set in the same flush as the NaN, so a failure on that one value would take the
            // coins with it.
            store.SetInt("Coins", 9);
            store.Flush();
        }

        using var again = Open();
        Assert.Equal(9, again.GetInt("Coins"));
        Assert.True(again.HasKey("Broken"));
        Assert.Equal(0f, again.GetFloat("Broken")); // kept as stored, read as absent
        Assert.DoesNotContain(_log.Lines, l => l.Contains("damaged"));
    }

    [Fact]
    public void The_world_flushes_the_store_on_scene_load()
    {
        var store = new FlushWatchingStore();
        var world = new World(store);
        world.Scenes.Register("A", _ => { });

        world.Scenes.LoadNow("A");

        Assert.True(store.Flushed);
    }

    private sealed class FlushWatchingStore : MemoryPreferenceStore
    {
        public bool Flushed;
        /// <summary>
        /// Records the call and does nothing else, so the test can tell a flush from a mere write
        /// of values.
        /// </summary>
        public override void Flush() => Flushed = true;
    }
}
