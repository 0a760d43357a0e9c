using System.Globalization;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Shop;

namespace Lanekeep.Tools.PurchaseKill;

/// <summary>
/// Checks a store left behind by a kill: it must hold exactly the state of some whole number of
/// purchases, key for key and bit for bit, as a shop that made that many purchases in memory holds it.
/// </summary>
public sealed class StoreCheck
{
    private MemoryPreferenceStore _expected = null!;
    private PurchaseLoop _replay = null!;

    public StoreCheck() => Reset();

    /// <summary>Starts again from a store with nothing bought (a fresh store file).</summary>
    public void Reset()
    {
        _expected = new MemoryPreferenceStore();
        PurchaseLoop.Seed(_expected);
        _replay = PurchaseLoop.Open(_expected, new DebugLog(capture: false));
    }

    /// <summary>The purchases on disk, or the reason the store is not the state of a whole number of purchases.</summary>
    public (int purchases, string? fault) Check(string path)
    {
        var log = new DebugLog();
        using var store = new SqlitePreferenceStore(path, log);
        if (log.Lines.Count > 0) return (-1, "the store could not be read: " + string.Join(" ", log.Lines));

        float levels = ShopSlots.All.Sum(s => store.GetFloat(s.LevelKey));
        if (levels != MathF.Floor(levels) || levels < _replay.Purchases) return (-1, $"the levels add up to {levels}, below the {_replay.Purchases} purchases already seen");
        int purchases = (int)levels;
        while (_replay.Purchases < purchases)
            if (!_replay.BuyNext()) return (-1, $"the store holds {purchases} purchases, more than the diamonds pay for");

        var keys = store.Keys.Concat(_expected.Keys).Distinct().OrderBy(k => k, StringComparer.Ordinal);
        foreach (var key in keys)
        {
            string onDisk = Describe(store, key), inMemory = Describe(_expected, key);
            if (onDisk != inMemory) return (-1, $"after {purchases} purchases '{key}' is {onDisk} on disk but {inMemory} in a shop that made them");
        }
        return (purchases, null);
    }

    private static string Describe(IPreferenceStore store, string key) =>
        !store.HasKey(key) ? "absent"
        : store.GetInt(key, int.MinValue) is var i && i != int.MinValue ? "int " + i.ToString(CultureInfo.InvariantCulture)
        : store.GetFloat(key, float.NaN) is var f
            ? $"float {f.ToString("R", CultureInfo.InvariantCulture)} ({BitConverter.SingleToInt32Bits(f).ToString("X8", CultureInfo.InvariantCulture)})"
            : "";
}
