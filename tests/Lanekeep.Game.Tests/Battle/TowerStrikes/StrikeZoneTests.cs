/*
 * Checks two kinds of zone: TestTowerAttack with the PlayerTowerAttack tag, which records an enemy
 * touching it as the strike target, and TowerAttacs, which damages enemies on a timer and then
 * hides. Both rest on static state, which Strikes.Battle resets at the start of a test. The
 * TowerAttacs tests build their entity with Zone and use 20 ms frames in place of the
 * one-millisecond frames that Strikes.Battle sets.
 */
using System.Numerics;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Battle.TowerStrikes;

public class StrikeZoneTests
{
    /// <summary>
    /// The components go on before the entity joins the scene, the zone itself last, so its sprite
    /// and button are already there when it is attached.
    /// </summary>
    private static Entity Zone(BattleFixture f, float x, Component zone, string tag = BattleTags.PlayerTowerAttack, bool button = true)
    {
        var entity = new Entity("Zone") { Tag = tag, LocalPosition = new Vector3(x, 0, 0) };
        entity.AddComponent(new BoxCollider { Size = new Vector2(3, 2), IsTrigger = true });
        entity.AddComponent(new PhysicsBody { GravityScale = 0 });
        entity.AddComponent(new SpriteRenderer());
        if (button) entity.AddComponent(new Button());
        entity.AddComponent(zone);
        f.World.ActiveScene.Add(entity);
        return entity;
    }

    [Fact]
    public void Strike_zone_records_the_enemy_touching_it_but_not_the_player_units()
    {
        var f = Strikes.Battle();
        var zone = f.Spawn<TestTowerAttack>(BattleFixture.UnitTemplate<TestTowerAttack>(BattleTags.PlayerTowerAttack, animator: false), -5);
        f.Spawn(-5.5f, BattleTags.Player, setup: BattleFixture.Dummy);
        f.Advance(0.1);
        Assert.Null(TestTowerAttack.EvilPosition);

        var enemy = f.Spawn(-4.5f, BattleTags.Evil, setup: BattleFixture.Dummy);
        f.Advance(0.1);

        Assert.Same(enemy.Entity, TestTowerAttack.EvilPosition);
        Assert.Same(enemy.Entity, TestTowerAttack.RecordedEnemy);
        Assert.True(zone.Entity.Exists);
        f.World.Destroy(enemy.Entity);
        f.Frame();
        Assert.Null(TestTowerAttack.RecordedEnemy);
    }

    [Fact]
    public void Defence_zone_hits_one_enemy_per_second_with_growing_strength_then_switches_off_after_five_seconds()
    {
        var f = Strikes.Battle();
        f.Host.FrameSeconds = 0.02;
        var zone = Zone(f, -5, new TowerAttacs());
        zone.GetComponent<TowerAttacs>()!.PlayerTower = zone;
        var a = f.Spawn(-5.2f, BattleTags.Evil, health: 1000, setup: BattleFixture.Dummy);
        var b = f.Spawn(-4.8f, BattleTags.Evil, health: 1000, setup: BattleFixture.Dummy);
        // Sums the loss of both enemies, since the test does not fix which of them a hit picks.
        float Taken() => 2000 - a._health - b._health;

        f.Advance(0.9);
        Assert.Equal(0f, Taken());
        f.Advance(0.2);
        Assert.Equal(20f, Taken());
        Assert.Contains(1000f, new[] { a._health, b._health });
        f.Advance(1);
        // Hits grow by 20: 20, 40 and 60 at about 1, 2 and 3 s give totals of 20, 60 and 120.
        Assert.Equal(60f, Taken());
        f.Advance(1);
        Assert.Equal(120f, Taken());
        Assert.True(f.World.Log.Contains("ALLERT Evil"));

        // Brings the time to 4.8 s with the sprite still shown; 0.3 s more passes the 5 s limit,
        // and globalTimer is then back at 5.
        f.Advance(1.7);
        Assert.True(zone.GetComponent<SpriteRenderer>()!.Enabled);
        f.Advance(0.3);
        Assert.False(zone.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(5f, TowerAttacs.globalTimer);

        // With its sprite hidden the zone's clocks stand still.
        float taken = Taken();
        f.Advance(3);
        Assert.Equal(taken, Taken());
    }

    [Theory]
    [InlineData(false, BattleTags.PlayerTowerAttack, false)]
    [InlineData(true, "Untagged", true)]
    public void Without_a_button_the_clocks_stand_still_and_another_tag_only_hides_the_sprite(bool button, string tag, bool hidden)
    {
        var f = Strikes.Battle();
        f.Host.FrameSeconds = 0.02;
        var zone = Zone(f, -5, new TowerAttacs(), tag, button);
        zone.GetComponent<TowerAttacs>()!.PlayerTower = zone;
        var enemy = f.Spawn(-5, BattleTags.Evil, health: 1000, setup: BattleFixture.Dummy);

        // Runs past the 5 s limit, so a sprite still shown in the row without a button means that
        // the clock never ran.
        f.Advance(5.5);

        Assert.Equal(1000f, enemy._health);
        Assert.Equal(!hidden, zone.GetComponent<SpriteRenderer>()!.Enabled);
    }
}
