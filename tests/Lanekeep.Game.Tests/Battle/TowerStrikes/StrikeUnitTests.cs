/*
 * Checks the timing and effects of three strike units, TestTowerAttack, TowerBombAttack and
 * TowerAttackEvilTower, on frames of one millisecond. The target travels through the static
 * TestTowerAttack.EvilPosition: Strikes.Battle clears it, so a test must record its enemy after
 * making the battle and before the launch. The timed tests read the clock into t0 and use
 * Strikes.Until to step to just before and just after the expected moment. CreateMob.isBomb is
 * static too, and the bomb tests set it to false before launching.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Battle.TowerStrikes;

public class StrikeUnitTests
{
    public enum Kind { Strike, Bomb, Finisher }

    /// <summary>
    /// The tag decides the role: the default Untagged gives a launched strike, while
    /// BattleTags.PlayerTowerAttack gives a zone that waits for an enemy.
    /// </summary>
    private static CreateMob Launch(BattleFixture f, Kind kind, string tag = "Untagged") => kind switch
    {
        Kind.Strike => Strikes.Launch<TestTowerAttack>(f, tag),
        Kind.Bomb => Strikes.Launch<TowerBombAttack>(f, tag),
        _ => Strikes.Launch<TowerAttackEvilTower>(f, tag),
    };

    [Theory]
    [InlineData(Kind.Strike, false)]
    [InlineData(Kind.Bomb, false)]
    [InlineData(Kind.Finisher, false)]
    [InlineData(Kind.Strike, true)]
    [InlineData(Kind.Finisher, true)]
    public void Without_an_enemy_recorded_the_strike_is_removed_at_once_and_nothing_changes(Kind kind, bool recordedButGone)
    {
        var f = Strikes.Battle();
        // The enemy is recorded and then destroyed, with one frame run, so the strike is launched
        // after its target has gone rather than with none ever recorded.
        if (recordedButGone)
        {
            var gone = Strikes.RecordedEnemy(f);
            f.World.Destroy(gone.Entity);
            f.Frame();
        }
        bool won = false;
        EventList.WinEvent.Add(null, () => won = true);
        // Stands at x = 2, where RecordedEnemy would put a target, but is not recorded; its
        // untouched 100 health shows that a strike does not pick an enemy by itself.
        var bystander = f.Spawn(2, BattleTags.Evil, attack: 0, health: 100, setup: BattleFixture.Dummy);

        var strike = Launch(f, kind);
        f.Frame();

        Assert.False(strike.Entity.Exists);
        f.Advance(1);
        Assert.False(won);
        Assert.Equal(100f, bystander._health);
        Assert.Equal(0, f.World.Prefs.GetInt(PreferenceKeys.Coins));
        Assert.Equal(1000, f.EvilTower.HP);
    }

    [Theory]
    [InlineData(Kind.Strike)]
    [InlineData(Kind.Bomb)]
    [InlineData(Kind.Finisher)]
    public void A_strike_zone_without_an_enemy_stays(Kind kind)
    {
        var f = Strikes.Battle();
        var zone = Launch(f, kind, BattleTags.PlayerTowerAttack);

        f.Advance(1);

        Assert.True(zone.Entity.Exists);
    }

    [Fact]
    public void Two_strikes_fly_to_the_same_enemy_in_half_a_second_and_land_one_hit_each()
    {
        var f = Strikes.Battle();
        var enemy = Strikes.RecordedEnemy(f, health: 100);
        double t0 = f.Host.Time;
        var first = Strikes.Launch<TestTowerAttack>(f);
        var second = Strikes.Launch<TestTowerAttack>(f);

        // At 504 ms the first strike is already over the enemy, but the damage lands only by 506
        // ms: 100 - 30 - 30 = 40.
        Strikes.Until(f, t0, 504);
        Assert.Equal(100f, enemy._health);
        Assert.Equal(Strikes.Flat(enemy.Position), Strikes.Flat(first.Position));
        Strikes.Until(f, t0, 506);
        Assert.Equal(40f, enemy._health);
        Assert.True(first.Entity.Exists);
        Strikes.Until(f, t0, 516);
        Assert.False(first.Entity.Exists);
        Assert.False(second.Entity.Exists);

        // Three more seconds show that no hit follows the removal of the strikes, and no coins are
        // paid for an enemy left alive.
        f.Advance(3);
        Assert.Equal(40f, enemy._health);
        Assert.Equal(0, f.World.Prefs.GetInt(PreferenceKeys.Coins));
    }

    [Fact]
    public void A_killing_strike_pays_the_five_coins()
    {
        var f = Strikes.Battle();
        var enemy = Strikes.RecordedEnemy(f, health: 20);

        Strikes.Launch<TestTowerAttack>(f);
        f.Advance(0.6);

        // An attack of 30 on 20 health leaves -10, as health is not clamped at zero.
        Assert.Equal(-10f, enemy._health);
        Assert.Equal(5, f.World.Prefs.GetInt(PreferenceKeys.Coins));
    }

    [Fact]
    public void Strike_turns_towards_its_target_and_then_a_quarter_turn_to_face_the_camera()
    {
        var f = Strikes.Battle();
        var enemy = Strikes.RecordedEnemy(f);

        var strike = Strikes.Launch<TestTowerAttack>(f);

        var rotation = strike.Entity.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var towardsTarget = Vector3.Normalize(Strikes.Flat(enemy.Position - strike.Position));
        // Local Z points along -Z, and local X lies on the line to the target but points away from
        // it, hence a dot product near -1.
        Assert.True(forward.Z < -0.99f, $"forward {forward}");
        Assert.True(Vector3.Dot(right, towardsTarget) < -0.99f, $"right {right}");
    }

    [Fact]
    public void Bomb_opens_its_blast_hits_once_and_leaves_the_bomb_switch_set()
    {
        var f = Strikes.Battle();
        var enemy = Strikes.RecordedEnemy(f, health: 100);
        CreateMob.isBomb = false;
        double t0 = f.Host.Time;
        var bomb = Strikes.Launch<TowerBombAttack>(f, setup: b =>
        {
            var blast = new Entity("Blast") { LocalScale = Vector3.Zero };
            b.BoomObjects.Add(blast);
        });
        var blast = bomb.BoomObjects[0];

        Strikes.Until(f, t0, 403);
        Assert.Equal(Vector3.Zero, blast.LocalScale);
        Strikes.Until(f, t0, 504);
        Assert.Equal(Vector3.One, blast.LocalScale);
        Assert.Equal(100f, enemy._health);
        // Hit and switch are separate steps: the 30 damage lands by 506 ms, while isBomb turns
        // true only when the bomb is removed, between 604 and 606 ms.
        Strikes.Until(f, t0, 506);
        Assert.Equal(70f, enemy._health);
        Assert.False(CreateMob.isBomb);
        Strikes.Until(f, t0, 604);
        Assert.True(bomb.Entity.Exists);
        Strikes.Until(f, t0, 606);
        Assert.False(bomb.Entity.Exists);
        Assert.True(CreateMob.isBomb);
    }

    [Fact]
    public void Bomb_without_an_enemy_still_sets_the_bomb_switch()
    {
        var f = Strikes.Battle();
        CreateMob.isBomb = false;

        var bomb = Strikes.Launch<TowerBombAttack>(f);
        f.Frame();

        Assert.True(CreateMob.isBomb);
        Assert.False(bomb.Entity.Exists);
    }

    [Fact]
    public void Finishing_strike_flies_to_the_enemy_holder_and_wins_after_515_ms_whatever_the_tower_health()
    {
        var f = Strikes.Battle();
        // The recorded enemy becomes a child of this holder, and the finisher takes the holder,
        // not the enemy, as its destination.
        var holder = f.Lane.AddChild(new Entity("EnemyHolder") { LocalPosition = new Vector3(9, 0, 0) });
        var enemy = f.Spawn(2, BattleTags.Evil, attack: 0, setup: BattleFixture.Dummy);
        enemy.Entity.SetParent(holder);
        TestTowerAttack.EvilPosition = enemy.Entity;
        int wins = 0;
        EventList.WinEvent.Add(null, () => wins++);
        double t0 = f.Host.Time;

        var finisher = Strikes.Launch<TowerAttackEvilTower>(f);
        Assert.Same(holder, finisher._evilTower);

        Strikes.Until(f, t0, 514);
        Assert.Equal(0, wins);
        Assert.Equal(Strikes.Flat(holder.Position), Strikes.Flat(finisher.Position));
        Strikes.Until(f, t0, 516);
        Assert.Equal(1, wins);
        Assert.True(f.WinPanel.ActiveSelf);
        // The win does not come from damage: the tower keeps its full 1000 health.
        Assert.Equal(1000, f.EvilTower.HP);
        Assert.False(finisher.Entity.Exists);
    }
}
