/*
 * Pins down when a change of AudioSource.Loop takes effect on a source that is already playing.
 * The tests render a flat clip of 1000 samples through a MixBench, flip the switch between two
 * Render calls and then read the recorded mix by sample index. As the clip has one level
 * throughout, the index where the mix falls to zero is where the source stopped.
 */
using Lanekeep.Engine.Audio;

namespace Lanekeep.Engine.Tests.Audio;

/// <summary>The loop switch of a playing source is read each time its clip comes round to the end.</summary>
public class LoopSwitchTests
{
    private const int Cycle = 1000;
    private const float Level = 0.1f;

    private static (MixBench bench, AudioSource source) Looping()
    {
        var bench = new MixBench(null, MixBench.Constant("march", Cycle, Level, loops: true));
        var source = bench.Source();
        source.Clip = new AudioClip("march");
        source.Loop = true;
        source.Play();
        return (bench, source);
    }

    /// <summary>
    /// Cycles end at multiples of 1000, so a switch at 2500 falls in the third cycle and silence
    /// starts at 3000. At exactly 3000 the third cycle is fully rendered but no fourth has begun,
    /// and the source must still stop there; one sample later it owes a whole cycle more, up to
    /// 4000.
    /// </summary>
    [Theory]
    [InlineData(2500, 3000)]
    [InlineData(999, 1000)]
    [InlineData(3000, 3000)]
    [InlineData(3001, 4000)]
    public void Switching_looping_off_lets_the_current_cycle_finish_and_then_the_source_stops(int switchedOffAt, int silentFrom)
    {
        var (bench, source) = Looping();

        bench.Render(switchedOffAt);
        source.Loop = false;
        bench.Render(6000);

        Assert.Equal(Level, bench.At(silentFrom - 1), 5);
        Assert.All(bench.Span(silentFrom, silentFrom + 2000), v => Assert.Equal(0f, v));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Switching_it_back_on_within_the_cycle_keeps_the_loop_going()
    {
        var (bench, source) = Looping();

        bench.Render(2500);
        source.Loop = false;
        bench.Render(300);
        source.Loop = true;
        bench.Render(4000);

        Assert.All(bench.Span(0, 6500), v => Assert.Equal(Level, v, 5));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_play_without_looping_plays_once_unless_looping_is_switched_on_before_its_end()
    {
        var bench = new MixBench(null, MixBench.Constant("march", Cycle, Level, loops: true));
        var once = bench.Source("once");
        once.Clip = new AudioClip("march");
        var kept = bench.Source("kept");
        kept.Clip = new AudioClip("march");

        once.Play();
        bench.Render(1500);
        Assert.False(once.IsPlaying);
        // Starts at 1500 and would end at 2500; the switch comes at 2000, so a level at 4000 can
        // only come from looping.
        kept.Play();
        bench.Render(500);
        kept.Loop = true;
        bench.Render(3000);

        Assert.Equal(Level, bench.At(999), 5);
        Assert.Equal(Level, bench.At(4000), 5);
        Assert.True(kept.IsPlaying);
    }
}
