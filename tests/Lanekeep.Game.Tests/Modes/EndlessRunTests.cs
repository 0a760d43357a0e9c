/*
 * Covers endless mode: how waves follow and strengthen, how the best run is kept, and when the map
 * offers the mode. Open builds a world on a given preference store and records, then loads a scene
 * in it. The best run lives in the records file, so tests that check it use a temporary folder and
 * open the records again to see what was really written. Older saves kept it in preferences, and
 * EndlessRun.BestOf moves it over once.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Game.Tests.Progress.Cloud;

namespace Lanekeep.Game.Tests.Modes;

public class EndlessRunTests
{
    /// <summary>
    /// Callers that do not care about records get a fresh BattleRecords, set before the scene loads
    /// so that its components find it.
    /// </summary>
    private static HeadlessHost Open(string scene, IPreferenceStore prefs, BattleRecords? records = null)
    {
        BattleFixture.ResetClassWide();
        var host = new HeadlessHost(new World(prefs, new DebugLog(capture: false)));
        host.World.Services.Set(records ?? new BattleRecords());
        host.World.Services.Set<Lanekeep.Game.Platform.IAnalytics>(new Lanekeep.Game.Platform.LocalAnalytics());
        GameScenes.Register(host.World);
        host.World.Scenes.LoadNow(scene);
        host.RunFrames(1);
        return host;
    }

    [Fact]
    public void Waves_keep_coming_stronger_until_the_tower_falls_and_the_best_run_is_kept()
    {
        var prefs = new MemoryPreferenceStore();
        using var temp = new TempFolder();
        var host = Open(ModeScenes.Endless, prefs, BattleRecords.Open(temp.Path));
        var waves = host.World.FindComponent<EndlessWaves>()!;
        var enemies = host.World.FindComponents<Lanekeep.Game.BattleFlow.AIEvilSpawner>().Single().Entity;
        // Wave 1: four enemies 2.4 s apart from 7 s on, then 4 s of quiet: wave 2 begins at 7 + 4 × 2.4 + 4 = 20.6 s.
        host.Advance(20.5);
        // At 20.5 s the second wave is still 0.1 s away, so no wave counts as held.
        Assert.Equal((1, 0), (waves.Wave, waves.WavesHeld));
        host.Advance(0.2);
        // A wave counts as held when the next one begins, here at 20.7 s, just past the 20.6 s
        // mark.
        Assert.Equal((2, 1), (waves.Wave, waves.WavesHeld));
        // The newest unit under the enemy spawner belongs to wave 2, the first wave with raised
        // strength.
        var raider = host.World.FindComponents<CreateMob>().Last(m => m.Entity.Parent == enemies);
        // Spawned units carry "(Clone)" in their names; without it the name is the catalogue's key
        // for the unraised design.
        var design = new Lanekeep.Game.Content.Units.GameCatalogue().Enemies[raider.Entity.Name.Replace("(Clone)", "", StringComparison.Ordinal)].GetComponent<CreateMob>()!;
        // The second wave has a tenth more health than the design.
        Assert.Equal(design._health * 1.1f, raider._health, 3);

        bool lost = false;
        EventList.LoseEvent.Add(null, () => lost = true);
        // Nobody defends the tower, so it should fall long before the limit of 900 simulated
        // seconds, which only keeps a failing run from going on forever.
        for (int s = 0; s < 900 && !lost; s++) host.Advance(1);
        Assert.True(lost);
        var best = EndlessRun.Best(host.World);
        Assert.NotNull(best);
        // The count the battle ended with must be the one recorded.
        Assert.Equal(waves.WavesHeld, best.Value.Waves);
        Assert.True(best.Value.Waves >= 1);
        // Kept in the records file, where the level records are, not among the stored keys.
        Assert.False(prefs.HasKey(EndlessRun.BestWavesKey));
        // Opening the folder again reads the file, which shows the run was written and not just
        // held in memory.
        Assert.Equal(best.Value.Waves, BattleRecords.Open(temp.Path).EndlessBest?.Waves);

        // A shorter run does not replace it.
        Assert.False(EndlessRun.Offer(host.World, best.Value.Waves - 1, 9999));
        // Waves decide first and time breaks a tie: with a best of 3 waves in 100 s, 2 waves in
        // 9999 s are refused and 3 waves in 101 s are taken.
        Assert.True(EndlessRun.Offer(host.World, best.Value.Waves, best.Value.Seconds + 1));
    }

    [Theory]
    // The stored keys as an older game left them (a waves value stored as a float is damage) → the waves the records take, or the line saying why none.
    [InlineData(12, false, 431.5, 12, null)]
    [InlineData(12, true, 431.5, null, "is not waves and a time")]
    [InlineData(-3, false, 431.5, null, "is not waves and a time")]
    [InlineData(12, false, null, null, "is not waves and a time")]
    [InlineData(null, false, null, null, null)]
    public void The_endless_best_of_older_saves_moves_into_the_records_once(int? storedWaves, bool wavesAsFloat, double? storedSeconds, int? waves, string? logged)
    {
        var prefs = new MemoryPreferenceStore();
        if (storedWaves is int w)
        {
            // The same number is stored under the other type, so only the type makes this row
            // damaged.
            if (wavesAsFloat) prefs.SetFloat(EndlessRun.BestWavesKey, w);
            else prefs.SetInt(EndlessRun.BestWavesKey, w);
        }
        // A null leaves the key out altogether, which for a stored wave count is damage too.
        if (storedSeconds is double stored) prefs.SetFloat(EndlessRun.BestSecondsKey, (float)stored);
        using var temp = new TempFolder();
        var log = new DebugLog(capture: true);
        var best = EndlessRun.BestOf(BattleRecords.Open(temp.Path), prefs, log);
        Assert.Equal(waves, best?.Waves);
        // 431.5 has an exact float form, so the cast on storing loses nothing and the comparison
        // needs no tolerance.
        if (waves is not null) Assert.Equal(431.5, best!.Value.Seconds);
        // Only a save with something unusable in it earns a log line; one that never had an
        // endless run stays silent.
        if (logged is null) Assert.DoesNotContain(log.Lines, l => l.Contains("endless", StringComparison.Ordinal));
        else Assert.Contains(log.Lines, l => l.Contains(logged, StringComparison.Ordinal));

        // Once settled, the records speak for themselves: the old keys are not taken again.
        prefs.SetInt(EndlessRun.BestWavesKey, 99);
        // These values would be valid and better in waves, so taking the old keys a second time
        // would change the result.
        prefs.SetFloat(EndlessRun.BestSecondsKey, 1);
        var reopened = BattleRecords.Open(temp.Path);
        // The matter counts as settled in the file even when nothing could be taken over.
        Assert.True(reopened.EndlessKnown);
        // Where the first reading gave null, this one must give null as well.
        Assert.Equal(best, EndlessRun.BestOf(reopened, prefs, log));
    }

    [Fact]
    public void A_damaged_endless_record_is_left_out_with_a_log_line_and_the_level_records_stay()
    {
        using var temp = new TempFolder();
        // Only the endless entry is damaged, with text where a number belongs; the level time
        // beside it is valid and must survive.
        File.WriteAllText(Path.Combine(temp.Path, BattleRecords.FileName),
            """{"format": 1, "bestSeconds": {"3": 95.5}, "seen": [], "endless": {"waves": "many", "seconds": 12}}""");
        var log = new DebugLog(capture: true);
        var records = BattleRecords.Open(temp.Path, log);
        Assert.Null(records.EndlessBest);
        // A damaged entry still counts as known, though there is no best run to show for it.
        Assert.True(records.EndlessKnown);
        Assert.Equal(95.5, records.BestSeconds(3));
        Assert.Contains(log.Lines, l => l.Contains("the endless run", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_maps_endless_button_shows_once_level_5_is_won(int level5, bool shown)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.TutorialStage, 7);
        prefs.SetInt(PreferenceKeys.LevelComplete(5), level5);
        // The two stored keys must be in place before the map loads, as the button's state follows
        // from them.
        var host = Open(GameScenes.LevelMap, prefs);
        host.RunFrames(2);
        // The whole tree is searched, so the button is found while hidden too; Single also fails
        // if there were two of that name.
        var button = host.World.ActiveScene.Roots.SelectMany(r => r.SelfAndDescendants()).Single(e => e.Name == "Endless");
        Assert.Equal(shown, button.ActiveInHierarchy);
    }
}
