/*
 * Checks ranged units: a shooter or healer walks until its range finds a target, stops, sends
 * projectiles at a fixed rhythm and walks on when the target is gone. RDDMob is the unit and
 * RDDAttack the range on its child, which holds the target in Evil and reads isStay as true while
 * nothing holds the unit back. Tests take t0 from RangedUnits.UntilShooting and check moments
 * relative to it with f.At, so the steps must run in rising time order. The sign of damagePoints
 * decides the role: positive values hurt foes, negative ones heal allies.
 */
using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Battle.Ranged;

public class RDDAttackTests
{
    [Fact]
    public void Shooter_hits_every_one_point_four_seconds_kills_then_recoils_and_walks_on()
    {
        var f = BattleFixture.Create();
        var shooter = f.Spawn<RDDMob>(RangedUnits.Template(BattleTags.Player, damagePoints: 5, timerAttack: 1), -3);
        var target = f.Spawn(1, BattleTags.Evil, health: 12, setup: BattleFixture.Dummy);
        var range = shooter.Range();

        double t0 = RangedUnits.UntilShooting(f, range);
        Assert.Same(target.Entity, range.Evil);
        Assert.NotNull(shooter.Projectile());
        Assert.Equal("attack-bow", shooter.GetComponent<Animator>()!.State);

        // A flight of 0.4 seconds plus a timerAttack of 1 puts impacts 1.4 seconds apart. Each
        // takes 5 from 12, giving 7, 2 and -3: health is not clamped at zero. Looking 0.02 seconds
        // before and after pins both the moment and the single hit.
        foreach (var (impact, after) in new[] { (0.4, 7f), (1.8, 2f), (3.2, -3f) })
        {
            f.At(t0, impact - 0.02);
            Assert.Equal(after + 5, target._health);
            f.At(t0, impact + 0.02);
            Assert.Equal(after, target._health);
        }
        Assert.Equal("die", target.GetComponent<Animator>()!.State);
        Assert.False(target.GetComponent<BoxCollider>()!.Enabled);
        // The kill pays no coins by this point.
        Assert.Equal(0, f.World.Prefs.GetInt("Coins"));

        // The target dies at 3.2 and is removed 0.7 seconds later, at 3.9.
        f.At(t0, 3.88);
        Assert.True(target.Entity.Exists);
        f.At(t0, 3.92);
        Assert.False(target.Entity.Exists);

        float stoppedAt = shooter.Position.X;
        f.At(t0, 4.86);
        Assert.True(shooter.Position.X > stoppedAt);
        Assert.Equal("walk", shooter.GetComponent<Animator>()!.State);
        Assert.Equal(0f, range.Entity.LocalPosition.X, 3);

        // After the kill the range itself moves forward on the unit and comes back: its local x is
        // near 0 at 4.86, above 0.3 at 4.98 and near 0 again at 5.12.
        f.At(t0, 4.98);
        Assert.True(range.Entity.LocalPosition.X > 0.3f);
        f.At(t0, 5.12);
        Assert.True(range.Entity.LocalPosition.X < 0.05f);
        Assert.True(range.isStay);
    }

    [Fact]
    public void Pause_freezes_the_projectile_but_not_the_wait_after_an_impact()
    {
        var f = BattleFixture.Create();
        var shooter = f.Spawn<RDDMob>(RangedUnits.Template(BattleTags.Player, damagePoints: 5, timerAttack: 1), -3);
        var target = f.Spawn(1, BattleTags.Evil, health: 100, setup: BattleFixture.Dummy);

        double t0 = RangedUnits.UntilShooting(f, shooter.Range());
        // The first impact is at 0.4, so this pause falls wholly within the one-second wait that
        // follows it, and the next impact still lands at 1.8.
        f.At(t0, 0.5);
        EventList.PauseGame.Raise();
        f.At(t0, 1.2);
        EventList.PauseGame.Raise();

        // The wait after the first impact ran on through the pause.
        f.At(t0, 1.78);
        Assert.Equal(95f, target._health);
        f.At(t0, 1.82);
        Assert.Equal(90f, target._health);

        // The third projectile leaves at about 2.8, so this pause catches it in the air, where it
        // must hold its place.
        f.At(t0, 2.95);
        EventList.PauseGame.Raise();
        f.At(t0, 3.02);
        var arrow = shooter.Projectile()!;
        Vector3 frozen = arrow.Position;
        f.At(t0, 3.9);
        Assert.Equal(frozen, arrow.Position);
        EventList.PauseGame.Raise();

        // A second of pause in mid-flight: the impact due at 3.2 lands at 4.1.
        f.At(t0, 4.08);
        Assert.Equal(90f, target._health);
        Assert.NotEqual(frozen, arrow.Position);
        f.At(t0, 4.12);
        Assert.Equal(85f, target._health);
        Assert.False(arrow.Exists);
    }

    [Fact]
    public void Healer_heals_the_ally_in_range_without_bound_and_skips_a_next_ally_of_the_remembered_health()
    {
        var f = BattleFixture.Create();
        var healer = f.Spawn<RDDMob>(RangedUnits.Template(BattleTags.Player, damagePoints: -3, timerAttack: 1), -3);
        var first = f.Spawn(0, BattleTags.Player, health: 99, setup: BattleFixture.Dummy);
        var range = healer.Range();
        Assert.NotNull(range.GetComponent<PhysicsBody>());

        double t0 = RangedUnits.UntilShooting(f, range);
        // evilHeals keeps the health the ally had when it was found; it stays 99 while the ally is
        // healed, and the second half of the test rests on that.
        Assert.Equal(99f, range.evilHeals);
        // Impacts at 0.4, 1.8 and 3.2 have each added 3, so 99 has become 108, above the health
        // the ally started with.
        f.At(t0, 3.3);
        Assert.Equal(108f, first._health);

        // The first ally leaves the range: the healer walks on, and its shot routine ends at its next check.
        first.Entity.Position = new Vector3(-20, 0, 0);
        f.Advance(0.1);
        Assert.True(range.isStay);
        Assert.Equal("walk", healer.GetComponent<Animator>()!.State);
        // The wait after the impact at 3.2 ends at about 4.2, so by now the old shot routine has
        // ended and cannot serve the next ally.
        f.At(t0, 4.3);

        // This ally has exactly the remembered 99. The range takes it as its target and stops the
        // unit at first, but no heal follows and the healer walks on.
        var next = f.Spawn(0.5f, BattleTags.Player, health: 99, setup: BattleFixture.Dummy);
        f.Advance(0.1);
        Assert.Same(next.Entity, range.Evil);
        Assert.False(range.isStay);
        float x = healer.Position.X;

        f.Advance(3);
        Assert.Equal(99f, next._health);
        Assert.Equal(108f, first._health);
        Assert.True(healer.Position.X > x);
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(5f)]
    public void A_lost_target_followed_at_once_by_a_new_one_leaves_one_shot_routine(float damagePoints)
    {
        var f = BattleFixture.Create();
        bool healer = damagePoints < 0;
        string targetSide = healer ? BattleTags.Player : BattleTags.Evil;
        var unit = f.Spawn<RDDMob>(RangedUnits.Template(BattleTags.Player, damagePoints, timerAttack: 1), -3);
        var range = unit.Range();
        // Counted before any target exists, so the difference at the end covers what the fights
        // have started.
        int before = f.World.Routines.RunningCount;
        var first = f.Spawn(0, targetSide, attack: 0, health: 99, setup: BattleFixture.Dummy);
        RangedUnits.UntilShooting(f, range);
        // At 0.5 the first impact is past and the routine is in its wait, so the target changes
        // while that routine is still alive. Two routines would result if the new target simply
        // started another.
        f.Advance(0.5);

        // The first target is lost (an ally walks out of a healer's range, a shooter's foe dies to
        // another hand) and a second steps in within the same fixed step.
        if (healer) first.Entity.Position = new Vector3(-20, 0, 0);
        else f.World.Destroy(first.Entity);
        // With 500 health this target outlives about seven hits of 5 in the ten seconds below, and
        // for the healer it differs from the remembered 99, so it is not skipped.
        var second = f.Spawn(0.5f, targetSide, attack: 0, health: 500, setup: BattleFixture.Dummy);
        f.Advance(0.1);
        Assert.Same(second.Entity, range.Evil);
        // Read after the swap, so that any later hit or heal on the lost target would show as a
        // change.
        float left = first._health;

        f.Advance(10);
        Assert.Equal(1, f.World.Routines.RunningCount - before);
        Assert.Equal(left, first._health);
        Assert.True(healer ? second._health > 500 : second._health < 500);
    }

    [Fact]
    public void Each_shot_is_heard_once_from_the_unit_and_rings_out_whatever_becomes_of_the_projectile()
    {
        var f = BattleFixture.Create();
        var template = RangedUnits.Template(BattleTags.Player, damagePoints: 5, timerAttack: 1);
        // The clip is set on the template's second child, the range, before the spawn so that the
        // unit comes with it.
        template.GetChild(1).GetComponent<RDDAttack>()!.ClipShot = new AudioClip("bow");
        var shooter = f.Spawn<RDDMob>(template, -3);
        var target = f.Spawn(0, BattleTags.Evil, attack: 0, health: 12, setup: BattleFixture.Dummy);

        RangedUnits.UntilShooting(f, shooter.Range());
        // Six seconds run well past the removal at about 3.9, so a stray shot after the kill would
        // be counted too.
        f.Advance(6);

        // Three shots kill the target; each is one voice of the unit's own source, none of a projectile.
        Assert.False(target.Entity.Exists);
        var shots = f.Audio.Events.Where(e => e.Clip == "bow").ToList();
        Assert.Equal(3, shots.Count);
        Assert.All(shots, e => Assert.Equal(new AudioEvent("oneshot", "bow", shooter.Name, 0.85f, RDDAttack.ShotVolumeScale, false), e));
    }

    [Fact]
    public void Player_range_touching_the_enemy_tower_is_lost_and_the_unit_strikes_in_melee()
    {
        var f = BattleFixture.Create();
        f.EvilTowerBody.Position = new Vector3(2, 0, 0);
        var hits = new List<int>();
        // The listener collects the damage reported for the enemy tower, so the test can tell who
        // struck and how often.
        EventList.EvilTowerHPBar.Add(null, hits.Add);
        var shooter = f.Spawn<RDDMob>(RangedUnits.Template(BattleTags.Player, damagePoints: 5, timerAttack: 1, speed: 5), -3);
        var range = shooter.Range();

        f.Advance(0.1);
        Assert.False(range.Entity.ActiveSelf);

        Assert.True(f.Host.RunUntil(() => hits.Count > 0, 6));
        Assert.True(shooter.isTowerAttack);
        // One blow of 10, not the 5 of a projectile, shows that the hit came from the unit's melee
        // strike.
        Assert.Equal(new[] { 10 }, hits);
        Assert.False(range.Entity.ActiveSelf);
        Assert.Null(shooter.Projectile());
    }

    [Fact]
    public void Switching_the_range_off_and_on_keeps_one_pause_subscription()
    {
        var f = BattleFixture.Create();
        var shooter = f.Spawn<RDDMob>(RangedUnits.Template(BattleTags.Player, damagePoints: 5, timerAttack: 1), -3);
        var range = shooter.Range();

        range.Enabled = false;
        range.Enabled = true;
        // Each raise flips the flag, so a second subscription left over from the switch would flip
        // it twice and leave it false.
        EventList.PauseGame.Raise();

        Assert.True(range.isPauseGame);
    }
}
