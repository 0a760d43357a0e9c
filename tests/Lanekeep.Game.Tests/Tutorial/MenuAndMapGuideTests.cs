/*
 * Checks how the main menu and the level map choose what to point at from the stored tutorial
 * stage. Menu and Map each build a small screen with a guide, its hand and its dimmer; the tests
 * then read which control is lifted, where the hand is, the new stage and the logged events.
 * Presses are sent to covered controls as well, since only those that get through are recorded.
 * The menu acts as it opens, while the map waits 10 ms first.
 */
using System.Numerics;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.Tests.Tutorial;

public class MenuAndMapGuideTests
{
    /// <summary>
    /// The controls are made before the guide because its fields look them up by name. They stand
    /// 100 apart, so a press on one cannot be meant for another.
    /// </summary>
    private static GuideScreen Menu(int stage)
    {
        var f = new GuideScreen(stage);
        return f.Open((s, _) =>
        {
            s.Control("One", new Vector2(0, 100));
            s.Control("Two", new Vector2(0, 0));
            s.Control("Three", new Vector2(0, -100));
            s.Parts.Guide.AddComponent(new TrainingChangLevel
            {
                ButtomOne = s["One"], ButtomTwo = s["Two"], ButtomThree = s["Three"],
                BlackBackgraund = s.Parts.Dimmer, TeacherHand = s.Parts.Hand,
            });
        }, GuideMoves.DimStep);
    }

    /// <summary>
    /// Stage 4 is missing because it belongs to the level map. Stage 5, for example, returns to
    /// button One and stores 6, all before a frame has run.
    /// </summary>
    [Theory]
    [InlineData(1, "One", 2)]
    [InlineData(2, "Two", 3)]
    [InlineData(3, "Three", 4)]
    [InlineData(5, "One", 6)]
    [InlineData(6, "Three", 7)]
    public void The_main_menu_points_at_the_button_of_its_stage_and_moves_the_stage_on_as_it_opens(int stage, string control, int next)
    {
        var f = Menu(stage);

        Assert.Equal(next, f.Stage);
        Assert.True(f.Lifted(control));
        Assert.Single(f.Controls.Keys, f.Lifted);
        Assert.True(f.Parts.Dimmer.ActiveSelf);
        Assert.True(f.Hand.ActiveSelf);
        Assert.Equal(f.CentreOf(f[control]), f.HandAt);
        Assert.Equal(new[] { "EventTrainingMainMenu" }, f.Analytics.Events);

        // Only the lifted button takes a press; the dimmer covers the others.
        foreach (var name in new[] { "One", "Two", "Three" }) f.Press(name);
        Assert.Equal(new[] { control }, f.Presses);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    [InlineData(-3)]
    public void At_stage_4_or_below_1_the_main_menu_shows_nothing_and_keeps_the_stage(int stage)
    {
        var f = Menu(stage);
        // Three frames give a late lesson the chance to show itself before its absence is checked.
        f.Host.RunFrames(3);

        Assert.Equal(stage, f.Stage);
        Assert.False(f.Parts.Dimmer.ActiveSelf);
        Assert.False(f.Hand.ActiveSelf);
        Assert.DoesNotContain(f.Controls.Keys, f.Lifted);
        Assert.Empty(f.Analytics.Events);
        // An inactive dimmer must not swallow presses, so the button works as usual.
        f.Press("Two");
        Assert.Equal(new[] { "Two" }, f.Presses);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(12)]
    public void From_stage_7_on_the_main_menu_removes_its_hand_and_dimmer(int stage)
    {
        var f = Menu(stage);
        f.Host.RunFrames(1);

        // Hand and dimmer are destroyed here, not merely hidden as at stage 4, because the menu
        // has no lesson left to give.
        Assert.False(f.Hand.Exists);
        Assert.False(f.Parts.Dimmer.Exists);
        Assert.Equal(stage, f.Stage);
    }

    [Fact]
    public void The_main_menu_at_stage_3_left_and_entered_again_points_at_the_third_button_once()
    {
        var f = Menu(3);
        Assert.True(f.Lifted("Three"));
        Assert.Equal(4, f.Stage);

        // The first visit already stored 4, and the rebuilt screen reads that. It shows nothing,
        // and the single event is the one from the first visit.
        f.World.Scenes.LoadNow("Other");
        f.World.Scenes.LoadNow("Screen");
        f.Host.RunFrames(1);

        Assert.Equal(4, f.Stage);
        Assert.DoesNotContain(f.Controls.Keys, f.Lifted);
        Assert.False(f.Hand.ActiveSelf);
        Assert.Single(f.Analytics.Events);
    }

    private static GuideScreen Map(int stage) =>
        new GuideScreen(stage).Open((s, _) =>
        {
            s.Control("Level1", new Vector2(-300, 0));
            s.Control("Level2", new Vector2(0, 0));
            s.Parts.Guide.AddComponent(new TrainChangeLevel { ButtomOne = s["Level1"], BlackBackgraund = s.Parts.Dimmer, TeacherHand = s.Parts.Hand });
        }, GuideMoves.DimStep);

    [Fact]
    public void The_level_map_at_stage_4_points_at_its_first_level_10_ms_after_it_opens_and_sets_stage_5()
    {
        var f = Map(4);
        // Frames of 5 ms split the 10 ms wait in two: after one frame nothing has happened, after
        // the second the lesson is up.
        f.Host.FrameSeconds = 0.005;
        f.Host.RunFrames(1);
        Assert.False(f.Lifted("Level1"));
        Assert.Equal(4, f.Stage);

        f.Host.RunFrames(1);
        Assert.True(f.Lifted("Level1"));
        Assert.Equal(f.CentreOf(f["Level1"]), f.HandAt);
        Assert.True(f.Hand.ActiveSelf);
        Assert.Equal(5, f.Stage);
        Assert.Equal(GuideMoves.DimStep, GuideMoves.DimmerAlpha(f.Parts.Dimmer));
        Assert.Equal(new[] { "EventTrainingChangeLevel" }, f.Analytics.Events);

        // Level2 is pressed first, while the dimmer covers it, so only Level1 may appear in the
        // record.
        f.Press("Level2");
        f.Press("Level1");
        Assert.Equal(new[] { "Level1" }, f.Presses);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    public void The_level_map_at_any_stage_but_4_removes_its_hand_and_dimmer_10_ms_after_it_opens(int stage)
    {
        var f = Map(stage);
        f.Host.FrameSeconds = 0.005;
        f.Host.RunFrames(1);
        // At 5 ms the dimmer is still there; removal comes with the second frame, and Level2 then
        // takes its press.
        Assert.True(f.Parts.Dimmer.Exists);

        f.Host.RunFrames(1);
        Assert.False(f.Hand.Exists);
        Assert.False(f.Parts.Dimmer.Exists);
        Assert.Equal(stage, f.Stage);
        Assert.Empty(f.Analytics.Events);
        f.Press("Level2");
        Assert.Equal(new[] { "Level2" }, f.Presses);
    }

    [Fact]
    public void A_level_map_left_within_its_first_10_ms_moves_no_stage()
    {
        var f = Map(4);
        // The map is left before any frame has run, so its pending wait must end with the scene
        // and not store stage 5 later.
        f.World.Scenes.LoadNow("Other");
        f.Host.RunFrames(2);
        Assert.Equal(4, f.Stage);
        Assert.Equal("Other", f.Active);
    }
}
