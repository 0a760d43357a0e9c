using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Shop;
using Lanekeep.Tests;
using Lanekeep.Tools.Balance;

namespace Lanekeep.Sim.Tests;

/// <summary>The upgrades the balance report assumes, bought in the game's own shop by a player who wins every level once.</summary>
public class UpgradePlanShopTests
{
    [Fact]
    public void A_player_who_wins_every_level_once_can_buy_in_the_shop_the_upgrades_the_report_assumes_before_each_level()
    {
        var host = new HeadlessHost(new World().FailOnLoggedException());
        var prefs = host.World.Prefs;
        ShopHandles parts = null!;
        host.World.Scenes.Register("Shop", s => parts = ShopScene.Build(s));
        prefs.SetFloat(PreferenceKeys.Diamonds, 465 + 50); // the start and the tutorial win

        void Buy(int unit)
        {
            var slot = ShopSlots.OfUnitNumber(unit);
            float before = parts.Levels.LevelOf(slot);
            parts.PurchaseButton(slot).Click();
            Assert.True(parts.Levels.LevelOf(slot) == before + 1, $"unit {unit} could not be bought with {parts.Wallet._allDiamond} diamonds");
        }

        host.World.Scenes.LoadNow("Shop");
        host.RunFrames(1);
        for (int unit = 1; unit <= 4; unit++) Buy(unit); // the tutorial shop

        for (int level = 1; level <= 20; level++)
        {
            if (level > 1) prefs.SetFloat(PreferenceKeys.Diamonds, prefs.GetFloat(PreferenceKeys.Diamonds) + 50);
            host.World.Scenes.LoadNow("Shop");
            host.RunFrames(1);
            foreach (var (unit, wanted) in UpgradePlan.LevelsBefore(level))
                while (parts.Levels.LevelOf(ShopSlots.OfUnitNumber(unit)) < wanted) Buy(unit);
        }

        // Worked out by hand from the prices: Footman 50, 75; Archer 60, 90, 135; Knight 80, 120, 180; Cleric 70, 105.
        Assert.Equal(new[] { (1, 1), (2, 1), (3, 2), (4, 1) }, UpgradePlan.LevelsBefore(1));
        Assert.Equal(new[] { (1, 3), (2, 4), (3, 4), (4, 3) }, UpgradePlan.LevelsBefore(20));
        Assert.Equal(100f, prefs.GetFloat(PreferenceKeys.Diamonds)); // 1065 paid before level 20, 965 spent
    }
}
