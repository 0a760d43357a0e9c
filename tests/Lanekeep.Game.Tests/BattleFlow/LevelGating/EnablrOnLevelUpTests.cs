/*
 * Checks the gate that keeps a battle card locked until the tower reaches a required level, and
 * blocks it while there is no enemy to aim at. GatedCard builds the card and its gate on a
 * BattleFixture world. Tests then set the static CreateMob._playerLevel or record an enemy, and
 * run frames before reading the lock, the button and the no-target mark. Cards requiring level 3
 * count as top level and need no target.
 */
using Lanekeep.Game.Battle;
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.Tests.BattleFlow.LevelGating;

public class EnablrOnLevelUpTests
{
    [Fact]
    public void Activation_hides_the_card_face()
    {
        var f = BattleFixture.Create();
        var card = GatedCard.Build(f, requiredLevel: 2);

        Assert.False(card.Face.ActiveSelf);
        Assert.False(card.Child(1).ActiveSelf);
        Assert.False(card.Child(2).ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Card_unlocks_at_the_first_fixed_step_at_its_required_level_and_stays_open(int required)
    {
        var f = BattleFixture.Create();
        var card = GatedCard.Build(f, required);

        // For a required level of 0 this loop runs no times, and the card must open on its first
        // frame. For 2 it checks that levels 0 and 1 both keep it locked.
        for (int level = 0; level < required; level++)
        {
            CreateMob._playerLevel = level;
            f.Frame();
            Assert.False(card.Gate._isOpen);
            Assert.False(card.Button!.Enabled);
            Assert.False(card.LooksUnlocked);
        }

        CreateMob._playerLevel = required;
        f.Frame();
        Assert.True(card.Gate._isOpen);
        Assert.True(card.Button!.Enabled);
        Assert.True(card.LooksUnlocked);

        // Dropping the level below the requirement shows that opening is one-way: the gate does
        // not lock again.
        CreateMob._playerLevel = 0;
        f.Frame();
        Assert.True(card.Button.Enabled);
    }

    [Fact]
    public void A_card_without_a_button_never_unlocks()
    {
        var f = BattleFixture.Create();
        var card = GatedCard.Build(f, requiredLevel: 0, button: false);

        // Level 0 is met from the start, so only the missing button can be what keeps this card
        // locked through half a second.
        f.Advance(0.5);

        Assert.False(card.Gate._isOpen);
        Assert.True(card.Lock.ActiveSelf);
    }

    [Fact]
    public void Without_a_target_an_unlocked_card_is_blocked_and_marked_until_an_enemy_is_recorded()
    {
        var f = BattleFixture.Create();
        var card = GatedCard.Build(f, requiredLevel: 0, withCard: true);

        f.Advance(0.2);
        Assert.False(card.Button!.Interactable);
        Assert.True(card.NoTargetMark.ActiveSelf);

        // Recording an enemy both clears the mark and frees the button, within one frame.
        var enemy = GatedCard.RecordEnemy(f);
        f.Frame();
        Assert.False(card.NoTargetMark.ActiveSelf);
        Assert.True(card.Button.Interactable);

        // A destroyed enemy counts as none.
        f.World.Destroy(enemy.Entity);
        f.Frame(2);
        Assert.False(card.Button.Interactable);
        Assert.True(card.NoTargetMark.ActiveSelf);
    }

    [Fact]
    public void A_locked_card_or_a_covered_face_hides_the_no_target_mark()
    {
        var f = BattleFixture.Create();
        var locked = GatedCard.Build(f, requiredLevel: 2);
        var open = GatedCard.Build(f, requiredLevel: 0);
        // Activates the face's first child, which stands for a covered card. The mark gives way to
        // it, yet the button stays blocked because there is still no target.
        open.Face.GetChild(0).SetActive(true);

        f.Advance(0.2);

        Assert.False(locked.NoTargetMark.ActiveSelf);
        Assert.False(open.NoTargetMark.ActiveSelf);
        Assert.False(open.Button!.Interactable);
    }

    /// <summary>
    /// Being told depends on a target or on level 3, not on the lock, while the mark needs an open,
    /// lower-level card with no enemy. So level 2 with an enemy is told while locked, and level 0
    /// without one shows the mark and tells nothing.
    /// </summary>
    [Theory]
    [InlineData(3, false, true, false)]   // a top-level card needs no target
    [InlineData(2, false, false, false)]  // still locked: the lock hides the mark
    [InlineData(2, true, true, false)]    // told even while locked
    [InlineData(0, false, false, true)]   // open without a target: the mark shows, nothing told
    [InlineData(0, true, true, false)]
    public void Tutorial_is_told_once_an_enemy_is_in_reach_or_at_once_for_a_top_level_card(int required, bool enemy, bool told, bool markShown)
    {
        var f = BattleFixture.Create();
        var card = GatedCard.Build(f, required, tutorial: true);
        if (enemy) GatedCard.RecordEnemy(f);

        f.Frame();

        Assert.Equal(told, TrainingCanvas.isStartThree);
        Assert.Equal(!told, card.Gate.isTeacherLevel); // cleared once told
        Assert.Equal(markShown, card.NoTargetMark.ActiveSelf);
    }

    [Fact]
    public void A_top_level_card_never_shows_the_no_target_mark()
    {
        var f = BattleFixture.Create();
        var card = GatedCard.Build(f, requiredLevel: 3, withCard: true);
        // The level is set after the card is built, so the gate opens during the frames that
        // follow. No enemy is recorded, which would block a lower-level card.
        CreateMob._playerLevel = 3;

        f.Advance(0.5);

        Assert.True(card.Gate._isOpen);
        Assert.False(card.NoTargetMark.ActiveSelf);
        Assert.True(card.Button!.Interactable);
    }

    /// <summary>
    /// The card and its gate both affect the button, so the order in which they update could leave
    /// it pressable for a moment. Both orders are tried.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ready_card_without_a_target_is_never_pressable_whatever_the_component_order(bool gateFirst)
    {
        var f = BattleFixture.Create();
        var card = GatedCard.Build(f, requiredLevel: 0, withCard: true, gateFirst: gateFirst);

        // Taps in each of thirty frames, so a button left open in even one of them would be
        // counted as a press.
        for (int i = 0; i < 30; i++)
        {
            f.World.Ui.Tap(GatedCard.Centre);
            f.Frame();
        }
        Assert.Equal(0, card.Presses);

        // With a target the same tap counts once, which proves that the taps above did land on the
        // card and were refused.
        GatedCard.RecordEnemy(f);
        f.Frame();
        f.World.Ui.Tap(GatedCard.Centre);
        f.Frame();
        Assert.Equal(1, card.Presses);
    }
}
