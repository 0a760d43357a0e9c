/*
 * Checks which unit a spawner fields for a card, where the unit appears, how it is tagged and what
 * body it gets, along with tower strikes and the heal card. Each test builds its own FlowWorld and
 * calls the spawner directly, or attaches one to a bare entity to see how the tower is tagged.
 * Spawned units become children of the spawner's entity behind the tower body at index 0, which is
 * why the tests take the last child or skip the first.
 */
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tests.BattleFlow;

public class MobsSpawnerTests
{
    [Theory]
    [InlineData(0, 0, 1, null)]   // first launch: slots 1 to 4 field units 1 to 4
    [InlineData(1, 0, 2, null)]
    [InlineData(2, 0, 3, null)]
    [InlineData(3, 0, 4, null)]
    [InlineData(0, 17, 17, null)] // "Slot1" 17 fields Orc Two, entry 16
    [InlineData(5, 9, 1, null)]   // an index outside the four slots fields unit 1 whatever the slots hold
    [InlineData(1, 25, 2, "Slot2 holds 25")]  // a stored number that is no unit falls back to the slot's own unit
    [InlineData(3, -4, 4, "Slot4 holds -4")]
    [InlineData(2, 21, 3, "Slot3 holds 21")]
    [InlineData(1, 20, 20, null)]
    public void A_slot_fields_the_unit_stored_for_it(int objectNumber, int stored, int expectedUnit, string? complaint)
    {
        var w = new FlowWorld();
        // For a number from 0 to 3 just the slot it should read gets the stored value: object
        // number 1 writes Slot 2 alone. For a number outside that range all four slots hold it, so
        // fielding unit 1 with 9 stored everywhere shows that no slot was used.
        for (int slot = 1; slot <= 4; slot++)
            if (objectNumber is < 0 or > 3 || slot == objectNumber + 1) w.World.Prefs.SetInt(PreferenceKeys.Slot(slot), stored);
        var spawner = w.PlayerSpawner();
        spawner.SpawnPlayer(objectNumber);
        var unit = spawner.Entity.Children.Last();
        Assert.Equal($"Unit{expectedUnit}", unit.Name);
        Assert.Equal("Player", unit.Tag);
        // The spawn also reports the unit's name to analytics, and it has to be the unit really
        // fielded, not the number that was stored.
        Assert.Equal($"Unit{expectedUnit}", w.Analytics.Events.Last());
        var complaints = w.World.Log.Lines.Where(l => l.Contains("no unit number")).ToList();
        if (complaint is null) Assert.Empty(complaints);
        else Assert.StartsWith(complaint, Assert.Single(complaints));
    }

    [Fact]
    public void The_tower_body_is_tagged_and_units_appear_at_it_with_a_small_jitter()
    {
        var w = new FlowWorld();
        var spawner = w.PlayerSpawner();
        Assert.Equal("PlayerTower", spawner.Entity.GetChild(0).Tag);
        // The height varies from spawn to spawn, so one unit would say little about the range.
        for (int i = 0; i < 20; i++) spawner.SpawnPlayer(0);
        foreach (var unit in spawner.Entity.Children.Skip(1))
        {
            Assert.Equal(-7.8f, unit.Position.X, 3);
            // Turns the height into tenths above 0.5: k from -2 to 1 means a Y from 0.3 to 0.6.
            // Rounding keeps a float error such as -2.000001 from failing the range check.
            float k = (unit.Position.Y - 0.5f) * 10;
            Assert.InRange(MathF.Round(k), -2, 1);
            // Depth is the negated height offset, so a unit at Y 0.3 stands at Z 0.2.
            Assert.Equal(-unit.Position.Z, unit.Position.Y - 0.5f, 3);
        }
        Assert.Contains("Game Loaded", w.World.Log.Lines);
    }

    [Theory]
    [InlineData(MobsSpawner.Relation.Good, 0, "PlayerTower")]
    [InlineData(MobsSpawner.Relation.Evil, 0, "Untagged")]   // an empty enemy list tags nothing
    [InlineData(MobsSpawner.Relation.Evil, 1, "EvilTower")]
    public void A_spawner_tags_its_tower_body_by_side(MobsSpawner.Relation relation, int enemies, string tag)
    {
        var w = new FlowWorld();
        for (int i = 0; i < enemies; i++) w.Catalogue._evilMobList.Add(FlowWorld.Unit("Raider", "Evil"));
        var side = new Entity("Side");
        side.AddChild(new Entity("Tower") { Tag = "Untagged" });
        side.AddComponent(new MobsSpawner { mobsList = w.Catalogue, relation = relation });
        // Joining the tree comes last, when the list, the side and the tower child are in place.
        // The tag is read straight afterwards, with no frame run in between.
        w.Root.AddChild(side);
        Assert.Equal(tag, side.GetChild(0).Tag);
    }

    [Fact]
    public void Physics_set_up_depends_on_the_template()
    {
        var w = new FlowWorld();
        // Unit 1: three children, no body → a body on itself only. Unit 2: four children → child 1 too.
        // Unit 3 carries its own body → untouched, child 1 included.
        w.Catalogue._goodMobList[1] = FlowWorld.Unit("Unit2", "Player", extraChildren: 3);
        // A gravity of 2 marks the template's own body. A spawner that set this unit up as well
        // would leave 0 there, as it does on unit 1.
        w.Catalogue._goodMobList[2].AddComponent(new PhysicsBody { GravityScale = 2 });
        var spawner = w.PlayerSpawner();
        for (int s = 0; s < 3; s++) spawner.SpawnPlayer(s);
        var units = spawner.Entity.Children.Skip(1).ToList();

        Assert.Equal(0, units[0].GetComponent<PhysicsBody>()!.GravityScale);
        Assert.True(units[0].GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Null(units[0].GetChild(1).GetComponent<PhysicsBody>());

        // With four children the extra body and trigger go on child 1, which stays bare on unit 1.
        Assert.NotNull(units[1].GetChild(1).GetComponent<PhysicsBody>());
        Assert.True(units[1].GetChild(1).GetComponent<BoxCollider>()!.IsTrigger);

        Assert.Equal(2, units[2].GetComponent<PhysicsBody>()!.GravityScale);
        Assert.False(units[2].GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Fact]
    public void Tutorial_spawners_mark_their_units_but_tower_strikes_are_never_marked()
    {
        var w = new FlowWorld();
        var strike = FlowWorld.Unit("Strike", "Untagged");
        w.Catalogue._towerAttackList.Add(strike);
        var spawner = w.PlayerSpawner(tutorial: true);
        spawner.SpawnPlayer(0);
        spawner.SpawnTowerAttack(0);
        // Children keep the order of the spawns, so index 0 is the unit and index 1 the strike.
        var units = spawner.Entity.Children.Skip(1).ToList();
        Assert.True(units[0].GetComponent<CreateMob>()!.isTeacherLevel);
        Assert.False(units[1].GetComponent<CreateMob>()!.isTeacherLevel);
        // The strike comes in at height 3, well above the units' heights around 0.5.
        Assert.Equal(3f, units[1].Position.Y, 3);
    }

    [Fact]
    public void The_heal_card_raises_a_heal_of_100_and_logs_TowerHeal()
    {
        var w = new FlowWorld();
        var spawner = w.PlayerSpawner();
        int seen = 0;
        EventList.PlayerTowerHPBar.Add(null, d => seen = d);
        spawner.SpawnTowerAttack(2);
        // The heal travels over the tower's health event as a negative number, so healing 100
        // arrives as -100. As seen starts at 0, an event that was not raised fails here too.
        Assert.Equal(-100, seen);
        Assert.Equal("TowerHeal", w.Analytics.Events.Last());
    }
}
