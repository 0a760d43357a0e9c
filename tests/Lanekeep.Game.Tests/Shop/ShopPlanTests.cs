using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tests.Shop;

public class ShopPlanTests
{
    [Fact]
    public void A_player_who_wins_every_level_once_can_buy_the_plan_in_the_shop_as_it_goes()
    {
        var shop = new ShopWorld(diamonds: 465).WithAllTabsOpen();
        int won = -1;
        foreach (var step in ShopPlan.OnceThrough)
        {
            // The first wins up to this step, each paying 50 into the stored balance.
            for (; won < step.AfterLevel; won++)
                shop.Prefs.SetFloat(PreferenceKeys.Diamonds, shop.Prefs.GetFloat(PreferenceKeys.Diamonds) + 50);
            shop.Open();
            foreach (var unit in step.Units)
            {
                float level = shop.Level(unit);
                shop.Buy(unit);
                Assert.True(shop.Level(unit) == level + 1, $"after level {step.AfterLevel} unit {unit} could not be bought with {shop.Balance} diamonds");
            }
        }
        for (; won < 20; won++) shop.Prefs.SetFloat(PreferenceKeys.Diamonds, shop.Prefs.GetFloat(PreferenceKeys.Diamonds) + 50);

        // 465 + 21 first wins × 50 = 1515 earned; nine unlocks (900) and eight upgrades
        // (50 + 80 + 60 + 70 + 75 + 60 + 60 + 110 = 565) spent: 50 left for the next unit.
        Assert.Equal(50f, shop.Prefs.GetFloat(PreferenceKeys.Diamonds));
    }
}
