/*
 * Runs whole battles through BattleSim and checks their results: repeatable by seed, won by the
 * auto-player and lost by an idle one, cut off at a time cap, and refused with a clear message
 * when the level cannot be used. Most tests read the fields of the result; where two battles are
 * compared, their JSON lines are. The refusal tests pass a temporary levels folder, so the file
 * they edit is the one that the run reads.
 */
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Sim;

namespace Lanekeep.Sim.Tests;

public class BattleSimTests
{
    /// <summary>The battle's line with the seed it names left out, so lines of different seeds compare by their battles.</summary>
    private static string BattleLine(int level, int seed)
    {
        var r = BattleSim.RunLevel(level, seed);
        // Without this, ten seeds would give ten different lines even if every battle were the
        // same.
        r.Seed = 0;
        return r.ToJsonLine(false);
    }

    [Fact]
    public void The_same_seed_gives_the_same_line_and_ten_seeds_give_more_than_one()
    {
        var lines = Enumerable.Range(1, 10).Select(seed => BattleLine(1, seed)).ToList();
        // Seeds start at 1, so index 6 is seed 7. Its second run comes after nine other battles or
        // more, which also shows that no state left by them leaks into it.
        Assert.Equal(lines[6], BattleLine(1, seed: 7));
        Assert.True(lines.Distinct().Count() >= 2, "ten seeds gave one battle:\n" + lines[0]);
    }

    [Fact]
    public void The_auto_player_wins_level_one_by_pressing_cards()
    {
        var r = BattleSim.RunLevel(1, seed: 7);
        Assert.Equal("win", r.Result);
        Assert.True(r.EnemyTowerHealth <= 0);
        Assert.True(r.CoinsSpent > 0);
        Assert.True(r.EnemiesReleased > 0);
        Assert.NotEmpty(r.PlayerUnitsFielded);
    }

    [Theory]
    [InlineData(2, SimStrategy.Cheapest, "win")]
    [InlineData(3, SimStrategy.Cheapest, "win")]
    [InlineData(2, SimStrategy.Idle, "lose")]
    [InlineData(3, SimStrategy.Idle, "lose")]
    public void Later_levels_are_won_by_the_auto_player_and_lost_by_a_player_who_never_presses(int level, SimStrategy strategy, string expected)
    {
        var r = BattleSim.RunLevel(level, seed: 3, strategy);
        Assert.Equal(expected, r.Result);
        // The result follows from the towers, not from a flag alone.
        Assert.True(expected == "win" ? r.EnemyTowerHealth <= 0 && r.PlayerTowerHealth > 0 : r.PlayerTowerHealth <= 0 && r.EnemyTowerHealth > 0);
        // Idle must mean that no unit was fielded at all, otherwise the loss would say nothing
        // about never pressing.
        if (strategy == SimStrategy.Idle) Assert.Empty(r.PlayerUnitsFielded);
    }

    [Fact]
    public void Level_zero_is_the_training_battle()
    {
        var r = BattleSim.RunLevel(0, seed: 1);
        Assert.Equal("Training", r.Scene);
        Assert.Equal(0, r.Level);
        Assert.NotEqual("undecided", r.Result);
    }

    [Fact]
    public void The_time_cap_ends_the_battle_undecided_at_that_time()
    {
        var r = BattleSim.RunLevel(1, seed: 1, maxSeconds: 5);
        Assert.Equal("undecided", r.Result);
        // The time is compared exactly, so the battle must stop on the cap and not a frame later.
        Assert.Equal(5.0, r.Seconds);
    }

    [Fact]
    public void A_broken_level_file_is_refused_with_the_line_the_game_logs()
    {
        using var levels = new TempLevelFolder();
        // The edit leaves the file valid JSON and changes only the type of one value. The refusal
        // therefore comes from the check of that field, and its message can name the path
        // waves[0].interval.
        levels.Edit("level1.json", "\"interval\": 2.6", "\"interval\": \"soon\"");
        var e = Assert.Throws<SimSetupException>(() => BattleSim.RunLevel(1, seed: 1, levelsFolder: levels.Path));
        Assert.Equal("Level file could not be loaded: level1.json: waves[0].interval: must be a number", e.Message);
    }

    [Fact]
    public void A_level_that_does_not_exist_is_refused_with_the_levels_that_do()
    {
        using var levels = new TempLevelFolder();
        var e = Assert.Throws<SimSetupException>(() => BattleSim.RunLevel(99, seed: 1, levelsFolder: levels.Path));
        Assert.Equal("There is no level 99. Levels: 0 (training), 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20.", e.Message);
    }

    [Fact]
    public void The_sandbox_fields_both_sides_on_its_schedule()
    {
        var r = BattleSim.RunSandbox(40, seed: 1);
        Assert.True(r.PlayerFielded >= 10);
        Assert.True(r.EnemyFielded >= 10);
        // A second run with the same length and seed must print the same line.
        Assert.Equal(r.ToJsonLine(true), BattleSim.RunSandbox(40, seed: 1).ToJsonLine(true));
    }
}
