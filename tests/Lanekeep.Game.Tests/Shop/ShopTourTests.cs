/*
 * Runs the shop tour in its own scene and checks that it leaves the player's preferences
 * untouched. The tour starts when ShopDemo loads, spends from a separate store while time
 * advances, and hands the player's store back when another scene is loaded.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Shop;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Shop;

public class ShopTourTests
{
    [Fact]
    public void The_tour_buys_on_a_store_of_its_own_and_gives_the_players_store_back_when_it_ends()
    {
        BattleFixture.ResetClassWide();
        var player = new MemoryPreferenceStore();
        player.SetFloat("SaveAllDiamond", 12);
        var host = new HeadlessHost(new World(player));
        // Filled in by the scene callback during LoadNow, so it must not be read before that.
        ShopHandles parts = null!;
        host.World.Scenes.Register("MainMenu", _ => { });
        host.World.Scenes.Register("ShopDemo", s => parts = ShopTour.Build(s));
        host.World.Scenes.LoadNow("ShopDemo");

        host.Advance(8);
        Assert.Equal(10f, parts.Wallet._allDiamond); // 700 less four Human unlocks (400), two upgrades (50, 80), the axeman (100) and his upgrade (60)
        Assert.True(parts.Notice.PanelConfirm!.ActiveSelf);

        host.World.Scenes.LoadNow("MainMenu");
        Assert.Same(player, host.World.Prefs);
        // Compares the whole key list, so a purchase that leaked even one new key into the
        // player's store would fail.
        Assert.Equal(new[] { "SaveAllDiamond" }, player.Keys);
        Assert.Equal(12f, player.GetFloat("SaveAllDiamond"));
    }
}
