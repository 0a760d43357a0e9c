/*
 * Checks the tutorial caption on the battle guide's bare HUD: what it shows and where, and that it
 * has no effect on the guide. The second test plays the same frames with and without a caption and
 * compares the recorded states as text.
 */
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.Tests.Tutorial;

public class GuideCaptionTests
{
    [Fact]
    public void A_caption_shows_the_line_of_the_lifted_control_above_the_dimmer_beside_the_hand_and_goes_with_the_hand()
    {
        var f = new BattleGuideFixture();
        // The text follows the control that currently sits under the guide, so card one's line is
        // expected while card one is lifted.
        f.Parts.Caption.Line = GuideBuild.LineOfLifted(f.Parts.Guide, (f.CardOne, "Press this card"), (f.CardTwo, "Now this one"));
        var panel = f.Parts.Caption.Entity.GetChild(0);
        var label = panel.GetChild(0).GetComponent<TextLabel>()!;

        f.To(0.1);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("Press this card", label.Text);
        var drawn = f.World.Ui.BuildDrawList().Select(d => d.Entity).ToList();
        // A later place in the draw list means drawn on top, so the panel must come after both the
        // dimmer and the lifted card.
        Assert.True(drawn.IndexOf(panel) > drawn.IndexOf(f.Parts.Dimmer));
        Assert.True(drawn.IndexOf(panel) > drawn.IndexOf(f.CardOne));
        var box = f.World.Ui.ScreenBoxOf(panel)!.Value;
        Assert.True(box.X >= 0 && box.X + box.W <= Canvas.ReferenceWidth && box.Y > f.HandAt.Y);

        f.To(1.0);
        f.Press(f.CardOne);
        f.Host.RunFrames(1);
        Assert.False(panel.ActiveInHierarchy);
    }

    [Fact]
    public void The_caption_changes_nothing_the_guide_keeps_nor_when_it_acts()
    {
        static string Run(bool caption)
        {
            var f = new BattleGuideFixture();
            if (caption) f.Parts.Caption.Line = () => "A line";
            else f.Parts.Caption.Enabled = false;
            var seen = new List<string>();
            for (int frame = 0; frame < 120; frame++)
            {
                // Press runs a frame of its own, so each run has 121 frames, about 2.4 s, with the
                // press at 1.2 s. Both runs do this alike, which keeps their lines comparable.
                if (frame == 60) f.Press(f.CardOne);
                f.Host.RunFrames(1);
                seen.Add($"{f.Lifted(f.CardOne)} {f.Hand.ActiveSelf} {f.DimmerAlpha} {f.FirstCard._timer} {f.FirstCard._activeTimer}");
            }
            return string.Join("\n", seen);
        }
        Assert.Equal(Run(caption: false), Run(caption: true));
    }
}
