/*
 * Holds the in-memory and the SQLite preference stores to the same expectations, mostly through
 * the IPreferenceStore they share. Each test writes values, reads them back, and judges the value
 * returned, the lines the reads left in the log, or both. Store builds either kind on the test's
 * one log and one prefs.db, so a SQLite store opened later sees what an earlier one saved. The
 * last test goes through World instead, to find where the lines go when the store was given no
 * log.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Engine.Tests.Storage;

/// <summary>Values the game cannot use read as absent, said once per key; writes that belong together land together.</summary>
public sealed class StoredValueTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so folder and log are shared
    /// only within one case.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    private IPreferenceStore Store(string kind) =>
        kind == "memory" ? new MemoryPreferenceStore { Log = _log } : new SqlitePreferenceStore(_folder["prefs.db"], _log);

    /// <summary>What is stored, how it is read, and what the game gets.</summary>
    public static TheoryData<string, string, float> Unusable => new()
    {
        { "int", "float", 0f },
        { "float", "int", 0f },
        { "NaN", "float", 0f },
        { "+Infinity", "float", 0f },
        { "-Infinity", "float", 0f },
    };

    /// <summary>
    /// A label without a case here writes nothing, so a new row in Unusable needs its own case as
    /// well.
    /// </summary>
    private static void Put(IPreferenceStore store, string key, string stored)
    {
        switch (stored)
        {
            case "int": store.SetInt(key, 4); break;
            case "float": store.SetFloat(key, 2.5f); break;
            case "NaN": store.SetFloat(key, float.NaN); break;
            case "+Infinity": store.SetFloat(key, float.PositiveInfinity); break;
            case "-Infinity": store.SetFloat(key, float.NegativeInfinity); break;
        }
    }

    /// <summary>
    /// The int result widens to float, which lets one expected value serve both ways of reading.
    /// </summary>
    private static float Read(IPreferenceStore store, string key, string readAs) =>
        readAs == "int" ? store.GetInt(key) : store.GetFloat(key);

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_value_the_game_cannot_use_reads_as_absent_with_one_line_naming_its_key(string stored, string readAs, float expected)
    {
        foreach (var kind in new[] { "memory", "sqlite" })
        {
            var store = Store(kind);
            Put(store, "SavedLevelOrcFive", stored);
            store.SetFloat("SavedLevelOrcFour", 3f);
            // Cleared after the writes, so that the count below covers the three reads alone.
            _log.ClearCapture();

            Assert.Equal(expected, Read(store, "SavedLevelOrcFive", readAs));
            Assert.Equal(expected, Read(store, "SavedLevelOrcFive", readAs)); // a label reads every frame
            Assert.Equal(3f, store.GetFloat("SavedLevelOrcFour"));

            // Single covers the whole log: the second bad read and the read of the good key must
            // both have added nothing.
            var line = Assert.Single(_log.Lines);
            Assert.Contains("'SavedLevelOrcFive'", line);
            Assert.Contains("reads as absent", line);
            (store as IDisposable)?.Dispose();
            // The file goes only after its store is disposed, since an open database file cannot
            // be deleted on every platform.
            if (kind == "sqlite") File.Delete(_folder["prefs.db"]);
        }
    }

    [Fact]
    public void A_non_finite_float_still_reads_as_absent_after_the_store_is_reopened()
    {
        using (var store = new SqlitePreferenceStore(_folder["prefs.db"], _log))
        {
            store.SetFloat("SaveAllDiamond", float.PositiveInfinity);
            store.Flush();
        }
        // The first store is already disposed here; what is counted below comes from the reopened
        // one.
        _log.ClearCapture();

        using var again = new SqlitePreferenceStore(_folder["prefs.db"], _log);

        Assert.Equal(0f, again.GetFloat("SaveAllDiamond"));
        Assert.Single(_log.Lines, l => l.Contains("'SaveAllDiamond'"));
    }

    [Fact]
    public void A_key_written_again_after_its_line_is_reported_again_when_it_goes_bad_again()
    {
        var store = new MemoryPreferenceStore { Log = _log };
        store.SetFloat("Saved", float.NaN);
        store.GetFloat("Saved");
        // A usable write re-arms the report for this key. The first NaN read logs one line, the
        // read of 4 none, and the second NaN read another, hence 2.
        store.SetFloat("Saved", 4f);
        Assert.Equal(4f, store.GetFloat("Saved"));
        store.SetFloat("Saved", float.NaN);
        store.GetFloat("Saved");

        Assert.Equal(2, _log.Lines.Count(l => l.Contains("'Saved'")));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Writes_made_together_land_together_or_not_at_all(string kind)
    {
        var store = Store(kind);
        store.SetFloat("SaveAllDiamond", 100f);

        store.WriteTogether(w =>
        {
            w.SetFloat("SaveAllDiamond", 40f);
            w.SetFloat("SavedLevelDwarfOne", 1f);
            w.SetInt("Save click buttonDwarfOne 3", 1);
        });
        // The exception must reach the caller, and the 0 written before it must be undone: the
        // balance goes 100, then 40, and stays 40.
        Assert.Throws<InvalidOperationException>(() => store.WriteTogether(w =>
        {
            w.SetFloat("SaveAllDiamond", 0f);
            throw new InvalidOperationException("the purchase broke half-way");
        }));
        store.Flush();

        // Reopening makes the reads below come from the file and not from anything the first store
        // kept in memory. A memory store has no file, so it is read as it stands.
        if (store is SqlitePreferenceStore sqlite)
        {
            sqlite.Dispose();
            store = new SqlitePreferenceStore(_folder["prefs.db"], _log);
        }
        Assert.Equal(40f, store.GetFloat("SaveAllDiamond"));
        Assert.Equal(1f, store.GetFloat("SavedLevelDwarfOne"));
        Assert.Equal(1, store.GetInt("Save click buttonDwarfOne 3"));
        (store as IDisposable)?.Dispose();
    }

    [Fact]
    public void The_world_gives_a_memory_store_without_a_log_its_own()
    {
        var world = new World(new MemoryPreferenceStore());
        world.Prefs.SetInt("Coins", 9);

        // Reading an int as a float is used only to provoke a line; the value returned does not
        // matter.
        world.Prefs.GetFloat("Coins");

        Assert.Single(world.Log.Lines, l => l.Contains("'Coins'"));
    }
}
