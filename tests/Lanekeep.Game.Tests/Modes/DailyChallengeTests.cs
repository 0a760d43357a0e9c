/*
 * Checks the daily challenge from its making to its reward. The first tests build challenges
 * straight from dates and compare their levels and modifiers with each other and with the level
 * bounds. The others use Daily to run the real scene with a fixed calendar and a chosen date, then
 * raise the win event or look at cards and units. Runs that share one preference store act as one
 * player coming back later, since each call to Daily builds a new world. Daily also resets the
 * class-wide state first, so a test must finish with one host before opening the next.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Content.Units;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Modes;

public class DailyChallengeTests
{
    /// <summary>
    /// Joins the level's hash with the modifier keys, so two days with the same level but different
    /// modifiers still count as different.
    /// </summary>
    private static string Fingerprint(DailyChallenge c) =>
        BattleReplay.HashOf(c.Level) + " " + string.Join(",", c.Modifiers.Select(ChallengeModifiers.Key));

    [Fact]
    public void Seven_days_in_a_row_give_seven_different_challenges_and_each_day_always_the_same()
    {
        var start = new DateOnly(2027, 1, 2);
        // The list is built at once, so the later comparison makes each challenge a second time
        // instead of reading the same sequence again.
        var week = Enumerable.Range(0, 7).Select(i => Fingerprint(DailyChallenge.For(start.AddDays(i)))).ToList();
        Assert.Equal(7, week.Distinct().Count());
        Assert.Equal(week, Enumerable.Range(0, 7).Select(i => Fingerprint(DailyChallenge.For(start.AddDays(i)))).ToList());
        // Three weeks never repeat a set of modifiers.
        var sets = Enumerable.Range(0, 21).Select(i => string.Join(",", DailyChallenge.For(start.AddDays(i)).Modifiers)).ToList();
        Assert.Equal(21, sets.Distinct().Count());
    }

    [Fact]
    public void Every_daily_level_keeps_within_the_level_bounds_and_names_known_enemies()
    {
        var known = new GameCatalogue().Enemies.Keys.ToHashSet();
        // More than a year of consecutive days, because each day has its own level and a bound
        // broken on a single date should show.
        for (int i = 0; i < 400; i++)
        {
            var c = DailyChallenge.For(new DateOnly(2026, 6, 1).AddDays(i));
            var l = c.Level;
            Assert.InRange(c.Modifiers.Count, 1, 2);
            Assert.Equal(LevelBounds.WaveCount, l.Waves.Count);
            Assert.Contains(l.Background, LevelBounds.Backgrounds);
            Assert.InRange(l.PlayerTowerHealth, LevelBounds.MinTowerHealth, LevelBounds.MaxTowerHealth);
            Assert.InRange(l.EnemyTowerHealth, LevelBounds.MinTowerHealth, LevelBounds.MaxTowerHealth);
            Assert.InRange(l.CoinsOneStep, LevelBounds.MinCoinsOneStep, LevelBounds.MaxCoinsOneStep);
            Assert.True(l.Title.Length <= LevelBounds.MaxTitleLength);
            foreach (var w in l.Waves)
            {
                Assert.InRange(w.Units.Count, 1, LevelBounds.MaxUnitsPerWave);
                Assert.InRange(w.Interval, LevelBounds.MinInterval, LevelBounds.MaxInterval);
                Assert.All(w.Units, u => Assert.Contains(u, known));
                // The modifier promises a healer in each wave, so one wave without the shaman
                // breaks it.
                if (c.Has(ChallengeModifier.HealersInEveryWave)) Assert.Contains("EvilShaman", w.Units);
            }
            // The last wave never comes before the 55th second (7 s of opening, four early waves of 12 s or more,
            // the spawner waiting whole tenths): a day whose last wave came sooner was lost by nearly every fresh player.
            double lastWaveAt = 7 + l.Waves.Take(4).Sum(w => w.Units.Count * Math.Ceiling(Math.Round(w.Interval * 10, 3)) / 10);
            // Four waves of 4 units at 3 s give 7 + 4 × 12 = 55 s and just pass. An interval of
            // 2.41 s is 24.1 tenths and counts as 2.5 s; rounding to three places first keeps a
            // tiny floating-point excess over 24 from being lifted to 25.
            Assert.True(lastWaveAt >= 55, $"{c.DateText}: the last wave comes at {lastWaveAt} s");
        }
    }

    /// <summary>The real Daily scene of a date, with the calendar standing at <paramref name="today"/>.</summary>
    private static HeadlessHost Daily(DateOnly date, DateTimeOffset today, IPreferenceStore? prefs = null)
    {
        BattleFixture.ResetClassWide();
        var host = new HeadlessHost(new World(prefs ?? new MemoryPreferenceStore(), new DebugLog(capture: false)));
        host.World.Services.Set<Lanekeep.Game.Platform.IAnalytics>(new Lanekeep.Game.Platform.LocalAnalytics());
        // The calendar and the chosen date are set before the scene loads, so they are in place
        // when its components start.
        host.World.Services.Set(new GameCalendar(() => today));
        host.World.Services.Set(new ChallengeChoice { Date = date });
        GameScenes.Register(host.World);
        host.World.Scenes.LoadNow(ModeScenes.Daily);
        host.RunFrames(1);
        return host;
    }

    [Fact]
    public void A_win_pays_once_a_day_and_keeps_the_days_best_time()
    {
        var day = new DateOnly(2027, 1, 3);
        var noon = new DateTimeOffset(2027, 1, 3, 12, 0, 0, TimeSpan.Zero);
        var prefs = new MemoryPreferenceStore();
        var host = Daily(day, noon, prefs);
        host.Advance(5);
        EventList.WinEvent.Raise();
        // The store began empty, so the balance is exactly one reward.
        Assert.Equal(DailyKeys.Reward, prefs.GetFloat(PreferenceKeys.Diamonds));
        // A daily win must not mark a campaign level as complete.
        Assert.Equal(0, prefs.GetInt(PreferenceKeys.LevelComplete(DailyChallenge.LevelIndex)));
        Assert.Equal(5f, prefs.GetFloat(DailyKeys.BestSeconds), 1);

        // A new world on the same store, six hours later on the same day: the second win adds no
        // diamonds, but its 3 s replace the 5 s.
        host = Daily(day, noon.AddHours(6), prefs);
        host.Advance(3);
        EventList.WinEvent.Raise();
        Assert.Equal(DailyKeys.Reward, prefs.GetFloat(PreferenceKeys.Diamonds));
        Assert.Equal(3f, prefs.GetFloat(DailyKeys.BestSeconds), 1);
        Assert.Equal(3.0, DailyReward.BestToday(host.World)!.Value, 1);

        // The next day pays again; yesterday's challenge played after midnight pays nothing.
        var tomorrow = noon.AddDays(1);
        // The host is not kept, because the win event is raised through EventList and not through
        // a world.
        Daily(day, tomorrow, prefs);
        EventList.WinEvent.Raise();
        Assert.Equal(DailyKeys.Reward, prefs.GetFloat(PreferenceKeys.Diamonds));
        host = Daily(day.AddDays(1), tomorrow, prefs);
        // The store still holds the time from the day before, which must not be shown as today's.
        Assert.Null(DailyReward.BestToday(host.World));
        EventList.WinEvent.Raise();
        Assert.Equal(2 * DailyKeys.Reward, prefs.GetFloat(PreferenceKeys.Diamonds));
    }

    [Fact]
    public void Modifiers_that_change_the_battle_take_away_the_tower_cards_and_field_units_at_level_5()
    {
        // The list pattern matches a day whose one modifier is NoTowerCards, so no second modifier
        // can affect the result. First throws if none of the 21 days fits.
        var noCards = Enumerable.Range(0, 21).Select(i => new DateOnly(2027, 1, 1).AddDays(i)).First(d => DailyChallenge.For(d).Modifiers is [ChallengeModifier.NoTowerCards]);
        var host = Daily(noCards, GameCalendar.Fallback);
        var cards = host.World.ActiveScene.Roots.SelectMany(r => r.SelfAndDescendants())
            .Where(e => e.GetComponent<UIPlayerParams>() is not null && e.Name.EndsWith("Card", StringComparison.Ordinal)).ToList();
        // The tower card must be in the list although it is inactive; otherwise the next check
        // could pass without having seen one.
        Assert.Contains(cards, c => c.Name == "StrikeCard");
        // The comparison works both ways: LevelUpCard must be active and the other cards must not.
        Assert.All(cards, c => Assert.Equal(c.Name == "LevelUpCard", c.ActiveInHierarchy));

        var atFive = Enumerable.Range(0, 21).Select(i => new DateOnly(2027, 1, 1).AddDays(i)).First(d => DailyChallenge.For(d).Modifiers is [ChallengeModifier.UnitsAtLevel5]);
        host = Daily(atFive, GameCalendar.Fallback);
        var spawner = host.World.FindComponents<MobsSpawner>().First(s => s.relation == MobsSpawner.Relation.Good);
        spawner.SpawnPlayer(0);
        // Spawned units become children of the spawner, so the last child with a CreateMob is the
        // one just made.
        var unit = spawner.Entity.Children.Select(c => c.GetComponent<CreateMob>()).Last(m => m is not null)!;
        // Index 0 is the same unit that was spawned, taken from the list as the unraised design to
        // compare with.
        var plain = spawner.mobsList!._goodMobList[0].GetComponent<CreateMob>()!;
        // Level 5 is four levels over the first: 8 attack and 40 health more.
        Assert.Equal(plain._attack + 8, unit._attack);
        // Over four levels that makes 2 attack and 10 health for each level.
        Assert.Equal(plain._health + 40, unit._health);
    }
}
