/*
 * Drives purchases through a ShopWorld, which opens a shop, taps a unit's button and reads back
 * prices, levels, locks and the balance. The tests follow a price from the unlock through later
 * upgrades, then look at the edges: a balance equal to the price, just under it, or topped up
 * after a refusal. Where it matters they compare the stored preferences as well as the open shop,
 * because a purchase has to change both.
 */
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Shop;

namespace Lanekeep.Game.Tests.Shop;

public class PurchaseTests
{
    [Fact]
    public void A_fresh_install_shows_every_unit_at_100_under_its_lock_and_has_no_save_data()
    {
        var shop = new ShopWorld().Open();

        // Units are numbered from 1 to 20 across the races, so this loop covers the whole shop.
        for (int n = 1; n <= 20; n++)
        {
            Assert.Equal(100f, shop.Price(n));
            Assert.True(shop.Locked(n), $"unit {n} should be locked");
            Assert.Equal(0f, shop.Level(n));
        }
        Assert.Equal("100", shop.PriceText(1));
        Assert.Equal("0", shop.LevelText(1));
        Assert.Contains("There is no save data!", shop.World.Log.Lines);
        Assert.Equal(0f, shop.Balance); // the scene's balance: no stored one
        Assert.Equal("0", shop.Parts.Wallet._allDiamondText!.Text);
    }

    /// <summary>
    /// Four purchases end at level 4 with a fifth price on show. For B 90 the player pays 100 + 90
    /// + 135 + 202.5 = 527.5, leaving 4472.5, and 202.5 × 1.5 = 303.75 comes next.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 100f, 50f, 75f, 112.5f }, "168.75")]    // Human One: B 50
    [InlineData(8, new[] { 100f, 90f, 135f, 202.5f }, "303.75")]   // Dwarf Three: B 90
    [InlineData(20, new[] { 100f, 130f, 195f, 292.5f }, "438.75")] // Orc Five: B 130
    public void Each_purchase_pays_the_price_on_show_unlock_first_then_the_base_then_half_as_much_again(int unit, float[] paid, string priceAfter)
    {
        // Units 8 and 20 sit behind race tabs that can be blocked, so the tabs are opened first;
        // 5000 covers the dearest row, 717.5.
        var shop = new ShopWorld(diamonds: 5000).WithAllTabsOpen().Open();
        float balance = 5000;
        for (int k = 0; k < paid.Length; k++)
        {
            Assert.Equal(paid[k], shop.Price(unit));
            shop.Buy(unit);
            balance -= paid[k];
            Assert.Equal(balance, shop.Balance);
            Assert.Equal(k + 1f, shop.Level(unit));
            Assert.False(shop.Locked(unit));
        }
        Assert.Equal(priceAfter, shop.PriceText(unit));
        Assert.Equal("4", shop.LevelText(unit));
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.Parts.Wallet._allDiamondText!.Text);
    }

    [Fact]
    public void A_balance_exactly_equal_to_the_price_buys_the_unit_and_leaves_nothing()
    {
        var shop = new ShopWorld(diamonds: 100).Open();

        shop.Buy(6);

        Assert.Equal(0f, shop.Balance);
        Assert.Equal(1f, shop.Level(6));
        // The store is read as well as the wallet, so a purchase that only changed the open shop
        // would fail here.
        Assert.Equal(0f, shop.Prefs.GetFloat(PreferenceKeys.Diamonds));
        Assert.Equal(1f, shop.Prefs.GetFloat("SavedLevelDwarfOne"));
        Assert.False(shop.NoticeShown);
    }

    [Fact]
    public void A_refused_tap_changes_no_stored_state_and_tells_the_player_then_a_tap_with_enough_diamonds_buys()
    {
        var shop = new ShopWorld(diamonds: 99.5f).Open();
        // Taken after opening and before the tap, so a difference later can only come from the
        // refusal or from closing the notice.
        var before = shop.StoreSnapshot();

        shop.Buy(1);

        var controller = (ControllerPriceHuman)shop.Parts.Controllers[ShopSlots.Human];
        Assert.True(controller.CheckDiamondHumanOne);
        Assert.Contains("Не хватает рубинов", shop.World.Log.Lines);
        Assert.Equal(before, shop.StoreSnapshot());
        Assert.Equal(0f, shop.Level(1));
        Assert.Equal(100f, shop.Price(1));
        Assert.True(shop.Locked(1));
        Assert.True(shop.NoticeShown);
        Assert.Contains("costs 100 diamonds; you have 99.5", shop.Parts.Feedback.NoticeLine!.Text);
        Assert.DoesNotContain(shop.Audio.Events, e => e.Clip == "purchase");
        Assert.Contains(shop.Audio.Events, e => e.Kind == "oneshot" && e.Clip == "denied");

        shop.Tap(shop.Parts.Notice._buttonCansel!.Entity);
        Assert.False(shop.NoticeShown);
        Assert.Equal(before, shop.StoreSnapshot());

        // Only the open wallet is raised, not the store, so the purchase must be judged by the
        // live balance: 150 - 100 = 50.
        shop.Parts.Wallet._allDiamond = 150; // diamonds won meanwhile
        shop.Buy(1);

        Assert.False(controller.CheckDiamondHumanOne);
        Assert.Equal(1f, shop.Level(1));
        Assert.Equal(50f, shop.Balance);
        Assert.Contains(shop.Audio.Events, e => e.Kind == "oneshot" && e.Clip == "purchase");
        // The count is still one after the successful tap, so buying did not log a refusal again.
        Assert.Equal(1, shop.World.Log.Lines.Count(l => l == "Не хватает рубинов"));
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 99.9 is short of the price of 100, while
    /// exactly 100 is enough.
    /// </summary>
    [Theory]
    [InlineData(99.9f, true)]
    [InlineData(100f, false)]
    public void A_purchase_button_looks_out_of_reach_only_while_its_price_is_above_the_balance(float diamonds, bool looksShort)
    {
        var shop = new ShopWorld(diamonds: diamonds).Open();
        shop.Host.RunFrames(1);

        var look = shop.Parts.PurchaseButton(ShopWorld.Slot(1)).Entity.GetComponent<AffordableLook>()!;
        Assert.Equal(looksShort, look.LooksShort);
        Assert.Equal(looksShort ? AffordableLook.ShortFace : Lanekeep.Engine.Core.ColorRgba.White, look.Face!.Color);
        // The button stays tappable even when it looks short, which is what lets a refused tap
        // reach the notice.
        Assert.True(shop.Parts.PurchaseButton(ShopWorld.Slot(1)).Interactable);
    }

    [Fact]
    public void A_unit_bought_once_unlocks_its_battle_card_and_the_caption_turns_to_upgrade()
    {
        var shop = new ShopWorld(diamonds: 500).Open();
        shop.Buy(2);
        // A frame runs after the purchase before the caption is read.
        shop.Host.RunFrames(1);

        var caption = shop.Card(2).GetChild(ShopScene.PurchaseChild).FindChild("Caption")!.GetComponent<Lanekeep.Engine.Ui.TextLabel>()!;
        Assert.Equal(UnitCardStats.UpgradeCaption, caption.Text);
        Assert.Equal(1f, shop.Prefs.GetFloat(PreferenceKeys.UnitLevel(2)!));
    }
}
