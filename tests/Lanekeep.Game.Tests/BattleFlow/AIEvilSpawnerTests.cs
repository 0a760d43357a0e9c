/*
 * Checks when AIEvilSpawner releases its waves of enemies and how pausing, winning and tutorial
 * mode change that. Waves builds a FlowWorld with an enemy side, attaches a spawner configured by
 * the test, and hooks the world's Draw callback to note the time at which a new child tagged Evil
 * is first seen. The tests then advance the clock and compare the noted times. Pause and win reach
 * the spawner through the static EventList.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;

namespace Lanekeep.Game.Tests.BattleFlow;

public class AIEvilSpawnerTests
{
    /// <summary>
    /// The spawner is configured before it is attached, and attached before its side enters the
    /// world, so it starts with its waves filled. The returned list is live and keeps growing as
    /// the test advances the clock.
    /// </summary>
    private static (FlowWorld w, AIEvilSpawner spawner, List<double> released) Waves(Action<AIEvilSpawner> setUp, bool tutorial = false)
    {
        var w = new FlowWorld();
        var side = new Entity("EnemySide") { LocalPosition = new Vector3(7.8f, 0, 0) };
        side.AddChild(new Entity("Gate"));
        var spawner = new AIEvilSpawner { IsTeacherLevel = tutorial };
        setUp(spawner);
        side.AddComponent(spawner);
        var released = new List<double>();
        var seen = new HashSet<int>();
        w.Root.AddChild(side);
        // The ids in seen keep an enemy from being noted again on later frames; the Gate child is
        // passed over by its tag.
        w.Host.World.Draw = () =>
        {
            foreach (var c in side.Children)
                if (c.Tag == "Evil" && seen.Add(c.Id)) released.Add(w.World.Time);
        };
        return (w, spawner, released);
    }

    private static Entity Enemy() => FlowWorld.Unit("Raider", "Untagged");

    /// <summary>
    /// A tick is 0.1 s: 2.5 s is 25 ticks, 2.05 s is 20.5 and comes out as 21, and a zero or
    /// negative interval gives none.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 25)]
    [InlineData(2.05f, 21)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void A_wave_interval_counts_its_ticks_in_single_precision(float seconds, int ticks) =>
        Assert.Equal(ticks, AIEvilSpawner.TickCount(seconds));

    [Fact]
    public void The_first_enemy_comes_after_seven_seconds_facing_the_player()
    {
        var (w, spawner, released) = Waves(s => { s._evilMobsWave1.Add(Enemy()); s._spawnTimeSecWave1 = 1; s._evilMobsWave3.Add(Enemy()); });
        w.Host.Advance(9.5);
        Assert.Equal(2, released.Count);
        // 70 ticks of 0.1 s, then 10 ticks for the 1 s interval; due times are absolute, so no frame is lost.
        Assert.Equal(new[] { 7.0, 8.0 }, released);   // wave 2 is empty: no wait of its own
        var first = spawner.Entity.Children.First(c => c.Tag == "Evil");
        Assert.True(first.IsMirrored);
        Assert.Equal(7.8f, first.Position.X, 3);
    }

    [Fact]
    public void A_five_second_pause_in_the_opening_delay_holds_the_first_enemy_until_eleven_point_nine_seconds()
    {
        var (w, _, released) = Waves(s => s._evilMobsWave1.Add(Enemy()));
        w.Host.Advance(2.0);
        EventList.PauseGame.Raise();
        w.Host.Advance(5.0);
        // The event toggles, so this second raise lifts the pause.
        EventList.PauseGame.Raise();
        w.Host.Advance(6.0);
        // The tick begun at 2.0 runs out at 2.1; the next starts paused and ends at the first 0.1 s check
        // after the pause is lifted at 7.0, at 7.1; the 48 ticks left end at 11.9.
        Assert.Equal(new[] { 11.9 }, released);
    }

    [Fact]
    public void An_empty_wave_entry_is_skipped_with_a_log_line_and_no_wait()
    {
        var (w, _, released) = Waves(s => { s._evilMobsWave1.Add(null!); s._evilMobsWave1.Add(Enemy()); s._spawnTimeSecWave1 = 1; });
        w.Host.Advance(7.5);
        // The enemy behind the empty entry comes at 7.0 and not at 8.0, so the 1 s interval was
        // not spent on that entry.
        Assert.Equal(new[] { 7.0 }, released);
        Assert.Single(w.World.Log.Lines, l => l.Contains("empty entry"));
    }

    [Fact]
    public void A_zero_interval_releases_the_whole_wave_in_one_frame()
    {
        var (w, _, released) = Waves(s => { for (int i = 0; i < 3; i++) s._evilMobsWave2.Add(Enemy()); });
        w.Host.Advance(7.5);
        Assert.Equal(3, released.Count);
        Assert.All(released, t => Assert.Equal(released[0], t));
    }

    [Fact]
    public void After_a_win_every_new_enemy_is_removed_at_once_and_the_routine_keeps_its_time()
    {
        var (w, spawner, released) = Waves(s =>
        {
            s._evilMobsWave3.AddRange(new[] { Enemy(), Enemy(), Enemy() });
            s._spawnTimeSecWave3 = 2;
        });
        w.Host.Advance(7.5);            // the first unit of wave 3 is out
        EventList.WinEvent.Raise();
        w.Host.Advance(1.0);
        // Counts the unit released before the win, which stays. Later ones are noted by the Draw
        // hook but gone by the time of the count, so it is still 1 at 12.5 s.
        int alive = spawner.Entity.Children.Count(c => c.Tag == "Evil" && c.Exists);
        w.Host.Advance(4.0);
        Assert.Equal(alive, spawner.Entity.Children.Count(c => c.Tag == "Evil" && c.Exists));
        Assert.False(spawner.isStartGame);
        Assert.Equal(1, alive);
        Assert.Equal(new[] { 7.0, 9.0, 11.0 }, released);   // the routine still makes the other two, on time
    }

    [Fact]
    public void In_the_tutorial_the_first_enemy_comes_after_one_second_and_the_spawner_takes_the_pause_event()
    {
        var other = 0;
        var (w, spawner, released) = Waves(s => s._evilMobsWave1.Add(Enemy()), tutorial: true);
        EventList.PauseGame.Add(null, () => other++);
        w.Host.Advance(1.2);
        Assert.Equal(new[] { 1.0 }, released);
        Assert.True(spawner.Entity.Children.First(c => c.Tag == "Evil").GetComponent<CreateMob>()!.isTeacherLevel);
        EventList.PauseGame.Raise();
        // The counter stays at 0 because the raise reaches the spawner's handler and not the one
        // added by the test.
        Assert.Equal(0, other);
        Assert.True(spawner.isPauseGame);
    }
}
