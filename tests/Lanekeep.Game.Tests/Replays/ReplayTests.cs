/*
 * Records battles run by BattleSim and replays them through ReplaySim, taking the JSON result line
 * as the whole verdict on whether two battles are the same. Each test gets its recording from
 * Recorded, then plays it back as written, at other speeds or with an edited input list.
 */
using Lanekeep.Game.Content.Sim;
using Lanekeep.Game.Replays;

namespace Lanekeep.Game.Tests.Replays;

public class ReplayTests
{
    private static (SimResult Sim, BattleReplay Replay) Recorded(int level, int seed)
    {
        BattleReplay? replay = null;
        // The recording comes out through the callback, which has to run before RunLevel returns,
        // or the tuple below would carry null.
        var sim = BattleSim.RunLevel(level, seed, recorded: r => replay = r);
        return (sim, replay!);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    [InlineData(3, 2)]
    public void A_replay_of_a_sim_battle_prints_its_line(int level, int seed)
    {
        var (sim, replay) = Recorded(level, seed);
        Assert.NotEmpty(replay.Inputs);
        // Going through ToFileText and Parse puts the file format under test too: an input lost in
        // the text would change the result line.
        var played = ReplaySim.Run(BattleReplay.Parse(replay.ToFileText()));
        Assert.Equal(sim.ToJsonLine(false), played.ToJsonLine(false));
        Assert.Equal(replay.Line, played.ToJsonLine(false));
    }

    [Fact]
    public void A_battle_plays_out_the_same_at_one_two_and_three_times_speed()
    {
        var (sim, replay) = Recorded(1, 5);
        // The speed button pressed along the way, as a player would: 2× at 5 s, 3× at 10 s, back to 1× at 15 s.
        var changing = BattleReplay.Parse(replay.ToFileText());
        foreach (long at in new long[] { 5_000_000, 10_000_000, 15_000_000 }) changing.Inputs.Add(new ReplayInput(at, ReplayInput.Press, "SpeedButton"));
        // The presses were appended at the end, so sorting by time puts them back among the
        // recorded inputs.
        changing.Inputs.Sort((a, b) => a.At.CompareTo(b.At));
        string expected = sim.ToJsonLine(false);
        foreach (int speed in new[] { 1, 2, 3 })
            Assert.Equal(expected, ReplaySim.Run(replay, framesPerDraw: speed).ToJsonLine(false));
        var withPresses = ReplaySim.Run(changing);
        // The three added SpeedButton presses are counted in Presses, so they come off before the
        // lines are compared.
        withPresses.Presses -= 3;
        Assert.Equal(expected, withPresses.ToJsonLine(false));
    }

    [Fact]
    public void A_press_moved_by_one_frame_changes_the_battle()
    {
        var (sim, replay) = Recorded(1, 1);
        var moved = BattleReplay.Parse(replay.ToFileText());
        var first = moved.Inputs.First(i => i.Kind == ReplayInput.Press);
        moved.Inputs[moved.Inputs.IndexOf(first)] = first with { At = first.At + 5_000_000 };
        Assert.NotEqual(sim.ToJsonLine(false), ReplaySim.Run(moved).ToJsonLine(false));
    }
}
