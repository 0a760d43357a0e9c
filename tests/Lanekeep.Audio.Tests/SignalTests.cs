/*
 * Checks the steps that finish raw samples into one-shots and loops, and the mixing that wraps
 * round a loop's end. The finishing tests start from OffsetTone, so both have an offset to remove.
 */
using Lanekeep.Audio;

namespace Lanekeep.Audio.Tests;

public class SignalTests
{
    /// <summary>A quarter second of a 220 Hz tone riding on an offset: the raw stuff a recipe hands in.</summary>
    private static float[] OffsetTone()
    {
        var buf = new float[Signal.Samples(0.25f)];
        // 220 Hz for 0.25 s is 55 whole cycles, so the sine averages out and the mean is the 0.3
        // offset.
        for (int i = 0; i < buf.Length; i++) buf[i] = 0.3f + 0.5f * MathF.Sin(2f * MathF.PI * 220f * i / Signal.SampleRate);
        return buf;
    }

    [Fact]
    public void A_finished_one_shot_starts_and_ends_silent_at_the_asked_peak()
    {
        var clip = Signal.FinishOneShot(OffsetTone(), peak: 0.8f);
        Assert.Equal(0.8f, Signal.Peak(clip), 4);
        Assert.Equal(0f, clip[0], 3);
        Assert.Equal(0f, clip[^1], 3);
        Assert.InRange(clip.Average(), -0.005, 0.005);
    }

    [Fact]
    public void A_finished_loop_has_no_offset_and_the_asked_peak()
    {
        var loop = Signal.FinishLoop(OffsetTone(), peak: 0.5f);
        Assert.Equal(0.5f, Signal.Peak(loop), 4);
        Assert.InRange(loop.Average(), -1e-4, 1e-4);
    }

    [Fact]
    public void A_silent_clip_is_refused_rather_than_blown_up()
    {
        // With a peak of 0, no gain can reach 0.8.
        Assert.Throws<InvalidOperationException>(() => Signal.FinishOneShot(new float[1000], peak: 0.8f));
    }

    [Fact]
    public void Adding_past_the_end_of_a_loop_wraps_to_its_start()
    {
        var loop = new float[10];
        // From index 8, the doubled 2 and 4 fill slots 8 and 9; 6 and 8 wrap to 0 and 1.
        Signal.AddWrapped(loop, 8, [1f, 2f, 3f, 4f], gain: 2f);
        Assert.Equal(new float[] { 6f, 8f, 0, 0, 0, 0, 0, 0, 2f, 4f }, loop);
    }
}
