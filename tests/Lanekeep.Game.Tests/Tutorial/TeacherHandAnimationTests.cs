using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Tutorial;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.Tutorial;

public class TeacherHandAnimationTests
{
    private sealed class Fixture
    {
        public Fixture(TeacherHandAnimation.TypeAnimation type)
        {
            // Frames and fixed steps of 0.02 s: the first cycle starts at the first fixed step, 0.02 s,
            // right after the hand's first frame.
            Host = new HeadlessHost(new World().FailOnLoggedException(), frameSeconds: 0.02);
            Host.World.Scenes.Register("Hand", s =>
            {
                var root = s.Add(new Entity("TeacherHand"));
                Picture = root.AddChild(new Entity("HandPicture"));
                Marker = root.AddChild(new Entity("TapMarker") { LocalScale = new Vector3(3, 3, 3) });
                Hand = root.AddComponent(new TeacherHandAnimation { Hand = Picture, Tap = Marker, typeAnimation = type });
            });
            Host.World.Scenes.LoadNow("Hand");
        }

        public HeadlessHost Host { get; }
        public Entity Picture { get; private set; } = null!;
        public Entity Marker { get; private set; } = null!;
        public TeacherHandAnimation Hand { get; private set; } = null!;
        public Entity Root => Hand.Entity;

        /// <summary>The ease every hand movement runs on: out-quadratic, fast at first and slowing to a stop.</summary>
        public static float Eased(double part) => (float)(part * (2 - part));

        /// <summary>Runs frames until game time <paramref name="seconds"/>.</summary>
        public void To(double seconds) => Host.Advance(seconds - Host.Time);
    }

    [Fact]
    public void A_tap_shows_no_marker_until_0_7_s_into_its_cycle_then_pulses_it_to_full_size_by_0_9_s_and_drops_it_at_once()
    {
        var f = new Fixture(TeacherHandAnimation.TypeAnimation.Tap);
        Assert.Equal(Vector3.Zero, f.Marker.LocalScale);

        f.To(0.02 + 0.68);
        Assert.Equal(Vector3.Zero, f.Marker.LocalScale);
        var tipped = Euler.ToDegrees(f.Picture.Rotation);
        Assert.InRange(tipped.X, 9.9f, 10.1f);
        Assert.InRange(tipped.Y, 9.9f, 10.1f);

        // The pulse's tween is made at 0.72 s and advanced in that same frame: one frame into its 0.2 s
        // at once, half of it at 0.80 s.
        f.To(0.02 + 0.70);
        Assert.Equal(Fixture.Eased(0.02 / 0.2), f.Marker.LocalScale.X, 4);
        f.To(0.02 + 0.78);
        Assert.Equal(Fixture.Eased(0.5), f.Marker.LocalScale.X, 4);

        f.To(0.02 + 0.88);
        Assert.Equal(Vector3.One, f.Marker.LocalScale);

        f.To(0.02 + 0.90);
        Assert.Equal(Vector3.Zero, f.Marker.LocalScale);
        Assert.True(f.Hand.isStartCoroutine);

        // Tipped back by 1.6 s; the next cycle starts at the following fixed step and tips again.
        f.To(0.02 + 1.60);
        Assert.Equal(Quaternion.Identity, f.Picture.Rotation);
        Assert.False(f.Hand.isStartCoroutine);
        f.To(0.02 + 1.62);
        Assert.True(f.Hand.isStartCoroutine);
        f.To(0.02 + 1.62 + 0.80);
        Assert.True(f.Marker.LocalScale.X > 0);
    }

    [Fact]
    public void Hidden_mid_cycle_and_shown_again_the_hand_starts_afresh_with_the_marker_shrunk()
    {
        var f = new Fixture(TeacherHandAnimation.TypeAnimation.Tap);
        f.To(0.02 + 0.80);
        Assert.True(f.Marker.LocalScale.X > 0);

        f.Root.SetActive(false);
        Assert.False(f.Hand.isStartCoroutine);
        f.To(0.02 + 0.84);
        f.Root.SetActive(true);
        Assert.Equal(Vector3.Zero, f.Marker.LocalScale);

        // The old pulse does not come back: the marker stays shrunk for the new cycle's first 0.7 s.
        f.To(0.02 + 1.4);
        Assert.Equal(Vector3.Zero, f.Marker.LocalScale);
        Assert.True(f.Hand.isStartCoroutine);
    }

    [Fact]
    public void A_swipe_hand_jumps_back_to_x_2_at_the_start_of_every_cycle_and_slides_to_minus_2_in_a_second()
    {
        var f = new Fixture(TeacherHandAnimation.TypeAnimation.Swipe);
        // Each frame ends with the tweens' advance, so a frame shows the hand a little way into its slide.
        float oneFrameIn = 2 - 4 * Fixture.Eased(0.02);
        f.To(0.02);
        Assert.Equal(oneFrameIn, f.Picture.Position.X, 4);
        f.To(0.02 + 0.48);
        Assert.Equal(2 - 4 * Fixture.Eased(0.5), f.Picture.Position.X, 4);
        f.To(0.02 + 0.98);
        Assert.Equal(-2f, f.Picture.Position.X);
        Assert.True(f.Hand.isStartCoroutine);

        // The cycle ends with its 1 s wait, at 1.02 s; the next begins at the following fixed step: back at the right.
        f.To(0.02 + 1.0);
        Assert.False(f.Hand.isStartCoroutine);
        Assert.Equal(-2f, f.Picture.Position.X);
        f.To(0.02 + 1.02);
        Assert.Equal(oneFrameIn, f.Picture.Position.X, 4);
    }

    [Fact]
    public void An_unknown_kind_of_movement_ends_its_cycle_at_once()
    {
        var f = new Fixture((TeacherHandAnimation.TypeAnimation)7);
        f.To(0.1);
        Assert.False(f.Hand.isStartCoroutine);
        Assert.Equal(Quaternion.Identity, f.Picture.Rotation);
    }
}
