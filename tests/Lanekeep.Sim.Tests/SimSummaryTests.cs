/*
 * Checks SimSummary on hand-made results, with no battle run: the counts of wins, losses and
 * undecided runs, the median length and the JSON line.
 */
using Lanekeep.Sim;

namespace Lanekeep.Sim.Tests;

public class SimSummaryTests
{
    /// <summary>
    /// An odd count takes the middle length: 10, 20, 40 gives 20. An even count takes the mean of
    /// the middle two: 1, 2, 3, 600 gives 2.5, with the undecided run included.
    /// </summary>
    [Theory]
    [InlineData(new[] { "win" }, new[] { 30.0 }, 1, 0, 0, 30.0)]
    [InlineData(new[] { "win", "lose", "win" }, new[] { 40.0, 10.0, 20.0 }, 2, 1, 0, 20.0)]
    [InlineData(new[] { "lose", "undecided", "win", "win" }, new[] { 1.0, 600.0, 2.0, 3.0 }, 2, 1, 1, 2.5)]
    public void Counts_the_results_and_takes_the_median_length(string[] outcomes, double[] seconds, int wins, int losses, int undecided, double median)
    {
        var results = outcomes.Zip(seconds, (o, s) => new SimResult { Result = o, Seconds = s }).ToList();
        var summary = SimSummary.Of(results);
        Assert.Equal((outcomes.Length, wins, losses, undecided, median), (summary.Runs, summary.Wins, summary.Losses, summary.Undecided, summary.MedianSeconds));
    }

    [Fact]
    public void The_summary_line()
    {
        var results = new[] { new SimResult { Result = "win", Seconds = 31.5 }, new SimResult { Result = "lose", Seconds = 40.25 } };
        // The median is (31.5 + 40.25) / 2 = 35.875, written with two decimals.
        Assert.Equal("""{"runs":2,"wins":1,"losses":1,"undecided":0,"medianSeconds":35.88}""", SimSummary.Of(results).ToJsonLine());
    }
}
