/*
 * Compares rented tweens with newly made ones by playing one script both ways and matching the
 * results frame by frame. Play starts overlapping, paused and killed tweens on four entities over
 * six rounds, and records positions, scales and colours after each frame. A second test follows a
 * single sequence through renting, finishing and killing, to pin down when the same object may be
 * handed out again.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Tweens;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Engine.Tests.Tweens;

/// <summary>Spare tweens (the Rent* helpers) must play exactly as new ones, however often they come back.</summary>
public class SpareTweenTests
{
    /// <summary>A pop-up (scale in, jump, scale out) then a shake, started again every 0.7 s, some cut short by the next.</summary>
    /// <summary>Beside it a shot's linear flight, started each round, paused for a while in some and cut short in others.</summary>
    /// <summary>And a card's fades: a ring segment's alone, the cover's two in a row, each cut short in some rounds.</summary>
    private static List<(Vector3 Position, Vector3 Scale, Vector3 Shot, ColorRgba Ring, ColorRgba Cover)> Play(bool spare)
    {
        // The same seed in both runs keeps whatever is drawn from the world's random numbers
        // equal, so a difference can only come from the tweens.
        var host = new HeadlessHost(new World(seed: 7), 1 / 60.0, 0.02);
        var label = host.World.ActiveScene.Add(new Entity("label"));
        var shot = host.World.ActiveScene.Add(new Entity("shot"));
        var ring = host.World.ActiveScene.Add(new Entity("ring")).AddComponent(new Image());
        var cover = host.World.ActiveScene.Add(new Entity("cover")).AddComponent(new Image());
        var tweens = host.World.Tweens;
        var path = new List<(Vector3, Vector3, Vector3, ColorRgba, ColorRgba)>();
        for (int round = 0; round < 6; round++)
        {
            var to = new Vector3(round, 2, 0);
            // The label's sequence lasts 1.0 s but a round only 0.7 s. Odd rounds kill the one
            // still running; even rounds do not, so the last 0.3 s of the old sequence plays
            // beside the new one.
            if (round % 2 == 1) tweens.Kill(label);
            if (round % 3 == 2) tweens.Kill(shot);
            // The ring's fade grows from 0.5 s to 1.5 s. Round 3's, at 1.1 s, is cut here by round
            // 4, while round 2's, at 0.9 s, runs on into round 3.
            if (round % 3 == 1) tweens.Kill(ring.Entity);
            if (round % 2 == 0) tweens.Kill(cover.Entity);
            ring.Color = new ColorRgba(1, 1, 1, 1);
            var faded = new ColorRgba(0.2f * round, 0.5f, 1, 0.1f);
            if (spare)
            {
                // A rented tween does not start by itself: it is passed to Add, or appended to a
                // sequence. Fade and Move in the other branch start theirs at once, and so do both
                // kinds of sequence.
                tweens.Add(tweens.RentFade(ring, faded, 0.5f + 0.2f * round));
                // In round 0 the second fade lasts 0 s, so a step without length is covered too.
                tweens.RentSequence(cover.Entity)
                    .Append(tweens.RentFade(cover, new ColorRgba(1, 1, 1, 1), 0.1f))
                    .Append(tweens.RentFade(cover, faded, 0.3f * round));
            }
            else
            {
                tweens.Fade(ring, faded, 0.5f + 0.2f * round);
                tweens.Sequence(cover.Entity)
                    .Append(tweens.MakeFade(cover, new ColorRgba(1, 1, 1, 1), 0.1f))
                    .Append(tweens.MakeFade(cover, faded, 0.3f * round));
            }
            var target = new Vector3(-round, round, 1);
            // Both branches must set the same ease, or the paths would differ for a reason that
            // has nothing to do with reuse.
            if (spare) tweens.Add(tweens.RentMove(shot, target, 0.4f).SetEase(Ease.Linear));
            else tweens.Move(shot, target, 0.4f).SetEase(Ease.Linear);
            if (spare)
                tweens.RentSequence(label)
                    .Append(tweens.RentScale(label, Vector3.One, 0.1f))
                    .Append(tweens.RentJump(label, to, 1f, 1, 0.5f))
                    .Append(tweens.RentShakeScale(label, 0.3f, strength: 1f, vibrato: 5))
                    .Append(tweens.RentScale(label, Vector3.Zero, 0.1f));
            else
                tweens.Sequence(label)
                    .Append(tweens.MakeScale(label, Vector3.One, 0.1f))
                    .Append(tweens.MakeJump(label, to, 1f, 1, 0.5f))
                    .Append(tweens.MakeShakeScale(label, 0.3f, strength: 1f, vibrato: 5))
                    .Append(tweens.MakeScale(label, Vector3.Zero, 0.1f));
            // 42 frames of 1/60 s make the 0.7 s round; six rounds give 252 samples.
            for (int f = 0; f < 42; f++)
            {
                // Holds the flight for 7 frames, about 0.12 s, so in even rounds the 0.4 s flight
                // lands about 0.52 s in.
                if (round % 2 == 0 && f == 5) tweens.Pause(shot);
                if (round % 2 == 0 && f == 12) tweens.Resume(shot);
                host.RunFrames(1);
                path.Add((label.Position, label.LocalScale, shot.Position, ring.Color, cover.Color));
            }
        }
        return path;
    }

    [Fact]
    public void Spare_tweens_replay_the_path_of_new_ones_frame_for_frame()
    {
        var fresh = Play(spare: false);
        var reused = Play(spare: true);
        Assert.Equal(fresh.Count, reused.Count);
        // Compared exactly, without tolerance: both runs must do the same arithmetic in the same
        // order. The message names the first frame that differs.
        for (int i = 0; i < fresh.Count; i++) Assert.True(fresh[i] == reused[i], $"frame {i}: {fresh[i]} vs {reused[i]}");
    }

    [Fact]
    public void A_finished_spare_sequence_is_handed_out_again_but_a_killed_one_not_before_it_has_left_the_running_list()
    {
        var host = Kit.Host(frameSeconds: 0.1);
        var a = host.World.ActiveScene.Add(new Entity("a"));
        var tweens = host.World.Tweens;

        var first = tweens.RentSequence(a).Append(tweens.RentScale(a, Vector3.One, 0.1f));
        // The sequence lasts one frame of 0.1 s; the second frame leaves time for it to be taken
        // back.
        host.RunFrames(2);
        var second = tweens.RentSequence(a);
        // The same object returns, so a reference kept past a sequence's end points at whatever is
        // rented next.
        Assert.Same(first, second);

        second.Append(tweens.RentScale(a, Vector3.Zero, 1f));
        tweens.Kill(a);
        // No frame has run since the kill, so the killed sequence is still in the running list.
        // Handing it out now would put one object to two uses.
        var third = tweens.RentSequence(a).Append(tweens.RentScale(a, new Vector3(2, 2, 2), 0.5f));
        Assert.NotSame(second, third);
        host.RunFrames(6);
        // The killed sequence was heading for zero scale, so reaching 2 shows that it no longer
        // writes. The new one needs five of the six frames.
        Assert.Equal(new Vector3(2, 2, 2), a.LocalScale);
        Assert.Equal(0, tweens.Count);
    }
}
