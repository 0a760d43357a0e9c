using Lanekeep.Game.Scenes;
using Lanekeep.Tools.Balance;

namespace Lanekeep.Sim.Tests;

/// <summary>The twenty shipped levels, played to the end.</summary>
public class CampaignPlayTests
{
    [Fact]
    public void Every_level_is_decided_when_played()
    {
        // The idle player is the quick one to decide: the waves come and the tower falls. The balance report plays the rest.
        var jobs = Enumerable.Range(1, GameScenes.LevelCount)
            .Select(n => new SimJob(n, Seed: 1, SimStrategy.Idle, BalanceReport.Prefs(n, upgraded: false))).ToList();
        var outcomes = IsolatedRuns.Play(jobs, Math.Max(2, Environment.ProcessorCount));
        Assert.All(outcomes, o => Assert.True(o.Result is "win" or "lose", $"level {o.Job.Level}: {o.Result} after {o.Seconds} s"));
    }
}
