/*
 * Plays level 1 with an auto-player and checks the presses it records: their reaction times, their
 * misses and their repeatability. Every run builds a new world after resetting the class-wide
 * battle state, so runs in one test do not affect each other.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Scenes;
using Lanekeep.Tests;

namespace Lanekeep.Sim.Tests;

public class AutoPlayerTests
{
    /// <summary>Level 1 played for 40 s by an auto-player with the given seed; its presses.</summary>
    private static IReadOnlyList<AutoPress> PlayLevelOne(int seed, SimStrategy strategy = SimStrategy.Cheapest)
    {
        BattleState.ResetClassWide();
        // The world's seed is fixed at 1, so two runs with the same strategy can differ only
        // through the auto-player's own seed.
        var host = new HeadlessHost(new World(new MemoryPreferenceStore(), new DebugLog(), seed: 1).FailOnLoggedException());
        host.World.Services.Set<IAnalytics>(new LocalAnalytics());
        GameScenes.Register(host.World);
        host.World.Scenes.LoadNow(GameScenes.LevelScene(1));
        var hand = new AutoPlayer(host.World, strategy, seed);
        while (host.Time < 40)
        {
            // The player acts before the frame, so the frame that follows already sees its press.
            hand.Step();
            host.RunFrames(1);
        }
        return hand.Presses;
    }

    [Fact]
    public void Each_press_waits_its_own_reaction_of_a_fifth_of_a_second_to_over_a_second()
    {
        var presses = PlayLevelOne(seed: 4);
        Assert.True(presses.Count >= 10, $"only {presses.Count} presses");
        Assert.All(presses, p => Assert.InRange(p.Reaction, 0.2, 1.2));
        Assert.True(presses.Select(p => p.Reaction).Distinct().Count() >= presses.Count / 2, "the reactions repeat");
        Assert.Contains(presses, p => p.Reaction < 0.5);
        Assert.Contains(presses, p => p.Reaction > 0.9);
    }

    [Fact]
    public void Some_presses_miss_and_most_land()
    {
        // Misses are counted over four seeds together, since a single run might have none. The
        // upper bound is a whole-number division: 43 presses allow 10 misses.
        var presses = Enumerable.Range(1, 4).SelectMany(seed => PlayLevelOne(seed)).ToList();
        int missed = presses.Count(p => p.Missed);
        Assert.InRange(missed, 1, presses.Count / 4);
    }

    [Fact]
    public void The_same_seed_presses_the_same_cards_at_the_same_moments()
    {
        // The lists are compared press by press. The equal pair shows that presses compare by
        // value, so the unequal pair below really means different play.
        Assert.Equal(PlayLevelOne(seed: 9), PlayLevelOne(seed: 9));
        Assert.NotEqual(PlayLevelOne(seed: 9), PlayLevelOne(seed: 10));
    }

    [Fact]
    public void A_player_who_never_presses_has_no_presses()
    {
        Assert.Empty(PlayLevelOne(seed: 1, SimStrategy.Idle));
    }
}
