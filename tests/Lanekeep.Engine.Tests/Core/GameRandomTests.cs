/*
 * Checks that GameRandom draws integers from a half-open range, spreads them evenly and repeats
 * its draws for a given seed. The seeds are fixed, so a run gives the same verdict each time. The
 * last test draws through World, whose own generator must obey its seed as well.
 */
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tests.Core;

public class GameRandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(5, 7)]
    public void Range_is_half_open_and_reaches_both_ends(int min, int max)
    {
        var random = new GameRandom(42);
        var seen = new HashSet<int>();
        // The widest case has seven or fewer values (-3 to 2 is six), so 2,000 draws make a missed
        // value practically impossible and the sorted set must equal the whole range.
        for (int i = 0; i < 2_000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Fact]
    public void Range_is_uniform_enough()
    {
        const int buckets = 10, draws = 100_000;
        var random = new GameRandom(7);
        var counts = new int[buckets];
        for (int i = 0; i < draws; i++) counts[random.Range(0, buckets)]++;

        // Each bucket should hold 100,000 / 10 = 10,000 draws; a count of 10,100 adds 100 * 100 /
        // 10,000 = 1 to the sum.
        double expected = draws / (double)buckets;
        double chiSquare = counts.Sum(c => (c - expected) * (c - expected) / expected);
        // 27.9 is the 0.1% critical value for nine degrees of freedom.
        Assert.True(chiSquare < 27.9, $"chi-square {chiSquare:F1} over {string.Join(",", counts)}");
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_another_seed_others()
    {
        static int[] Draws(int seed)
        {
            var r = new GameRandom(seed);
            return Enumerable.Range(0, 20).Select(_ => r.Range(0, 1000)).ToArray();
        }

        Assert.Equal(Draws(3), Draws(3));
        Assert.NotEqual(Draws(3), Draws(4));
    }

    [Fact]
    public void The_world_owns_a_seeded_source()
    {
        var a = new World(seed: 9).Random.Range(0, 1_000_000);
        var b = new World(seed: 9).Random.Range(0, 1_000_000);
        Assert.Equal(a, b);
    }
}
