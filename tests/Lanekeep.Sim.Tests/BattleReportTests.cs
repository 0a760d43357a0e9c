/*
 * Checks the battle report and the best-time records against battles played by the sim. PlayedBack
 * records a battle and replays it in a second world, where the report's components can be read
 * once the battle is over. The sim's result from the first run is then the yardstick for the
 * report from the second. The records tests work in temporary folders of their own, deleted even
 * when a check fails.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Game.Features.Hud;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Features.Replays;

namespace Lanekeep.Sim.Tests;

public class BattleReportTests
{
    /// <summary>A sim battle of level 1 recorded, then played back with the report and the records watching.</summary>
    private static (SimResult Sim, World World) PlayedBack(BattleRecords? records = null)
    {
        BattleReplay? replay = null;
        var sim = BattleSim.RunLevel(1, 3, recorded: r => replay = r);
        World? world = null;
        // The callback receives the playback's world before the battle runs. That is the moment to
        // add the records service, and keeping the world lets the tests look into it afterwards.
        ReplaySim.Run(replay!, prepare: w =>
        {
            world = w;
            if (records is not null) w.Services.Set(records);
        });
        return (sim, world!);
    }

    [Fact]
    public void The_report_counts_what_the_sim_counts_and_names_a_best_unit()
    {
        var (sim, world) = PlayedBack();
        var report = world.FindComponent<BattleReport>()!;

        Assert.True(report.Won);
        Assert.Equal(sim.PlayerUnitsFielded, new SortedDictionary<int, int>(report.ByUnit.ToDictionary(p => p.Key, p => p.Value.Fielded)));
        // The sim looks at the coins after each frame, the report at each fixed step: a coin may fall either side.
        Assert.InRange(report.CoinsSpent, sim.CoinsSpent - 3, sim.CoinsSpent + 3);
        var enemyTower = world.FindComponents<Lanekeep.Game.Battle.UIHPBarTower>().First(t => t.tower == Lanekeep.Game.Battle.UIHPBarTower.Tower.Evil);
        // The expected damage is the enemy tower's full health in the playback less the health the
        // sim says was left in the recorded run.
        Assert.Equal((int)enemyTower.MaxHP - sim.EnemyTowerHealth, report.TowerDamage);
        Assert.NotNull(report.BestUnit);
        // The report's clock may lag the sim's by up to 1.5 s but may not run ahead of it.
        Assert.InRange(report.Seconds, sim.Seconds - 1.5, sim.Seconds);

        var panel = world.FindComponent<BattleReportPanel>()!;
        Assert.StartsWith("Time  ", panel.Time!.Text);
        Assert.Contains(" in · ", panel.Units[0].Text);
        Assert.StartsWith("Best unit  ", panel.BestUnit!.Text);
    }

    [Fact]
    public void A_win_keeps_the_best_time_in_a_file_of_its_own_and_never_in_the_preference_store()
    {
        var dir = Directory.CreateTempSubdirectory("lanekeep-records-");
        try
        {
            var records = BattleRecords.Open(dir.FullName);
            var (_, world) = PlayedBack(records);
            var report = world.FindComponent<BattleReport>()!;

            Assert.True(report.NewBest);
            // The open records hold the time as measured, while the file keeps two decimals:
            // 48.237 s reads back as 48.24.
            Assert.Equal(report.Seconds, records.BestSeconds(1)!.Value, 6);
            Assert.Equal(Math.Round(report.Seconds, 2), BattleRecords.Open(dir.FullName).BestSeconds(1));
            Assert.Equal(new[] { BattleRecords.FileName }, Directory.GetFiles(dir.FullName).Select(Path.GetFileName));
            // An offer is taken only when it beats the kept time: a second slower is refused, a
            // second faster accepted.
            Assert.False(records.OfferWin(1, report.Seconds + 1));
            Assert.True(records.OfferWin(1, report.Seconds - 1));
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// Three ways to be unreadable: broken JSON, sound JSON with a format number that is not
    /// accepted, and an empty file. In each the old text must survive under the .damaged name, so
    /// nothing the player had is lost.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"format\":7,\"bestSeconds\":{\"1\":10}}")]
    [InlineData("")]
    public void A_records_file_that_cannot_be_read_is_moved_aside_and_the_records_start_afresh(string text)
    {
        var dir = Directory.CreateTempSubdirectory("lanekeep-records-");
        try
        {
            var path = Path.Combine(dir.FullName, BattleRecords.FileName);
            File.WriteAllText(path, text);
            var log = new DebugLog();
            var records = BattleRecords.Open(dir.FullName, log);
            Assert.Null(records.BestSeconds(1));
            Assert.Equal(text, File.ReadAllText(path + ".damaged"));
            Assert.Contains(log.Lines, l => l.Contains("could not be read"));
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// 59.96 is the edge case: to one decimal it would read 60.0 s, so it has to turn into 1:00.
    /// 125 s is 2 × 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(48.24, "48.2 s")]
    [InlineData(125, "2:05")]
    [InlineData(59.96, "1:00")]
    public void Times_read_as_seconds_under_a_minute_and_minutes_after(double seconds, string text) =>
        Assert.Equal(text, BattleRecords.TimeText(seconds));
}
