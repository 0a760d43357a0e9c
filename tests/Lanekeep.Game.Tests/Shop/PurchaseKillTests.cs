/*
 * Runs the kill tool and its checker against database files in a temporary folder. One test
 * expects a run of killed children to leave no faults. The other damages a store by hand and
 * expects the checker to notice, which shows that a clean result means something.
 */
using Lanekeep.Tools.PurchaseKill;

namespace Lanekeep.Game.Tests.Shop;

/// <summary>A short run of the kill tool: a purchasing child process killed mid-loop, the saves checked after each kill.</summary>
public sealed class PurchaseKillTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test, so the new GUID gives each test its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanekeep-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_child_killed_in_the_middle_of_its_purchases_leaves_the_state_of_a_whole_number_of_them()
    {
        var figures = KillRun.Run(_folder, cycles: 6, seed: 5, killAfterPurchases: 40);

        Assert.True(figures.FaultLines.Count == 0, string.Join("\n", figures.FaultLines));
        // Without this lower bound, a run that checked no purchases would also report no faults
        // and pass.
        Assert.True(figures.PurchasesChecked >= 6, $"only {figures.PurchasesChecked} purchases were made");
    }

    [Fact]
    public void The_check_finds_a_store_whose_charge_has_no_level()
    {
        string path = Path.Combine(_folder, "mixed.db");
        Directory.CreateDirectory(_folder);
        using (var store = new Lanekeep.Engine.Storage.SqlitePreferenceStore(path, new Lanekeep.Engine.Diagnostics.DebugLog()))
        {
            PurchaseLoop.Seed(store);
            var loop = PurchaseLoop.Open(store, new Lanekeep.Engine.Diagnostics.DebugLog());
            loop.BuyNext();
            loop.BuyNext();
            store.SetFloat("SaveAllDiamond", store.GetFloat("SaveAllDiamond") - 50); // a third charge without its level
            // The store is flushed and then disposed at the end of the block, before the checker
            // opens the same path.
            store.Flush();
        }

        var (_, fault) = new StoreCheck().Check(path);

        // The gap of 50 is the amount taken above; the hex figures are the bit patterns of the two
        // floats.
        Assert.Equal("after 2 purchases 'SaveAllDiamond' is float 9999750 (4B189586) on disk but float 9999800 (4B1895B8) in a shop that made them", fault);
    }
}
