/*
 * Plays one day's challenge, replays it from its file text and compares the two result lines, then
 * checks the JSON line printed for that day. Last, it changes the date in the replay, which must
 * be refused.
 */
using System.Text.Json;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Modes;

namespace Lanekeep.Sim.Tests;

public class DailySimTests
{
    [Fact]
    public void A_daily_run_replays_to_its_line_and_a_replay_passed_off_as_another_day_is_refused()
    {
        var date = new DateOnly(2027, 1, 6);
        BattleReplay? replay = null;
        var sim = ChallengeSim.RunDaily(date, seed: 2, recorded: r => replay = r);
        Assert.Equal("daily", replay!.Mode);
        Assert.Equal("2027-01-06", replay.Date);
        Assert.Equal(sim.ToJsonLine(false), ReplaySim.Run(BattleReplay.Parse(replay.ToFileText())).ToJsonLine(false));

        var line = JsonDocument.Parse(ChallengeSim.DailyLine(DailyChallenge.For(date), sim)).RootElement;
        Assert.Equal("2027-01-06", line.GetProperty("date").GetString());
        Assert.Equal(5, line.GetProperty("challenge").GetProperty("waves").GetArrayLength());
        Assert.Equal(sim.Result, line.GetProperty("result").GetProperty("result").GetString());

        // The replay is written out again with the new date, so it is a well-formed file for the
        // wrong day, and the message must name that day.
        replay.Date = "2027-01-07";
        var e = Assert.Throws<ReplayRefusedException>(() => ReplaySim.Run(BattleReplay.Parse(replay.ToFileText())));
        Assert.Contains("2027-01-07", e.Message);
    }
}
