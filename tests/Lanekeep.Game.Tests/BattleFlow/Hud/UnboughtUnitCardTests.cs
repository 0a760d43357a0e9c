using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.BattleFlow.Hud;

/// <summary>A battle card fields only a unit the shop and the card screen count as bought.</summary>
public class UnboughtUnitCardTests
{
    private static int PlayerUnits(World world) => world.FindComponents<CreateMob>().Count(m => m.Tag == BattleTags.Player);

    [Theory]
    [InlineData(0, 0f, false)]     // the slot's own unit, never bought
    [InlineData(0, 1f, true)]
    [InlineData(0, 0.5f, true)]    // any stored level but 0 counts as bought
    [InlineData(7, 0f, false)]     // a unit put in the slot, never bought
    [InlineData(7, 3f, true)]
    public void A_level_battle_card_fields_its_unit_only_once_it_is_bought(int storedInSlot, float unitLevel, bool fields)
    {
        int unit = storedInSlot == 0 ? 1 : storedInSlot;
        var b = new LevelWorld(setUp: w =>
        {
            w.Prefs.SetInt(PreferenceKeys.Slot(1), storedInSlot);
            w.Prefs.SetFloat(PreferenceKeys.UnitLevel(unit)!, unitLevel);
            // The slot's own unit bought too, so nothing but the unit in the slot decides.
            if (unit != 1) w.Prefs.SetFloat(PreferenceKeys.UnitLevel(1)!, 1);
        });
        var card = b.Find("UnitCard1");
        b.Host.Advance(8); // past any cooldown: only the lock can hold the card back
        b.World.Prefs.SetInt(PreferenceKeys.Coins, 100);
        b.Host.RunFrames(2);

        Assert.Equal(!fields, card.Children.First(c => c.Name == "Lock").ActiveSelf);
        Assert.Equal(fields, card.GetComponent<Button>()!.Interactable);
        int refused = 0;
        card.GetComponent<Button>()!.AddRefusedHandler(() => refused++);

        b.Press(Key.D1);
        b.World.Ui.Tap(b.World.Ui.ScreenBoxOf(card)!.Value.Center);
        b.Host.RunFrames(2);

        Assert.Equal(fields ? 1 : 0, PlayerUnits(b.World));
        Assert.Equal(fields ? 1 : 2, refused); // a bought card's second press meets its cooldown
        Assert.Equal(fields ? 100 - card.GetComponent<UIPlayerParams>()!.Cost : 100, b.World.Prefs.GetInt(PreferenceKeys.Coins));
    }

    [Fact]
    public void The_tutorial_battle_fought_before_any_purchase_keeps_its_four_cards()
    {
        BattleFixture.ResetClassWide();
        var host = new HeadlessHost(new World());
        host.World.Services.Set<IAnalytics>(new LocalAnalytics());
        GameScenes.Register(host.World);
        host.World.Scenes.LoadNow(GameScenes.Training);
        host.RunFrames(2);

        var cards = host.World.FindComponents<UIPlayerParams>().Where(c => c.playerMobNumber is >= 1 and <= 4).ToList();
        Assert.Equal(4, cards.Count);
        Assert.All(cards, c => Assert.False(c.IsUnitLocked));
        Assert.All(cards, c => Assert.False(c.LockMark!.ActiveSelf));
    }
}
