/*
 * Plays whole battles through BattleSim with fixed seeds and checks the outcome, the units fielded
 * and, by comparing JSON lines, that a seed repeats exactly.
 */
using Lanekeep.Game.Content.Sim;

namespace Lanekeep.Game.Tests.Content;

public class BattleSimTests
{
    [Fact]
    public void The_auto_player_wins_level_one_and_the_same_seed_gives_the_same_line()
    {
        var first = BattleSim.RunLevel(1, seed: 7);
        var again = BattleSim.RunLevel(1, seed: 7);
        Assert.Equal("win", first.Result);
        // Two separate runs are compared as text, so any drift between them that reaches the JSON
        // line fails here.
        Assert.Equal(first.ToJsonLine(false), again.ToJsonLine(false));
        Assert.True(first.CoinsSpent > 0);
        Assert.True(first.EnemiesReleased > 0);
    }

    [Fact]
    public void A_player_who_never_presses_a_card_loses()
    {
        // With no card pressed nothing is fielded, so the tower must be worn down to zero or
        // below.
        var idle = BattleSim.RunLevel(1, seed: 1, SimStrategy.Idle);
        Assert.Equal("lose", idle.Result);
        Assert.True(idle.PlayerTowerHealth <= 0);
        Assert.Empty(idle.PlayerUnitsFielded);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Later_levels_are_decided(int level)
    {
        var r = BattleSim.RunLevel(level, seed: 3);
        Assert.NotEqual("undecided", r.Result);
    }

    [Fact]
    public void The_sandbox_fields_both_sides_on_its_schedule()
    {
        var r = BattleSim.RunSandbox(40, seed: 1);
        Assert.True(r.PlayerFielded >= 10);
        Assert.True(r.EnemyFielded >= 10);
        Assert.Equal(r.ToJsonLine(true), BattleSim.RunSandbox(40, seed: 1).ToJsonLine(true));
    }
}
