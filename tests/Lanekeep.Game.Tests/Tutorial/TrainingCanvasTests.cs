/*
 * Drives the tutorial guide through its three steps in a battle fixture and checks the dimmer, the
 * lifted card, the pointing hand and the pause toggle. Showing a step lifts its card and freezes
 * whatever listens to the toggle. Pressing that card thaws the listeners at once, and the next
 * frame puts the card back in its row and hides the hand. Steps two and three are asked for by
 * setting static flags on TrainingCanvas, which the guide picks up in the following frame.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.Tests.Tutorial;

// Frames and fixed steps of 0.02 s: the guide's first pass runs at the fixed step of 0.02 s, and step
// one's freeze, 0.05 s later, at the frame of 0.08 s.
public class TrainingCanvasTests
{
    /// <summary>
    /// About 0.533, the alpha the guide gives a dimmer that starts at 0.
    /// </summary>
    private const float Dimmed = 136f / 255f;

    [Fact]
    public void A_dimmer_at_alpha_0_is_raised_to_136_of_255_and_the_pause_toggle_emptied_before_step_one_freezes_the_battle()
    {
        var f = new BattleGuideFixture(dimmerAlpha: 0f);
        f.To(0.02);
        Assert.Equal(Dimmed, f.DimmerAlpha);
        Assert.Equal(new ColorRgba(0, 0, 0, Dimmed), f.Parts.Dimmer.GetComponent<Image>()!.Color);
        Assert.Equal(0, EventList.PauseGame.ListenerCount);
        Assert.True(f.Lifted(f.CardOne));
        // The card cools down for its first second on show: the hand waits for it.
        Assert.False(f.Hand.ActiveSelf);

        // The freeze is due at 0.02 + 0.05 = 0.07 s, between the frames at 0.06 and 0.08, so the
        // two checks close in on it. This listener joins after the toggle was emptied and is
        // frozen; the early one was dropped by the emptying and counts no flip.
        var unit = f.NewListener();
        f.To(0.06);
        Assert.False(unit.Frozen);
        f.To(0.08);
        Assert.True(unit.Frozen);
        Assert.Equal(0, f.EarlyListener.Flips);
    }

    /// <summary>
    /// The early listener tells the two cases apart: here it is still on the toggle when step one
    /// freezes the battle, so it freezes too.
    /// </summary>
    [Fact]
    public void A_dimmer_that_starts_above_0_is_neither_raised_nor_does_it_empty_the_pause_toggle()
    {
        var f = new BattleGuideFixture(dimmerAlpha: 0.3f);
        f.To(0.08);
        Assert.Equal(0.3f, f.DimmerAlpha);
        Assert.True(f.EarlyListener.Frozen);
        Assert.True(f.Lifted(f.CardOne));
    }

    [Fact]
    public void While_step_one_is_shown_the_first_card_cools_down_for_1_s_and_once_pressed_for_20_s()
    {
        var f = new BattleGuideFixture();
        f.To(0.02);
        Assert.Equal(1f, f.FirstCard._timer);
        Assert.Equal(1f, f.FirstCard._activeTimer);
        var unit = f.NewListener();

        // Halfway through the 1 s cooldown the press is ignored: nothing is recorded and the hand
        // stays hidden.
        f.To(0.5);
        f.Press(f.CardOne);
        Assert.Empty(f.Presses);

        Assert.False(f.Hand.ActiveSelf);
        f.To(1.0);
        Assert.True(f.Hand.ActiveSelf);
        Assert.Equal(f.CentreOf(f.CardOne), f.HandAt);
        f.Press(f.CardOne);
        Assert.Equal(new[] { "CardOne" }, f.Presses);
        Assert.False(unit.Frozen);

        f.Host.RunFrames(1);
        Assert.False(f.Lifted(f.CardOne));
        Assert.Equal(f.Row, f.CardOne.Parent);
        Assert.Equal(20f, f.FirstCard._timer);
        // A frame has already run since the press, so the time left is a little under the full 20
        // s.
        Assert.True(f.FirstCard._activeTimer > 19.9f);
        Assert.Equal(0f, f.DimmerAlpha);
        Assert.False(f.Hand.ActiveSelf);
        Assert.Equal(f.Parts.HandHome, f.Hand.Parent);

        // The cooldown length stays 20 s: the next press restarts it from 20.
        f.To(22);
        f.Press(f.CardOne);
        f.Host.RunFrames(1);
        Assert.Equal(20f, f.FirstCard._timer);
    }

    [Fact]
    public void Pressing_a_guided_card_outside_its_step_is_an_ordinary_press_that_leaves_the_battle_running()
    {
        var f = new BattleGuideFixture();
        f.To(1.0);
        f.Press(f.CardOne);
        // The first press at 1 s started a 20 s cooldown, over at 21 s, so at 25 s the card can be
        // pressed again.
        f.To(25);
        var unit = f.NewListener();

        f.Press(f.CardOne);
        Assert.False(unit.Frozen);
        Assert.False(f.Guide.isCompleteOne);
        f.Press(f.CardTwo);
        Assert.False(unit.Frozen);
        Assert.False(f.Guide.isCompleteTwo);
        f.Host.RunFrames(2);

        Assert.Equal(new[] { "CardOne", "CardOne", "CardTwo" }, f.Presses);
        Assert.Equal(0, unit.Flips);
        Assert.Equal(20f, f.FirstCard._timer);
    }

    [Fact]
    public void While_a_step_is_shown_the_controls_under_the_dimmer_take_no_press()
    {
        var f = new BattleGuideFixture();
        f.To(0.1);
        f.Press(f.CardTwo);
        f.Press(f.CardThree);
        Assert.Empty(f.Presses);
    }

    /// <summary>
    /// The static flag plays the part of the finishing blow. Setting it a second time must work as
    /// the first did, so putting step two away may not mark it as done for good.
    /// </summary>
    [Fact]
    public void Every_finishing_blow_after_step_two_was_put_away_shows_step_two_again()
    {
        var f = new BattleGuideFixture();
        f.To(1.0);
        f.Press(f.CardOne);
        var unit = f.NewListener();
        int shown = 0;

        for (int blow = 0; blow < 2; blow++)
        {
            TrainingCanvas.isStartTwo = true;
            f.Host.RunFrames(1);
            Assert.True(f.Lifted(f.CardTwo));
            Assert.True(unit.Frozen);
            Assert.Equal(Dimmed, f.DimmerAlpha);
            Assert.Equal(f.CentreOf(f.CardTwo), f.HandAt);
            shown++;

            f.Press(f.CardTwo);
            Assert.False(unit.Frozen);
            f.Host.RunFrames(1);
            Assert.False(f.Lifted(f.CardTwo));
            Assert.Equal(0f, f.DimmerAlpha);
            Assert.False(f.Hand.ActiveSelf);
        }
        Assert.Equal(2, shown);
        // Each round flips the listener twice, once to freeze and once to thaw: 2 rounds make 4
        // flips.
        Assert.Equal(4, unit.Flips);
    }

    [Fact]
    public void Step_three_points_at_child_1_of_its_controls_parent_and_step_one_is_due_again_2_s_after_it_was_put_away()
    {
        var f = new BattleGuideFixture();
        f.To(1.0);
        f.Press(f.CardOne);
        f.Host.RunFrames(1);
        var unit = f.NewListener();
        // The hand's target is the card's centre moved by the fixture's offset, so a hand placed
        // on the card itself would fail here.
        var spot = f.CentreOf(f.CardThree) + BattleGuideFixture.SpotOffset;

        TrainingCanvas.isStartThree = true;
        f.Host.RunFrames(1);
        Assert.True(f.Lifted(f.CardThree));
        Assert.Equal(spot, f.HandAt);
        Assert.True(f.Hand.ActiveSelf);

        f.Press(f.CardThree);
        f.Host.RunFrames(1);
        double putAway = f.Host.Time;
        Assert.Equal(f.Holder, f.CardThree.Parent);
        Assert.Equal(0, f.CardThree.SiblingIndex);
        Assert.False(f.Hand.ActiveSelf);

        // One frame before the 2 s are up the card is still in its row, and one frame after them
        // it is lifted, with its short 1 s cooldown back in force.
        f.To(putAway + 1.98);
        Assert.False(f.Lifted(f.CardOne));
        f.To(putAway + 2.02);
        Assert.True(f.Lifted(f.CardOne));
        Assert.Equal(1f, f.FirstCard._timer);

        // Shown again, step one still freezes what listens to the toggle: it is emptied once per battle.
        Assert.False(unit.Frozen);
        // Step one's freeze again comes 0.05 s after it is shown, so the listener is still running
        // at 2.02 s and frozen by 2.1 s.
        f.To(putAway + 2.1);
        Assert.True(unit.Frozen);
    }

    [Fact]
    public void A_lifted_card_keeps_its_place_and_size_on_the_screen_even_in_a_scaled_row_and_goes_back_as_it_was()
    {
        var f = new BattleGuideFixture();
        // In a row scaled by 1.3, a card moved to another parent with its local scale unchanged
        // could change size on the screen. Comparing the screen boxes catches that.
        f.Row.LocalScale = new System.Numerics.Vector3(1.3f, 1.3f, 1);
        var before = f.World.Ui.ScreenBoxOf(f.CardOne)!.Value;

        f.To(0.1);
        Assert.True(f.Lifted(f.CardOne));
        var lifted = f.World.Ui.ScreenBoxOf(f.CardOne)!.Value;
        Assert.Equal(before.X, lifted.X, 2);
        Assert.Equal(before.Y, lifted.Y, 2);
        Assert.Equal(before.W, lifted.W, 2);
        Assert.Equal(before.H, lifted.H, 2);

        f.To(1.0);
        f.Press(f.CardOne);
        f.Host.RunFrames(1);
        Assert.Equal(0, f.CardOne.SiblingIndex);
        // Scaling up and back may leave a rounding error, so 1 is checked to four decimals.
        Assert.Equal(1f, f.CardOne.LocalScale.X, 4);
        Assert.Equal(before.W, f.World.Ui.ScreenBoxOf(f.CardOne)!.Value.W, 2);
    }
}
