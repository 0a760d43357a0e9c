/*
 * Checks a battle unit from spawn to removal: its walk, its sounds on activation, stats raised
 * from stored shop levels, pausing, the end of battle and death. Most tests build a BattleFixture,
 * spawn units into it and move simulated time on with Advance or Frame before reading the unit and
 * its components. Pause, win and lose are raised on the static EventList rather than called on a
 * unit, so a unit reacts only once it has subscribed.
 */
using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Battle;

public class CreateMobTests
{
    /// <summary>
    /// The time does not depend on the distance: speed 5 gives 100 / 10 = 10 seconds and speed 0
    /// gives 100 / 5 = 20. The starting side picks the end for this Player unit: x of 0 or -3 leads
    /// to 7.7, while 0.001 already leads to -7.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 7.7f, 10.0)]
    [InlineData(0.001f, 5f, -7.9f, 10.0)]
    [InlineData(-3f, 0f, 7.7f, 20.0)]
    public void Walks_to_the_far_end_in_100_over_speed_plus_5_seconds(float x, float speed, float endX, double seconds)
    {
        var f = BattleFixture.Create();
        var unit = f.Spawn<CreateMob>(BattleFixture.UnitTemplate<CreateMob>(BattleTags.Player, speed: speed, collider: false), x, y: 1);
        var start = unit.Position;
        var end = new Vector3(endX, 0, 0);

        // Half the time must cover half the way, which pins a constant pace; height is
        // interpolated too, from the spawn's y of 1 down to 0.
        f.Advance(seconds / 2);
        AssertNear(Vector3.Lerp(start, end, 0.5f), unit.Position);
        f.Advance(seconds / 2);
        AssertNear(end, unit.Position);
        Assert.Equal("walk", unit.GetComponent<Animator>()!.State);
        Assert.True(unit.GetComponent<Animator>()!.GetBool("IsWalk"));
    }

    [Fact]
    public void Activation_adds_the_audio_source_greets_and_loops_the_step()
    {
        var f = BattleFixture.Create();
        var unit = f.Spawn(0, BattleTags.Player, collider: false);

        var audio = unit.GetComponent<AudioSource>()!;
        Assert.False(audio.PlayOnActivation);
        // The greeting is a one-shot, so it sounds without replacing the source's own clip, which
        // is the looping step.
        Assert.Contains(new AudioEvent("oneshot", "defence", unit.Name, 0.85f, 0.6f, false), f.Audio.Events);
        Assert.Equal("step", audio.Clip!.Name);
        Assert.True(audio.Loop);
        Assert.True(audio.IsPlaying);
    }

    /// <summary>
    /// Levels count from 1: level 3 adds 2 * 2 = 4 attack and 2 * 10 = 20 health, turning 10 and
    /// 100 into 14 and 120. A stored 0 gives the same stats as level 1 and takes nothing off.
    /// </summary>
    [Theory]
    [InlineData(7, "SavedLevelDwarfTwo", 3f, 14f, 120f)]
    [InlineData(1, "SavedLevelHumanOne", 1f, 10f, 100f)]
    [InlineData(16, "SavedLevelOrcOne", 2f, 12f, 110f)]
    [InlineData(10, "SavedLevelDwarfFive", 0f, 10f, 100f)]
    public void Stored_shop_level_adds_2_attack_and_10_health_per_level_above_the_first(
        int shopNumber, string key, float level, float attack, float health)
    {
        var f = BattleFixture.Create();
        // The level has to be stored before the spawn, since the raised stats are expected as soon
        // as Spawn returns.
        f.World.Prefs.SetFloat(key, level);

        var unit = f.Spawn(0, BattleTags.Player, attack: 10, health: 100, speed: 5, collider: false, overlay: true,
            setup: m => m.PlayerMobNumberShopFix = shopNumber);

        Assert.Equal(attack, unit._attack);
        Assert.Equal(health, unit._health);
        Assert.Equal(5f, unit._speed);
        // The overlay must start from the raised health, because its bar shows health as a share
        // of this value.
        Assert.Equal(health, unit.GetComponent<MobVisualEffects>()!._startMobHP);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    public void Unit_without_a_shop_number_reads_no_level(int shopNumber)
    {
        var f = BattleFixture.Create();
        var prefs = new ReadCountingStore();
        f.World.Prefs = prefs;

        var unit = f.Spawn(0, BattleTags.Player, attack: 10, health: 100, collider: false,
            setup: m => m.PlayerMobNumberShopFix = shopNumber);

        // Unchanged stats alone would not prove the point, as a looked-up level of 0 leaves them
        // unchanged too; hence the count of reads.
        Assert.Equal(0, prefs.Reads);
        Assert.Equal(10f, unit._attack);
        Assert.Equal(100f, unit._health);
    }

    [Fact]
    public void Tutorial_unit_ignores_a_pause_raised_within_its_first_tenth_of_a_second()
    {
        var f = BattleFixture.Create();
        var unit = f.Spawn(0, BattleTags.Player, collider: false, setup: m => m.isTeacherLevel = true);
        Assert.Contains(BattleTags.Player, f.World.Log.Lines);

        // This early raise is lost, not queued: were it delivered later, the second raise would
        // toggle the flag back to false.
        EventList.PauseGame.Raise();
        Assert.False(unit.isPauseGame);

        f.Advance(0.1);
        EventList.PauseGame.Raise();
        Assert.True(unit.isPauseGame);
    }

    [Fact]
    public void Pause_freezes_the_walk_and_the_animator_and_a_second_raise_resumes()
    {
        var f = BattleFixture.Create();
        var unit = f.Spawn(0, BattleTags.Player, collider: false);
        f.Advance(1);

        EventList.PauseGame.Raise();
        var held = unit.Position;
        f.Advance(1);
        Assert.Equal(held, unit.Position);
        Assert.Equal(0f, unit.GetComponent<Animator>()!.Speed);

        // The event carries no on or off state; each raise flips the unit's flag, so the same call
        // that paused it now resumes the walk.
        EventList.PauseGame.Raise();
        f.Advance(1);
        Assert.True(unit.Position.X > held.X);
        Assert.Equal(1f, unit.GetComponent<Animator>()!.Speed);
    }

    /// <summary>
    /// Player units cheer on WinEvent and Evil units on LoseEvent, while the other side goes idle.
    /// </summary>
    [Theory]
    [InlineData(true, "victory", "idle")]
    [InlineData(false, "idle", "victory")]
    public void End_of_battle_stops_every_unit_with_the_winners_cheering(bool won, string playerState, string evilState)
    {
        var f = BattleFixture.Create();
        var player = f.Spawn(-3, BattleTags.Player, collider: false);
        var evil = f.Spawn(3, BattleTags.Evil, collider: false);
        f.Advance(0.5);

        (won ? EventList.WinEvent : EventList.LoseEvent).Raise();
        var playerAt = player.Position;
        var evilAt = evil.Position;
        f.Advance(2);

        Assert.Equal(playerState, player.GetComponent<Animator>()!.State);
        Assert.Equal(evilState, evil.GetComponent<Animator>()!.State);
        Assert.All(new[] { player, evil }, u => Assert.False(u.isMove));
        // The flag is set on both units although they stand apart and have struck no blow, so here
        // it comes from the end of battle.
        Assert.All(new[] { player, evil }, u => Assert.True(u.isDamageCoroutine));
        Assert.Equal(playerAt, player.Position);
        Assert.Equal(evilAt, evil.Position);

        // A unit may no longer walk: a later move request does nothing.
        player.Move(new Vector3(-7.9f, 0, 0), 1);
        f.Advance(0.5);
        Assert.Equal(playerAt, player.Position);
    }

    [Fact]
    public void Unit_at_zero_health_dies_through_its_fixed_step()
    {
        var f = BattleFixture.Create();
        var unit = f.Spawn(0, BattleTags.Evil, collider: true, setup: BattleFixture.Standing);
        // Health is written directly, with no hit reported, so the unit has to notice the zero by
        // itself in its own step.
        unit._health = 0;
        f.Frame(2);

        Assert.Equal("die", unit.GetComponent<Animator>()!.State);
        Assert.False(unit.GetComponent<BoxCollider>()!.Enabled);
        Assert.Null(unit.GetComponent<PhysicsBody>());
        // The collider and body go at once, but the entity stays for about 0.7 seconds in its die
        // state.
        f.Advance(0.7);
        Assert.False(unit.Entity.Exists);
    }

    [Fact]
    public void Stats_are_pure()
    {
        var mob = new CreateMob { _attack = 3, _health = 40, _speed = 2 };
        // Each call returns a sum and leaves the field as it was: Attack(2) on 3 gives 5, and
        // _attack still reads 3 below. Speed differs by type: from the same 2 and 2, CreateMob
        // gives 12 and MobParams 4.
        Assert.Equal(5f, mob.Attack(2));
        Assert.Equal(50f, mob.Health(10));
        Assert.Equal(12f, mob.Speed(2));
        Assert.Equal(3f, mob._attack);
        var stand = new MobParams { _speed = 2 };
        Assert.Equal(4f, stand.Speed(2));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>Counts reads, to show that a unit without a shop number never looks a level up.</summary>
    private sealed class ReadCountingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();
        public int Reads { get; private set; }

        /// <summary>
        /// Lookups, HasKey included, raise the count before they are passed on; writes are passed
        /// on uncounted.
        /// </summary>
        public int GetInt(string key, int defaultValue = 0) { Reads++; return _inner.GetInt(key, defaultValue); }
        public float GetFloat(string key, float defaultValue = 0f) { Reads++; return _inner.GetFloat(key, defaultValue); }
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);
        public bool HasKey(string key) { Reads++; return _inner.HasKey(key); }
        public void ClearAll() => _inner.ClearAll();
        public void Flush() { }
    }
}
