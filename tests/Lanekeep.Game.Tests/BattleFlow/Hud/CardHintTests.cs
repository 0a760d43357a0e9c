/*
 * Checks the line of text shown while the pointer rests on a battle card. Rest starts a level,
 * puts the pointer on the middle of a card, lets time pass and returns the hint's holder and
 * label. The tests then change the price, cooldown, tower level or pointer position in that
 * running battle and read the same label again.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tests.BattleFlow.Hud;

public class CardHintTests
{
    private static (LevelWorld Battle, Entity Holder, TextLabel Line) Rest(string card, double seconds = 0.5, Action<World>? setUp = null)
    {
        var battle = new LevelWorld(setUp: setUp);
        var box = battle.World.Ui.BoxOf(battle.Find(card))!.Value;
        battle.World.Ui.PointerMove(box.Center);
        // The hint appears only after a delay longer than 0.2 s and no longer than 0.5 s, so the
        // default wait is enough to show it.
        battle.Host.Advance(seconds);
        var holder = battle.Find("CardHint");
        return (battle, holder, holder.GetChild(0).GetComponent<TextLabel>()!);
    }

    [Theory]
    [InlineData("UnitCard1", "Footman: sends a fighter down the lane (60 health, 9 attack) · 3 coins, ready again in 3 s")]
    [InlineData("StrikeCard", "Strike: lightning on the enemy nearest your tower · 4 coins, ready again in 6 s")]
    [InlineData("HealCard", "Heal: mends your tower · 6 coins, ready again in 12 s")]
    [InlineData("BombCard", "Bomb: blasts every enemy near your tower; opens at tower level 1 · 8 coins, ready again in 10 s")]
    [InlineData("FinisherCard", "Comet: a heavy strike from the sky; opens at tower level 2 · 30 coins, ready again in 40 s")]
    [InlineData("WardCard", "Ward: guards your tower, hitting enemies for five seconds; opens at tower level 3 · 9 coins, ready again in 15 s")]
    [InlineData("LevelUpCard", "Tower level 1: opens the bomb · 10 coins, ready again in 6 s")]
    public void A_card_the_pointer_rests_on_says_what_it_does_and_costs(string card, string line)
    {
        // The tower cards locked at this level are hinted too, and their text names the level that
        // opens them.
        var (_, holder, label) = Rest(card);
        Assert.True(holder.ActiveSelf);
        Assert.Equal(line, label.Text);
    }

    [Fact]
    public void The_line_waits_for_the_pointer_to_rest_and_goes_when_it_leaves()
    {
        var (battle, holder, _) = Rest("HealCard", seconds: 0.2);
        Assert.False(holder.ActiveSelf);
        // Brings the rest to 0.5 s in all without moving the pointer, which shows the delay adds
        // up across frames.
        battle.Host.Advance(0.3);
        Assert.True(holder.ActiveSelf);
        battle.World.Ui.PointerMove(new System.Numerics.Vector2(640, 400));
        battle.Host.Advance(0.1);
        Assert.False(holder.ActiveSelf);
    }

    [Fact]
    public void A_resting_line_follows_the_cards_price_and_cooldown_and_the_card_it_rests_on()
    {
        var (battle, _, label) = Rest("HealCard");
        var heal = battle.Find("HealCard").GetComponent<Lanekeep.Game.BattleFlow.UIPlayerParams>()!;
        heal.Cost = 7;
        battle.Host.Advance(0.1);
        Assert.Equal("Heal: mends your tower · 7 coins, ready again in 12 s", label.Text);
        // With no cooldown the "ready again" part is dropped instead of reading 0 s.
        heal._timer = 0;
        battle.Host.Advance(0.1);
        Assert.Equal("Heal: mends your tower · 7 coins", label.Text);

        battle.World.Ui.PointerMove(battle.World.Ui.BoxOf(battle.Find("StrikeCard"))!.Value.Center);
        // Allows the full delay again for the new card.
        battle.Host.Advance(0.5);
        Assert.Equal("Strike: lightning on the enemy nearest your tower · 4 coins, ready again in 6 s", label.Text);
    }

    [Fact]
    public void The_level_up_card_names_what_the_next_level_opens_and_a_unit_card_the_unit_of_its_slot()
    {
        var (battle, _, label) = Rest("LevelUpCard");
        // The card names the level it would lead to, so level 2 gives the text for level 3.
        CreateMob._playerLevel = 2;
        battle.Host.Advance(0.1);
        Assert.StartsWith("Tower level 3: opens the ward and pays more coins", label.Text);

        // Starts a second battle, which resets the class-wide state, so the first is not used
        // after this. Slot 1 is set before the level loads, and its card then describes unit 2.
        var (_, _, archer) = Rest("UnitCard1", setUp: w => w.Prefs.SetInt(PreferenceKeys.Slot(1), 2));
        Assert.StartsWith("Archer:", archer.Text);
    }
}
