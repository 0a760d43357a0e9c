/*
 * Checks what the shop writes to its preferences and what a later visit makes of it. Most tests
 * use an in-memory store and call Open again to stand for a new visit; the last uses a SQLite file
 * and a second store on the same path. Odd stored data, such as missing keys, NaN or a negative
 * price, is written before the shop opens, since that is when it is loaded.
 */
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Shop;

namespace Lanekeep.Game.Tests.Shop;

public sealed class ShopSaveTests : IDisposable
{
    /// <summary>
    /// A folder name of its own per test instance keeps database files apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanekeep-shop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that does not exist would throw, and most tests here never touch the
        // disk.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void After_the_first_purchase_all_shop_keys_are_stored_and_a_new_visit_brings_them_back()
    {
        var shop = new ShopWorld(diamonds: 465).Open();
        shop.Buy(1, times: 2);
        shop.Buy(2);

        var keys = ((MemoryPreferenceStore)shop.Prefs).Keys.ToHashSet();
        // The first argument is the superset, so other stored keys are allowed but none of the
        // shop's may be missing.
        Assert.Subset(keys, ShopSlots.All.SelectMany(s => new[] { s.PriceKey, s.LevelKey }).Append("SaveAllDiamond").ToHashSet());
        Assert.Contains("Game data saved!", shop.World.Log.Lines);

        shop.Open();

        Assert.Contains("Game data loaded!", shop.World.Log.Lines);
        // 465 less 100 and 50 for unit 1 and 100 for unit 2 leaves 215.
        Assert.Equal(215f, shop.Balance);
        Assert.Equal((2f, 75f, false), (shop.Level(1), shop.Price(1), shop.Locked(1)));
        Assert.Equal((1f, 60f, false), (shop.Level(2), shop.Price(2), shop.Locked(2)));
        Assert.Equal((0f, 100f, true), (shop.Level(3), shop.Price(3), shop.Locked(3)));
        Assert.Equal(("75", "2"), (shop.PriceText(1), shop.LevelText(1)));
        Assert.Equal("215", shop.Parts.Wallet._allDiamondText!.Text);
    }

    [Fact]
    public void A_unit_first_bought_after_a_new_visit_still_moves_to_the_base_price_the_shop_was_built_with()
    {
        var shop = new ShopWorld(diamonds: 465).Open();
        shop.Buy(1); // stores all twenty prices: 100 for every unit still locked
        shop.Open();

        // The stored 100s are prices on show, not base prices; if loading overwrote the bases,
        // unit 2 would stay at 100 after its unlock instead of moving to 60.
        Assert.Equal(new[] { 50f, 60f, 80f, 70f, 110f }, shop.Parts.Prices[ShopSlots.Human].BasePrices);
        shop.Buy(2);
        shop.Buy(1);

        Assert.Equal(60f, shop.Price(2));
        Assert.Equal(75f, shop.Price(1));
    }

    [Fact]
    public void Level_keys_without_any_price_key_are_not_loaded()
    {
        var shop = new ShopWorld();
        shop.Prefs.SetFloat("SavedLevelHumanThree", 4);
        shop.Open();

        Assert.Contains("There is no save data!", shop.World.Log.Lines);
        Assert.Equal("0", shop.LevelText(3));
        Assert.False(shop.Locked(3)); // the price list reads the stored level itself
        Assert.Equal(80f, shop.Price(3));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-40f)]
    [InlineData(0f)]
    [InlineData(null)] // one of the twenty missing
    public void A_stored_price_that_is_no_price_is_logged_and_the_shop_keeps_its_own(float? stored)
    {
        var shop = new ShopWorld(diamonds: 200);
        // Unit 1 is skipped so that its price key exists only when the row supplies one; the null
        // row leaves it missing.
        foreach (var slot in ShopSlots.All.Skip(1)) shop.Prefs.SetFloat(slot.PriceKey, 100);
        shop.Prefs.SetFloat("SavedLevelHumanOne", 2);
        if (stored is float price) shop.Prefs.SetFloat("SavedHumanOne", price);
        shop.Open();

        // The fallback is the base price of 50, although the stored level of 2 would normally go
        // with 75.
        Assert.Equal(50f, shop.Price(1));
        Assert.Contains(shop.World.Log.Lines, l => l.StartsWith("Stored price SavedHumanOne is", StringComparison.Ordinal));
        shop.Buy(1);
        Assert.Equal(150f, shop.Balance);
    }

    [Fact]
    public void A_stored_balance_that_is_no_number_is_logged_and_buys_nothing()
    {
        var shop = new ShopWorld(diamonds: float.NaN).Open();

        Assert.Equal(0f, shop.Balance);
        Assert.Contains(shop.World.Log.Lines, l => l.StartsWith("Preference 'SaveAllDiamond' holds NaN", StringComparison.Ordinal));
        // The unusable balance counts as 0, so the tap is refused and the level stays at 0.
        shop.Buy(1);
        Assert.Equal(0f, shop.Level(1));
    }

    [Fact]
    public void A_purchase_is_on_disk_as_soon_as_it_is_made()
    {
        string path = Path.Combine(_folder, "prefs.db");
        var log = new DebugLog();
        var first = new SqlitePreferenceStore(path, log);
        var shop = new ShopWorld(first, diamonds: 465).Open();
        // Flushing the starting data first leaves the two purchases as the only writes whose
        // arrival on disk is in question.
        first.Flush();
        shop.Buy(6, times: 2);

        // No flush, no close: the game could have stopped here.
        using var reopened = new SqlitePreferenceStore(path, log);
        // The unlock costs 100 and the upgrade 60, so 465 becomes 305 and the next price is 60 ×
        // 1.5 = 90.
        Assert.Equal(2f, reopened.GetFloat("SavedLevelDwarfOne"));
        Assert.Equal(90f, reopened.GetFloat("SavedDwarfOne"));
        Assert.Equal(305f, reopened.GetFloat(PreferenceKeys.Diamonds));
        Assert.Equal(1, reopened.GetInt("Save click buttonDwarfOne 1"));
        first.Dispose();
    }
}
