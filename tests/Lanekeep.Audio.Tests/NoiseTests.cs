/*
 * Checks Noise through Draw, which makes a new generator on each call, so each array begins at the
 * start of its seed's stream. One test compares streams, the other checks range, mean and power.
 */
using Lanekeep.Audio;

namespace Lanekeep.Audio.Tests;

public class NoiseTests
{
    private static float[] Draw(uint seed, int count)
    {
        var noise = new Noise(seed);
        var values = new float[count];
        for (int i = 0; i < count; i++) values[i] = noise.NextSigned();
        return values;
    }

    [Fact]
    public void A_seed_always_gives_the_same_stream_and_neighbouring_seeds_unrelated_ones()
    {
        Assert.Equal(Draw(7, 64), Draw(7, 64));
        var a = Draw(7, 4096);
        var b = Draw(8, 4096);
        // Each stream has variance 1/3, so for unrelated ones this mean strays by about (1/3)/64 =
        // 0.005.
        double correlation = a.Zip(b, (x, y) => (double)x * y).Sum() / a.Length;
        Assert.InRange(correlation, -0.03, 0.03);
    }

    [Fact]
    public void Signed_noise_spreads_evenly_over_minus_one_to_one_with_no_offset()
    {
        var values = Draw(3, 100_000);
        Assert.All(values, v => Assert.InRange(v, -1f, 1f));
        Assert.InRange(values.Average(), -0.01, 0.01);
        // Uniform on [-1, 1): a third of the power of a full-scale square.
        Assert.InRange(values.Average(v => (double)v * v), 0.32, 0.345);
    }
}
