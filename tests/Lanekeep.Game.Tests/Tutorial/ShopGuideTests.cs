/*
 * Walks the shop lesson on a made-up shop with known positions. Open builds the list, its entries
 * and the guide; each buy button reports to the guide, which clears the screen, pauses for half a
 * second and shows the next entry. Tests press buttons and step time to check what is lifted,
 * where the hand points and which presses get through. Timing is checked to the frame, so the
 * order of frame runs and assertions matters.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.Tests.Tutorial;

public class ShopGuideTests
{
    /// <summary>
    /// Two more than the lesson visits, so there are entries such as 4 that it never touches.
    /// </summary>
    private const int Entries = 6;

    /// <summary>Notes, at each frame step, whether the list stands lifted.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Open swaps this in once the screen is ready; a probe without it simply notes false.
        /// </summary>
        public Func<bool> Lifted = () => false;
        public readonly List<bool> Seen = new();
        protected override void OnFrameStep() => Seen.Add(Lifted());
    }

    /// <summary>
    /// Entities are looked up by name at each use, but Guide and SwipeHand stay those of the first
    /// build and go stale once the scene is loaded again.
    /// </summary>
    private sealed record Shop(GuideScreen F, TrainingShop Guide, Entity SwipeHand, Probe Probe)
    {
        public Entity List => F["List"];
        public Entity Entry(int k) => F["Entry" + k];
        public Button Buy(int k) => F["Buy" + k].GetComponent<Button>()!;
    }

    private static Shop Open(int stage)
    {
        var f = new GuideScreen(stage);
        TrainingShop guide = null!;
        Entity swipe = null!;
        Probe probe = null!;
        // The three locals above are filled while this callback runs, so they are set only once
        // Open has returned.
        f.Open((s, scene) =>
        {
            var list = s.Node("List", new Vector2(0, 0), new Vector2(1100, 300));
            var view = s.Node("View", Vector2.Zero, new Vector2(1100, 300), list);
            var content = s.Node("Content", Vector2.Zero, new Vector2(1100, 300), view);
            for (int k = 0; k < Entries; k++)
            {
                // Entries are 160 wide at steps of 180, leaving gaps of 20. The last is centred at
                // -450 + 180 * 5 = 450 and ends at 530, inside the list's half width of 550.
                var entry = s.Node("Entry" + k, new Vector2(-450 + 180 * k, 0), new Vector2(160, 260), content);
                // Child order is part of the layout: five parts take indices 0 to 4, the mark is 5
                // and the button 6. The mark has no size and sits at the button's centre.
                for (int c = 0; c < 5; c++) s.Node($"Part{k}.{c}", Vector2.Zero, new Vector2(10, 10), entry);
                s.Node("Mark" + k, new Vector2(0, -80), Vector2.Zero, entry);
                s.Control("Buy" + k, new Vector2(0, -80), entry, new Vector2(120, 50));
            }
            s.Control("Exit", new Vector2(500, 300));
            s.Node("Other", new Vector2(-500, 300), new Vector2(50, 50));
            swipe = s.Parts.Canvas.AddChild(new Entity("SwipeHand"));
            guide = s.Parts.Guide.AddComponent(new TrainingShop
            {
                ButtomOne = list, ButtomTwo = s["Exit"], ButtomThree = s["Other"],
                BlackBackgraund = s.Parts.Dimmer, TeacherHand = s.Parts.Hand, SwipeHand = swipe,
            });
            for (int k = 0; k < Entries; k++) s["Buy" + k].GetComponent<Button>()!.Bind(guide, g => g.CompliteOne());
            probe = scene.Add(new Entity("Probe")).AddComponent(new Probe());
        }, GuideMoves.DimStep);
        probe.Lifted = () => f.Lifted("List");
        return new Shop(f, guide, swipe, probe);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void At_stages_2_and_6_the_lesson_walks_the_first_four_entries_with_only_the_shown_entrys_button_pressable_then_points_at_the_last_control(int stage)
    {
        var s = Open(stage);
        var f = s.F;
        Assert.Equal(0f, GuideMoves.DimmerAlpha(f.Parts.Dimmer));
        Assert.Equal(new[] { "TrainingShop" }, f.Analytics.Events);

        // Entry 0 waits for the end of the first pass's frame.
        f.Host.RunFrames(1);
        // The probe ran during the frame and saw the list unlifted, yet it is lifted once the
        // frame is over, so the lift comes after the frame step.
        Assert.Equal(new[] { false }, s.Probe.Seen);
        Assert.True(f.Lifted("List"));

        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(GuideMoves.DimStep, GuideMoves.DimmerAlpha(f.Parts.Dimmer));
            Assert.True(f.Hand.ActiveSelf);
            Assert.Equal(f.CentreOf(f["Mark" + k]), f.HandAt);
            Assert.Equal(k + 1, s.Guide.Number);

            f.Presses.Clear();
            // The wrong buttons go first, because pressing the right one ends the entry and would
            // make their refusal prove nothing.
            for (int b = 0; b < 4; b++)
                if (b != k) f.Press("Buy" + b);
            f.Press("Buy" + k);
            Assert.Equal(new[] { "Buy" + k }, f.Presses);

            f.Host.RunFrames(1);
            double done = f.Host.Time;
            Assert.False(f.Lifted("List"));
            Assert.False(f.Hand.ActiveSelf);
            Assert.Equal(0f, GuideMoves.DimmerAlpha(f.Parts.Dimmer));

            // At 0.48 s the pause still holds, with neither the list nor the exit lifted.
            f.To(done + 0.48);
            Assert.False(f.Lifted("List") || f.Lifted("Exit"));
            f.To(done + 0.5);
            // A further entry waits for the end of the following frame, but after the fourth the
            // exit shows without that extra frame.
            if (k < 3) f.Host.RunFrames(1);
        }

        // The last step shows in the pass that ended the half-second pause, and stays.
        Assert.True(f.Lifted("Exit"));
        Assert.Equal(f.CentreOf(f["Exit"]), f.HandAt);
        Assert.Equal(GuideMoves.DimStep, GuideMoves.DimmerAlpha(f.Parts.Dimmer));
        f.Host.Advance(3);
        Assert.True(f.Lifted("Exit"));
        // Each entry's button took its one press; none takes another (a double tap must not buy twice).
        Assert.Equal(new[] { false, false, false, false }, Enumerable.Range(0, 4).Select(k => s.Buy(k).Interactable));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void At_any_other_stage_the_shop_logs_Shop_clears_the_dimmer_and_removes_both_hands_and_the_dimmer(int stage)
    {
        var s = Open(stage);
        var f = s.F;
        Assert.Equal(new[] { "Shop" }, f.Analytics.Events);
        Assert.Equal(0f, GuideMoves.DimmerAlpha(f.Parts.Dimmer));

        // Removal takes effect by the end of the first frame; after it, a button outside the
        // lesson takes its press.
        f.Host.RunFrames(1);
        Assert.False(f.Hand.Exists);
        Assert.False(s.SwipeHand.Exists);
        Assert.False(f.Parts.Dimmer.Exists);
        f.Press("Buy4");
        Assert.Equal(new[] { "Buy4" }, f.Presses);
    }

    [Fact]
    public void Leaving_the_shop_mid_lesson_and_coming_back_starts_again_at_entry_0()
    {
        var s = Open(2);
        var f = s.F;
        f.Host.RunFrames(1);
        f.Press("Buy0");
        // One second covers the half-second pause, so the lesson stands at its second entry when
        // the shop is left.
        f.Host.Advance(1);
        Assert.Equal(2, s.Guide.Number);

        f.World.Scenes.LoadNow("Other");
        f.World.Scenes.LoadNow("Screen");
        f.Host.RunFrames(1);
        // The reload made a new guide, so it is fetched again. Its place in the list is not
        // carried over: it starts back at number 1.
        var again = f.World.FindComponent<TrainingShop>()!;
        Assert.Equal(1, again.Number);
        Assert.Equal(f.CentreOf(f["Mark0"]), f.HandAt);
    }
}
