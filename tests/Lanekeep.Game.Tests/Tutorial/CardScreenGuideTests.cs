/*
 * Drives the card screen's lesson and its sliding menu on a small screen of four slots, a last
 * control and a menu of five units. Open wires the buttons to the guide and the slide, so most
 * tests act through presses and frames, and a few call the components directly to reach one step
 * or moment. The stored stage picks the behaviour: at 3 the menu stays put and the lesson runs,
 * while at the other stages tested the menu slides in. Completed steps are flags the guide reads
 * on a later pass, so a frame has to run between an action and its check.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.Tests.Tutorial;

public class CardScreenGuideTests
{
    private static readonly string[] Steps = { "Slot1", "Slot2", "Slot3", "Slot4", "Done" };
    private const float MenuY = -150;

    private sealed record Screen(GuideScreen F, TrainingPlayerCards Guide, CardsMenuAnimation Slide)
    {
        public Entity Menu => F["Menu"];
    }

    /// <summary>
    /// The build callback runs inside f.Open, because the scene is loaded at once; that is why
    /// guide and slide are set by the time the Screen is returned. No frame has run yet, so a test
    /// can still look at the state right after loading.
    /// </summary>
    private static Screen Open(int stage, double frameSeconds = 0.02)
    {
        var f = new GuideScreen(stage, frameSeconds);
        TrainingPlayerCards guide = null!;
        CardsMenuAnimation slide = null!;
        f.Open((s, _) =>
        {
            // Slots stand 150 apart at x = -450, -300, -150 and 0. The units below are placed
            // relative to the menu, from -400 to 400, and so travel with it.
            for (int k = 0; k < 4; k++) s.Control(Steps[k], new Vector2(-450 + 150 * k, 200));
            s.Control("Done", new Vector2(500, 200));
            var menu = s.Node("Menu", new Vector2(0, MenuY), new Vector2(1000, 200));
            for (int u = 1; u <= 5; u++) s.Control("Unit" + u, new Vector2(-400 + 200 * (u - 1), 0), menu, new Vector2(150, 150));
            slide = menu.AddComponent(new CardsMenuAnimation());
            guide = s.Parts.Guide.AddComponent(new TrainingPlayerCards
            {
                ButtomOne = s["Slot1"], ButtomTwo = s["Slot2"], ButtomThree = s["Slot3"], ButtomFour = s["Slot4"], ButtomFive = s["Done"],
                CardMenu = menu, BlackBackgraund = s.Parts.Dimmer, TeacherHand = s.Parts.Hand,
            });
            // Control has already bound a recorder to each button; these bindings come on top of
            // it, so one press both lands in Presses and moves the lesson.
            s["Slot1"].GetComponent<Button>()!.Bind(guide, g => g.CompliteOne());
            s["Slot2"].GetComponent<Button>()!.Bind(guide, g => g.CompliteTwo());
            s["Slot3"].GetComponent<Button>()!.Bind(guide, g => g.CompliteFhree());
            s["Slot4"].GetComponent<Button>()!.Bind(guide, g => g.CompliteFour());
            s["Done"].GetComponent<Button>()!.Bind(slide, m => m.EndAnimation());
            for (int u = 1; u <= 5; u++) s["Unit" + u].GetComponent<Button>()!.Bind(guide, g => g.CharacterComplite());
        }, GuideMoves.DimStep);
        return new Screen(f, guide, slide);
    }

    [Fact]
    public void At_stage_3_the_menu_stays_in_place_and_the_lesson_walks_four_slots_each_followed_by_a_unit_choice_to_the_last_control()
    {
        var s = Open(3);
        var f = s.F;
        // Read before the first frame, so any slide at this stage would show as a difference after
        // it.
        float rest = s.Menu.Position.Y;
        f.Host.RunFrames(1);
        Assert.Equal(rest, s.Menu.Position.Y);
        Assert.Equal(new[] { "EventTrainingPlayerCards" }, f.Analytics.Events);

        // Covers the four slots only; "Done", the fifth entry of Steps, takes no unit choice and
        // is checked after the loop. In each turn the slot is lifted first, its press swaps it for
        // the menu, and the unit press sends the menu home and lifts the next control.
        for (int step = 0; step < 4; step++)
        {
            string control = Steps[step];
            Assert.True(f.Lifted(control));
            Assert.True(f.Hand.ActiveSelf);
            Assert.Equal(f.CentreOf(f[control]), f.HandAt);
            Assert.False(s.Menu.Parent == f.Parts.Guide);

            f.Press(control);
            f.Host.RunFrames(1);
            Assert.False(f.Lifted(control));
            Assert.False(f.Hand.ActiveSelf);
            Assert.True(s.Menu.Parent == f.Parts.Guide);

            f.Press("Unit" + (step + 1));
            f.Host.RunFrames(1);
        }
        Assert.True(f.Lifted("Done"));
        Assert.Equal(f.CentreOf(f["Done"]), f.HandAt);
        Assert.False(s.Menu.Parent == f.Parts.Guide);
        Assert.Equal(new[] { "Slot1", "Unit1", "Slot2", "Unit2", "Slot3", "Unit3", "Slot4", "Unit4" }, f.Presses);
        // The menu went home to its place on the screen each time.
        Assert.Equal(rest, s.Menu.Position.Y, 3);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Away_from_stage_3_the_menu_slides_up_from_1200_below_in_a_second_and_the_hand_and_dimmer_go(int stage)
    {
        var s = Open(stage);
        var f = s.F;
        // Loading has already put the menu 1200 below its place, so its resting height is the
        // current one plus 1200.
        float rest = s.Menu.Position.Y + 1200;
        Assert.Equal(rest, s.Slide.thisStartPosY);
        Assert.Equal(rest - 1200, s.Slide.thisEndPosY);
        Assert.Equal(new[] { "PlayerCards" }, f.Analytics.Events);

        f.Host.RunFrames(1);
        Assert.False(f.Hand.Exists);
        Assert.False(f.Parts.Dimmer.Exists);
        // One 0.02 s frame must have moved the menu by at least 1 but not the whole way, which
        // rules out both a stuck menu and a jump.
        Assert.InRange(s.Menu.Position.Y, rest - 1199, rest - 1);

        f.To(1.0);
        // Exact equality: the slide has to finish on the resting height itself, not merely near
        // it.
        Assert.Equal(rest, s.Menu.Position.Y);
        f.Press("Slot2");
        Assert.Equal(new[] { "Slot2" }, f.Presses);
    }

    [Fact]
    public void Five_unit_choices_arm_steps_two_to_five_and_the_fifth_changes_nothing_else()
    {
        var s = Open(1);
        var armed = new List<string>();
        string Flags() =>
            $"{TrainingPlayerCards.isStartTwo} {TrainingPlayerCards.isStartThree} {TrainingPlayerCards.isStartFour} {TrainingPlayerCards.isStartFive}";
        // Choice 1 arms step two, choice 4 arms step five, and choice 5 only raises the counter.
        // The flags are static, so the first row holds only if they start out false.
        for (int k = 0; k < 5; k++)
        {
            s.Guide.CharacterComplite();
            armed.Add(Flags());
        }
        Assert.Equal(new[]
        {
            "True False False False",
            "True True False False",
            "True True True False",
            "True True True True",
            "True True True True",
        }, armed);
        Assert.Equal(5, s.Guide.i);
    }

    [Fact]
    public void A_completed_step_is_acted_on_at_the_next_pass_even_when_it_is_not_the_one_shown()
    {
        var s = Open(3);
        var f = s.F;
        f.Host.RunFrames(1);
        Assert.True(f.Lifted("Slot1"));

        // Completes step four while slot 1 is still the one shown. The guide then lifts the menu
        // as for a finished step, yet slot 1 stays lifted, because only its own step would put it
        // back.
        s.Guide.CompliteFour();
        f.Host.RunFrames(1);

        Assert.Equal(f.Screen, f["Slot4"].Parent);
        Assert.False(f.Hand.ActiveSelf);
        Assert.True(s.Menu.Parent == f.Parts.Guide);
        Assert.True(f.Lifted("Slot1"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Ending_the_card_screen_slides_the_menu_down_and_opens_scene_0_1001_ms_later_whatever_the_stage(int stage)
    {
        // Frames of 1 ms are needed to tell 1.000 s from 1.001 s: at the first the menu has
        // arrived but the screen is still open, one frame later the scene has changed.
        var s = Open(stage, frameSeconds: 0.001);
        var f = s.F;
        f.To(0.1);
        s.Slide.EndAnimation();
        double start = f.Host.Time;

        f.To(start + 1.000);
        Assert.Equal("Screen", f.Active);
        Assert.Equal(s.Slide.thisEndPosY, s.Menu.Position.Y);
        f.To(start + 1.001);
        Assert.Equal("Menu", f.Active);
    }

    [Fact]
    public void A_slide_out_whose_screen_has_already_gone_loads_nothing_when_its_second_is_up()
    {
        var s = Open(2, frameSeconds: 0.01);
        var f = s.F;
        // The first slide-out starts at 0.1 s and loads the menu scene at about 1.1 s, so it has
        // done so by the check at 1.2 s.
        f.To(0.1);
        s.Slide.EndAnimation();
        f.To(0.6);
        s.Slide.EndAnimation();
        f.To(1.2);
        Assert.Equal("Menu", f.Active);

        // The second press's load would come at 1.6 s: by then the player is on another screen.
        f.World.Scenes.LoadNow("Other");
        f.To(2.0);
        Assert.Equal("Other", f.Active);
    }
}
