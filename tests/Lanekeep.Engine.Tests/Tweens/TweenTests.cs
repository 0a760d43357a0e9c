/*
 * Checks what tweens do to entities and images when a headless host advances them in steps of 0.1
 * s. Setup gives each test two entities in a live scene; a test starts tweens through
 * World.Tweens, runs a known number of frames and compares the result with values worked out by
 * hand. Many tests use linear easing, so that progress is simply elapsed time over duration. The
 * second entity often serves as a control, showing that pausing, killing or failing on one target
 * leaves the other alone.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Tweens;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Engine.Tests.Tweens;

public class TweenTests
{
    private static (HeadlessHost host, Entity a, Entity b) Setup()
    {
        var host = Kit.Host(frameSeconds: 0.1);
        var a = host.World.ActiveScene.Add(new Entity("a"));
        var b = host.World.ActiveScene.Add(new Entity("b"));
        return (host, a, b);
    }

    /// <summary>
    /// Half-way through, OutQuad gives 1 - (1 - 0.5)² = 0.75, so x is 1.5 of 2; Linear gives 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    public void A_move_follows_its_ease(Ease ease, float halfWay)
    {
        var (host, a, _) = Setup();
        var tween = host.World.Tweens.Move(a, new Vector3(2, 0, 0), 1f);
        // The OutQuad row sets no ease, which makes it a check that OutQuad is the default.
        if (ease != Ease.OutQuad) tween.SetEase(ease);

        host.RunFrames(5);
        Assert.Equal(2 * halfWay, a.Position.X, 4);

        host.RunFrames(5);
        Assert.Equal(2f, a.Position.X, 5);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_move_along_y_in_world_space_leaves_x_alone_and_takes_its_start_when_it_first_advances()
    {
        var (host, a, b) = Setup();
        b.LocalPosition = new Vector3(3, 10, 0);
        b.AddChild(a);
        a.LocalPosition = new Vector3(1, 0, 0);
        var tween = host.World.Tweens.MoveY(a, 30f, 1f).SetEase(Ease.Linear);
        // The parent stands at y 10, so this puts the world y at 20. Half-way from 20 to 30 is the
        // 25 expected below; a start taken when the tween was made would be 10 and give 20.
        a.LocalPosition = new Vector3(1, 10, 0); // moved before the first advance: the move starts here

        host.RunFrames(5);
        Assert.Equal(25f, a.Position.Y, 4);
        // World x is the parent's 3 plus the local 1, and must not change.
        Assert.Equal(4f, a.Position.X, 4);

        host.RunFrames(5);
        Assert.Equal(30f, a.Position.Y, 4);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Pause_resume_and_kill_act_on_the_tweens_of_one_target_only()
    {
        var (host, a, b) = Setup();
        var tweens = host.World.Tweens;
        tweens.MoveX(a, 1f, 1f).SetEase(Ease.Linear);
        tweens.MoveX(b, 1f, 1f).SetEase(Ease.Linear);
        host.RunFrames(2);

        tweens.Pause(a);
        host.RunFrames(2);
        Assert.Equal(0.2f, a.Position.X, 4);
        Assert.Equal(0.4f, b.Position.X, 4);
        // A paused tween still counts as tweening; only its time stands still.
        Assert.True(tweens.IsTweening(a));

        tweens.Resume(a);
        host.RunFrames(1);
        // Goes on from 0.2 by one frame's 0.1, without catching up on the two paused frames.
        Assert.Equal(0.3f, a.Position.X, 4);

        tweens.Kill(a);
        host.RunFrames(3);
        // A kill leaves the value where it was and does not jump to the end. Meanwhile b has run
        // all 8 frames, hence 0.8.
        Assert.Equal(0.3f, a.Position.X, 4);
        Assert.False(tweens.IsTweening(a));
        Assert.True(tweens.IsTweening(b));
        Assert.Equal(0.8f, b.Position.X, 4);
    }

    [Fact]
    public void A_sequence_made_without_a_target_is_addressed_by_its_first_steps_target()
    {
        var (host, a, b) = Setup();
        var tweens = host.World.Tweens;
        // Sequence() names no target; the appended move supplies a, which is what lets IsTweening,
        // Pause and Kill find the sequence below.
        var sequence = tweens.Sequence().Append(tweens.MakeMove(a, new Vector3(1, 0, 0), 1f));
        tweens.MoveX(b, 1f, 1f);
        Assert.True(tweens.IsTweening(a));

        tweens.Pause(a);
        host.RunFrames(3);
        // Paused before its first frame, so x is exactly 0 and needs no tolerance.
        Assert.Equal(0f, a.Position.X);
        Assert.NotEqual(0f, b.Position.X);

        tweens.Kill(a);
        host.RunFrames(1);
        Assert.True(sequence.IsKilled);
        Assert.False(tweens.IsTweening(a));
        Assert.True(tweens.IsTweening(b));
    }

    [Fact]
    public void A_target_whose_tweens_all_ended_is_addressed_again_by_its_next_ones()
    {
        var (host, a, _) = Setup();
        var tweens = host.World.Tweens;
        tweens.MoveX(a, 1f, 0.1f);
        // The move is over after one frame, so nothing is left running for a when the next tween
        // is made.
        host.RunFrames(2);
        Assert.False(tweens.IsTweening(a));

        tweens.MoveX(a, 2f, 1f).SetEase(Ease.Linear);
        Assert.True(tweens.IsTweening(a));
        // Pause has to find the new tween: x stays at the 1 where the first move ended and does
        // not start towards 2.
        tweens.Pause(a);
        host.RunFrames(2);
        Assert.Equal(1f, a.Position.X, 5);
    }

    [Fact]
    public void Several_tweens_run_on_one_target_and_it_is_tweening_until_the_last_ends()
    {
        var (host, a, _) = Setup();
        host.World.Tweens.MoveX(a, 1f, 0.2f);
        host.World.Tweens.Scale(a, new Vector3(2, 2, 2), 0.4f);

        // Two frames end the 0.2 s move while the 0.4 s scale is only half done, so a is still
        // tweening.
        host.RunFrames(2);
        Assert.Equal(1f, a.Position.X, 5);
        Assert.True(host.World.Tweens.IsTweening(a));

        host.RunFrames(2);
        Assert.Equal(new Vector3(2, 2, 2), a.LocalScale);
        Assert.False(host.World.Tweens.IsTweening(a));
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_is_dropped_silently()
    {
        var (host, a, _) = Setup();
        var tween = host.World.Tweens.MoveX(a, 5f, 1f);
        host.RunFrames(1);

        host.World.Destroy(a);
        host.RunFrames(3);

        // Dropped is a third outcome: no longer active, yet not complete either. No line holding
        // the word "Exception" may be logged for it.
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, host.World.Tweens.Count);
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Contains("Exception"));
    }

    [Fact]
    public void A_sequence_plays_its_steps_one_after_another_carrying_time_over_and_completes_once()
    {
        var (host, a, _) = Setup();
        var tweens = host.World.Tweens;
        int completed = 0;
        tweens.Sequence(a)
            .Append(tweens.MakeMove(a, new Vector3(1, 0, 0), 0.15f).SetEase(Ease.Linear))
            .Append(tweens.MakeScale(a, new Vector3(3, 3, 3), 0.2f).SetEase(Ease.Linear))
            .OnComplete(() => completed++);

        host.RunFrames(2);
        Assert.Equal(1f, a.Position.X, 5);
        // Two frames make 0.2 s. The move uses 0.15 s and the other 0.05 s goes to the scale, a
        // quarter of its 0.2 s, so 1 + 2 × 0.25 = 1.5. Without the carry-over the scale would
        // still be 1.
        Assert.Equal(1f + 2f * 0.05f / 0.2f, a.LocalScale.X, 4);
        Assert.True(tweens.IsTweening(a));

        // The steps need 0.35 s in all and 0.5 s have now run; the extra frame would show up a
        // second completion.
        host.RunFrames(3);
        Assert.Equal(3f, a.LocalScale.X, 5);
        Assert.Equal(1, completed);
        Assert.False(tweens.IsTweening(a));
    }

    /// <summary>
    /// The second row does not fade out, so the return to the start scale cannot rest on the shake
    /// dying down.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(1, false)]
    public void A_shake_moves_the_scale_and_returns_to_the_start_scale(int vibrato, bool fadeOut)
    {
        var (host, a, _) = Setup();
        a.LocalScale = new Vector3(1.5f, 1.5f, 1);
        host.World.Tweens.ShakeScale(a, 0.5f, strength: 0.3f, vibrato: vibrato, fadeOut: fadeOut);

        host.RunFrames(1);
        Assert.NotEqual(new Vector3(1.5f, 1.5f, 1), a.LocalScale);
        host.RunFrames(5);

        // Compared exactly: the start scale itself must be restored, not something close to it, or
        // repeated shakes would let it drift.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), a.LocalScale);
    }

    [Fact]
    public void A_jump_rises_above_its_path_and_lands_on_its_end_point()
    {
        var (host, a, _) = Setup();
        var end = new Vector3(4, -1, 0);
        host.World.Tweens.Jump(a, end, power: 2f, jumps: 1, duration: 1f);

        host.RunFrames(5);
        // The straight line from 0 to -1 never rises above 0, so a height over 1 can only come
        // from the jump.
        Assert.True(a.Position.Y > 1f, $"mid-jump height {a.Position.Y}");
        host.RunFrames(5);

        Assert.Equal(end, a.Position);
    }

    [Fact]
    public void A_colour_fade_reaches_its_colour()
    {
        var (host, a, _) = Setup();
        var image = a.AddComponent(new Image());
        // The target is a whole colour, so all its channels are compared and not just alpha.
        host.World.Tweens.Fade(image, ColorRgba.Clear, 0.2f);

        host.RunFrames(2);

        Assert.Equal(ColorRgba.Clear, image.Color);
    }

    [Fact]
    public void A_completion_that_kills_another_targets_tweens_stops_them_in_the_same_frame()
    {
        var (host, a, b) = Setup();
        var tweens = host.World.Tweens;
        // Made before b's move on purpose: b staying at exactly 0 means this completion ran before
        // b took its first step in that frame.
        tweens.MoveX(a, 1f, 0.1f).OnComplete(() => tweens.Kill(b));
        tweens.MoveX(b, 1f, 1f).SetEase(Ease.Linear);

        host.RunFrames(3);

        Assert.Equal(0f, b.Position.X);
        Assert.False(tweens.IsTweening(b));
    }

    [Fact]
    public void A_tween_started_by_a_completion_runs_from_the_next_frame_and_sees_the_others()
    {
        var (host, a, b) = Setup();
        var tweens = host.World.Tweens;
        bool bWasTweening = false;
        tweens.MoveX(a, 1f, 0.1f).OnComplete(() =>
        {
            // Asked from inside the callback, while the tweens are being advanced; b's move must
            // be visible even then.
            bWasTweening = tweens.IsTweening(b);
            tweens.MoveX(a, 3f, 0.2f).SetEase(Ease.Linear);
        });
        tweens.MoveX(b, 1f, 1f);

        host.RunFrames(1);
        Assert.True(bWasTweening);
        // Still 1 after the frame that started the second move: it gets no time from that frame.
        // The next two frames take it from 1 to 2 and then to 3, half of the 0.2 s each.
        Assert.Equal(1f, a.Position.X, 5);

        host.RunFrames(1);
        Assert.Equal(2f, a.Position.X, 5);
        host.RunFrames(1);
        Assert.Equal(3f, a.Position.X, 5);
    }

    [Fact]
    public void An_exception_in_a_completion_is_logged_and_the_other_tweens_and_frames_go_on()
    {
        var (host, a, b) = Setup();
        var tweens = host.World.Tweens;
        // Throws in the first frame, while b's move is only half done; b can reach 1 in the second
        // frame only if the update survives the exception.
        tweens.MoveX(a, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("completion broke"));
        tweens.MoveX(b, 1f, 0.2f).SetEase(Ease.Linear);

        host.RunFrames(2);

        Assert.Contains(host.World.Log.Lines, l => l.Contains("completion broke"));
        Assert.Equal(1f, b.Position.X, 5);
    }
}
