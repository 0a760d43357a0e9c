using Lanekeep.Game.Battle;
using Lanekeep.Game.Features.Replays;

namespace Lanekeep.Sim.Tests;

/// <summary>Battles played in load contexts of their own: side by side, and apart from the battle of the process itself.</summary>
public class IsolatedPlayTests
{
    [Fact]
    public void Verifiers_side_by_side_reach_the_verdict_of_one_alone_and_leave_this_battle_alone()
    {
        var today = new DateOnly(2027, 1, 6);
        BattleReplay? replay = null;
        var sim = ChallengeSim.RunEndless(4, maxSeconds: 300, recorded: r => replay = r);
        string text = replay!.ToFileText();
        var alone = RunVerifier.Verify(text, today);
        Assert.True(alone.Accepted, alone.Reason);

        // A class-wide value of the battle in this process, which the verifiers' battles must not see or change.
        int before = CreateMob._playerLevel;
        CreateMob._playerLevel = 7;
        try
        {
            Side(text, today, alone, replay, sim);
        }
        finally { CreateMob._playerLevel = before; }
    }

    private static void Side(string text, DateOnly today, RunVerdict alone, BattleReplay replay, SimResult sim)
    {
        var verdicts = new RunVerdict[3];
        var threads = Enumerable.Range(0, verdicts.Length).Select(i => new Thread(() => verdicts[i] = new IsolatedVerifier().Verify(text, today), 16 * 1024 * 1024)).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.All(verdicts, v => Assert.Equal(alone, v));
        Assert.Equal(7, CreateMob._playerLevel);

        // The game's own line for a kept replay, worked out the same way: the line the sim printed.
        replay.Line = null;
        Assert.Equal(sim.ToJsonLine(false), new IsolatedReplayLines().LineOf(replay, out var problem));
        Assert.Null(problem);
        Assert.Equal(7, CreateMob._playerLevel);
    }
}
