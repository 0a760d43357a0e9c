namespace Lanekeep.Game.Tests.Shop;

public class PopupTests
{
    private static (bool first, bool second) Shown(ShopWorld shop, int unit)
    {
        var holder = shop.Popups(unit);
        return (holder.GetChild(0).ActiveSelf, holder.GetChild(1).ActiveSelf);
    }

    [Fact]
    public void The_unlock_plays_no_popup_and_the_second_purchase_raises_both_popups_half_a_second_apart_for_three_and_a_half_seconds()
    {
        var shop = new ShopWorld(diamonds: 1000).Open();
        shop.Buy(3);
        shop.Host.Advance(1);
        Assert.Equal((false, false), Shown(shop, 3));

        shop.Buy(3); // this tap's frame counts 0.02 s
        Assert.Equal((true, false), Shown(shop, 3));
        float startY = shop.Popups(3).GetChild(0).Position.Y;
        shop.Host.Advance(0.5);
        Assert.Equal((true, true), Shown(shop, 3));
        Assert.True(shop.Popups(3).GetChild(0).Position.Y > startY + 20, "the first popup rises");
        shop.Host.Advance(2.9);
        Assert.Equal((true, true), Shown(shop, 3));
        shop.Host.Advance(0.1);
        Assert.Equal((false, false), Shown(shop, 3));
    }

    [Fact]
    public void An_upgrade_two_seconds_after_another_is_hidden_by_the_first_popup_run_a_second_and_a_half_after_it_appeared()
    {
        var shop = new ShopWorld(diamonds: 1000).Open();
        shop.Buy(3, times: 2);       // unlock, then the first upgrade: its popup run starts now
        shop.Host.Advance(1.98);     // 2 s after that tap
        float risen = shop.Popups(3).GetChild(0).LocalPosition.Y;
        shop.Buy(3);                 // the second upgrade restarts both popups from the bottom
        Assert.Equal((true, false), Shown(shop, 3));
        Assert.True(shop.Popups(3).GetChild(0).LocalPosition.Y < risen / 10, "the first popup starts again from the bottom");

        shop.Host.Advance(0.5);
        Assert.Equal((true, true), Shown(shop, 3));
        shop.Host.Advance(0.98);
        Assert.Equal((true, true), Shown(shop, 3));
        shop.Host.Advance(0.02);     // 3.5 s into the first run, 1.5 s after the new popups appeared: it hides both
        Assert.Equal((false, false), Shown(shop, 3));
    }
}
