/*
 * Checks how units fight each other, strike towers, suffer bombs and react to pauses, on a battle
 * fixture that advances game time in steps of 0.02 s. Units are spawned around x = 0 so that
 * contact begins at once or within a second, and the tests then step to just before and just after
 * an expected hit. Unit fights are read from the victim's health; tower strikes are read from the
 * hit events that Record collects. Delays are measured from the first hit, since the moment of
 * contact itself is not fixed.
 */
using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Events;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.Tests.Battle;

public class CreateMobCombatTests
{
    private static string Opponent(string tag) => tag == BattleTags.Player ? BattleTags.Evil : BattleTags.Player;

    // The player's side stands left of the point where the two meet.
    private static float Side(string tag) => tag == BattleTags.Player ? -0.3f : 0.3f;

    /// <summary>Runs until the first hit has landed and returns its time.</summary>
    private static double UntilFirstHit(BattleFixture f, CreateMob victim)
    {
        // Compared with the health at the time of the call, so this also finds a hit on a victim
        // already hurt. It fails if none lands within 1 s.
        float before = victim._health;
        Assert.True(f.Host.RunUntil(() => victim._health < before, 1));
        return f.Host.Time;
    }

    /// <summary>
    /// The list goes on filling as the battle runs. Call this before the first strike, or earlier
    /// hits are missed.
    /// </summary>
    private static List<int> Record(GameEvent<int> towerHit)
    {
        var hits = new List<int>();
        towerHit.Add(null, hits.Add);
        return hits;
    }

    /// <summary>
    /// Hits of 10 take the victim from 25 to 15, 5 and -5, at 0, 1.5 and 3 s. The 5 coins are paid
    /// for an enemy killed by a player's unit; the tutorial flag on the attacker changes no timing
    /// or pay.
    /// </summary>
    [Theory]
    [InlineData(BattleTags.Player, false, 5)]
    [InlineData(BattleTags.Evil, false, 0)]
    [InlineData(BattleTags.Player, true, 5)]
    public void Fight_hits_every_one_and_a_half_seconds_until_the_victim_dies(string tag, bool tutorial, int coins)
    {
        var f = BattleFixture.Create();
        var attacker = f.Spawn(Side(tag), tag, attack: 10, setup: m => m.isTeacherLevel = tutorial);
        var victim = f.Spawn(Side(Opponent(tag)), Opponent(tag), attack: 0, health: 25, setup: BattleFixture.Dummy);

        double t0 = UntilFirstHit(f, victim);
        Assert.Equal(15f, victim._health);
        Assert.True(attacker.isDamageCoroutine);

        // Stops one frame short of the 1.5 s gap, so a hit that comes early is caught as well as
        // one that comes late.
        f.Advance(1.48);
        Assert.Equal(15f, victim._health);
        f.Advance(0.02);
        Assert.Equal(5f, victim._health);
        f.Advance(1.5);
        Assert.Equal(3.0, f.Host.Time - t0, 6);
        Assert.Equal(-5f, victim._health);

        Assert.Equal("die", victim.GetComponent<Animator>()!.State);
        // The dead unit's collider is off at once, while the entity stays for another 0.7 s.
        Assert.False(victim.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(coins, f.World.Prefs.GetInt(PreferenceKeys.Coins));
        // Each payment is heard, at the unit's own source.
        Assert.Equal(coins / 5, f.Audio.Events.Count(e => e == new AudioEvent("oneshot", "reward", attacker.Name, 0.85f, CreateMob.RewardVolumeScale, false)));
        Assert.Equal(tutorial, TrainingCanvas.isStartTwo);
        Assert.False(attacker.isDamageCoroutine);
        Assert.Equal("walk", attacker.GetComponent<Animator>()!.State);

        // Dead but still in the scene at 0.68 s, and gone one frame later.
        f.Advance(0.68);
        Assert.True(victim.Entity.Exists);
        f.Advance(0.02);
        Assert.False(victim.Entity.Exists);
    }

    /// <summary>
    /// A hit of 10 leaves 0.05 or 0.5. Both are above zero, yet the first counts as dead.
    /// </summary>
    [Theory]
    [InlineData(10.05f, true)]
    [InlineData(10.5f, false)]
    public void Victim_at_a_tenth_or_less_dies_through_the_fight(float health, bool diesAtFirstHit)
    {
        var f = BattleFixture.Create();
        f.Spawn(-0.3f, BattleTags.Player, attack: 10);
        var victim = f.Spawn(0.3f, BattleTags.Evil, attack: 0, health: health, setup: BattleFixture.Dummy);

        UntilFirstHit(f, victim);
        Assert.True(victim._health > 0);
        // Long enough for a dead unit to be removed and shorter than the 1.5 s to a second hit, so
        // just the first hit can decide the outcome.
        f.Advance(0.7);

        Assert.Equal(!diesAtFirstHit, victim.Entity.Exists);
    }

    /// <summary>
    /// The tower case carries the enemy's tag, so there it is the name that keeps the unit from
    /// fighting; the other cases turn on the tag.
    /// </summary>
    [Theory]
    [InlineData("Unit", BattleTags.Player)]
    [InlineData(BattleTags.TowerName, BattleTags.Evil)]
    [InlineData("Zone", BattleTags.PlayerTowerAttack)]
    [InlineData("Arrow", BattleTags.RDDAttack)]
    public void Never_fights_its_own_side_towers_zones_or_projectiles(string name, string tag)
    {
        var f = BattleFixture.Create();
        var unit = f.Spawn(-0.3f, BattleTags.Player, attack: 10, speed: 0);
        var template = BattleFixture.UnitTemplate<CreateMob>(tag, attack: 0, health: 100, setup: BattleFixture.Dummy);
        template.Name = name;
        // Stands where an ordinary enemy would be fought, so the lack of damage is not a matter of
        // distance.
        var other = f.Spawn<CreateMob>(template, 0.3f);

        // Longer than the 1.5 s between two hits, so a fight would have shown by now.
        f.Advance(2);

        Assert.Equal(100f, other._health);
        Assert.False(unit.isDamageCoroutine);
        Assert.False(unit.isTowerAttack);
    }

    [Theory]
    [InlineData(BattleTags.Player, 0.85f)]
    [InlineData(BattleTags.Evil, 0.6f)]
    public void Strikes_the_opposing_tower_every_three_quarters_of_a_second_with_truncated_attack(string tag, float volume)
    {
        var f = BattleFixture.Create();
        bool player = tag == BattleTags.Player;
        (player ? f.EvilTowerBody : f.PlayerTowerBody).Position = new Vector3(0.8f, 0, 0);
        var hits = Record(player ? EventList.EvilTowerHPBar : EventList.PlayerTowerHPBar);
        var unit = f.Spawn(0, tag, attack: 7.9f);

        Assert.True(f.Host.RunUntil(() => hits.Count > 0, 1));
        Assert.True(unit.isTowerAttack);
        // Strikes fall 0.75 s apart: one so far at 0.74 s, a second by 0.76 s, a third by 1.5 s.
        f.Advance(0.74);
        Assert.Single(hits);
        f.Advance(0.02);
        Assert.Equal(2, hits.Count);
        f.Advance(0.74);

        Assert.Equal(new[] { 7, 7, 7 }, hits);
        // An attack of 7.9 counts as 7 per strike, and three strikes take 21.
        Assert.Equal(1000 - 21, (player ? f.EvilTower : f.PlayerTower).HP);
        Assert.Contains(new AudioEvent("oneshot", "tower-attack", unit.Name, volume, 0.100000024f, false), f.Audio.Events);

        // The end of the battle stops the rhythm at its next round.
        EventList.WinEvent.Raise();
        // Time enough for two more strikes if the rhythm were still running.
        f.Advance(2);
        Assert.Equal(3, hits.Count);
    }

    [Fact]
    public void Touching_the_tower_while_fighting_strikes_only_at_the_next_contact_that_begins()
    {
        var f = BattleFixture.Create();
        var hits = Record(EventList.EvilTowerHPBar);
        var unit = f.Spawn(-0.3f, BattleTags.Player, attack: 10, speed: 0);
        // Two hits are needed, 15 to 5 to -5, which leaves 1.5 s in which to bring the tower into
        // contact during the fight.
        var victim = f.Spawn(0.3f, BattleTags.Evil, attack: 0, health: 15, setup: BattleFixture.Dummy);
        UntilFirstHit(f, victim);

        // This contact begins while the unit is busy and is passed over. It is not taken up later
        // either: a second after the fight there is still no strike.
        f.EvilTowerBody.Position = new Vector3(0.5f, 0, 0);
        f.Frame();
        Assert.False(unit.isTowerAttack);
        f.Advance(1.5);
        Assert.True(victim._health <= 0);
        Assert.False(unit.isDamageCoroutine);
        f.Advance(1);
        Assert.Empty(hits);

        var towerBox = f.EvilTowerBody.GetComponent<BoxCollider>()!;
        // A frame with the collider off ends the contact, so switching it on again makes a new one
        // begin, and now the idle unit strikes.
        towerBox.Enabled = false;
        f.Frame();
        towerBox.Enabled = true;
        f.Frame();
        Assert.Single(hits);
    }

    [Fact]
    public void A_crowd_at_the_tower_strikes_on_one_rhythm_per_unit()
    {
        // The tower needs health enough to outlast the whole test, or its fall would end the
        // rhythms.
        var f = BattleFixture.Create(evilTowerHP: 100_000);
        f.EvilTowerBody.Position = new Vector3(0.8f, 0, 0);
        var hits = Record(EventList.EvilTowerHPBar);
        // The routines already running are the baseline, so the later differences count just those
        // the units added.
        int before = f.World.Routines.RunningCount;

        // Five units walk into the tower one behind the other, each brushing the ones already striking.
        float[] attacks = [1, 2, 4, 8, 16];
        var units = attacks.Select((a, i) => f.Spawn(-0.6f * i, BattleTags.Player, attack: a)).ToList();
        Assert.True(f.Host.RunUntil(() => units.All(u => u.isTowerAttack), 10));
        f.Advance(3);

        Assert.Equal(5, f.World.Routines.RunningCount - before);
        int struck = hits.Sum();
        // A window as long as the gap holds one strike of each unit, whatever the offsets between
        // their rhythms.
        f.Advance(0.75);
        Assert.Equal(31, hits.Sum() - struck);

        // A unit that walks in later still adds only its own rhythm.
        var late = f.Spawn(-3, BattleTags.Player, attack: 32);
        Assert.True(f.Host.RunUntil(() => late.isTowerAttack, 10));
        f.Advance(1);
        Assert.Equal(6, f.World.Routines.RunningCount - before);
        struck = hits.Sum();
        f.Advance(0.75);
        // The earlier 31 and the newcomer's 32.
        Assert.Equal(63, hits.Sum() - struck);
    }

    [Fact]
    public void Pausing_in_the_middle_of_a_gap_delays_the_next_hit_by_the_pause()
    {
        var f = BattleFixture.Create();
        var attacker = f.Spawn(-0.3f, BattleTags.Player, attack: 10);
        var victim = f.Spawn(0.3f, BattleTags.Evil, attack: 0, health: 100, setup: BattleFixture.Dummy);
        double t0 = UntilFirstHit(f, victim);

        f.Advance(0.75);
        // The same event pauses and resumes, so the second Raise below ends the pause.
        EventList.PauseGame.Raise();
        var held = attacker.Position;
        f.Advance(3);
        EventList.PauseGame.Raise();
        Assert.Equal(90f, victim._health);

        // The step that sees the pause end has no wait of its own, so the delay is 3 s within one 0.1 s step.
        f.Host.RunUntil(() => f.Host.Time - t0 >= 4.3, 5);
        Assert.Equal(90f, victim._health);
        f.Host.RunUntil(() => f.Host.Time - t0 >= 4.5, 1);
        Assert.Equal(80f, victim._health);

        // Unpaused while busy, the unit stays halted until its fight ends.
        Assert.Equal(held, attacker.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Paused_unit_without_an_animator_to_watch_does_not_repeat_hits_within_a_frame(bool atTower)
    {
        var f = BattleFixture.Create();
        var hits = Record(EventList.EvilTowerHPBar);
        if (atTower) f.EvilTowerBody.Position = new Vector3(0.8f, 0, 0);
        var attacker = f.Spawn(atTower ? 0 : -0.3f, BattleTags.Player, attack: 1, animator: false);
        var victim = atTower ? null : f.Spawn(0.3f, BattleTags.Evil, attack: 0, health: 100, animator: false, setup: BattleFixture.Dummy);
        // With an attack of 1, the health lost from 100 is the number of hits, so both cases can
        // be counted the same way.
        int Landed() => atTower ? hits.Count : (int)(100 - victim!._health);
        Assert.True(f.Host.RunUntil(() => Landed() > 0, 1));

        attacker.PauseGame();
        f.Advance(0.2);

        // Ten frames have passed since the pause. One hit came before it and one more may follow,
        // but a rhythm that ran on without waiting would land many in a single frame.
        Assert.True(Landed() <= 2, $"{Landed()} hits landed");
        Assert.True(atTower || victim!.Entity.Exists);
    }

    [Theory]
    [InlineData(BattleTags.Evil, true, 2f)]
    [InlineData(BattleTags.Evil, false, 0f)]
    [InlineData(BattleTags.Player, true, 0f)]
    public void Bomb_blast_takes_its_attack_from_enemy_units_every_fixed_step(string tag, bool bombsLive, float lossPerStep)
    {
        var f = BattleFixture.Create();
        // The switch belongs to the class and not to a unit, so it applies to all units in the
        // battle.
        CreateMob.isBomb = bombsLive;
        var unit = f.Spawn(0, tag, attack: 0, health: 100, setup: BattleFixture.Standing);
        f.Spawn(0.5f, BattleTags.Bomb, attack: 2, setup: BattleFixture.Dummy);
        // Lets the contact with the bomb begin before the health is noted, so the ten frames that
        // follow are all full ones.
        f.Frame();
        float before = unit._health;

        f.Frame(10);

        // Ten frames are ten fixed steps: an enemy loses 10 × 2 = 20, and a player's unit, or
        // anyone while bombs are off, loses nothing.
        Assert.Equal(before - 10 * lossPerStep, unit._health);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(-3f, false)]
    public void Fight_switches_the_range_attachment_off_and_only_a_shooters_back_on(float damagePoints, bool onAfter)
    {
        var f = BattleFixture.Create();
        var template = BattleFixture.UnitTemplate<RDDMob>(BattleTags.Player, attack: 10);
        // Takes the first child place, so the range attachment becomes child 1, the index used to
        // find it below.
        template.AddChild(new Entity("Body"));
        var range = template.AddChild(new Entity("Range"));
        range.AddComponent(new RDDAttack { DamagePoints = damagePoints });
        var unit = f.Spawn<RDDMob>(template, -0.3f);
        var victim = f.Spawn(0.3f, BattleTags.Evil, attack: 0, health: 15, setup: BattleFixture.Dummy);
        // Looked up on the spawned unit, since that one fights and not the template.
        var attachment = unit.Entity.GetChild(1).GetComponent<RDDAttack>()!;

        UntilFirstHit(f, victim);
        Assert.False(attachment.Enabled);
        // The second hit takes the victim from 5 to -5 and ends the fight, the point at which the
        // attachment may come back on.
        f.Advance(1.5);

        Assert.True(victim._health <= 0);
        // With 5 damage points it is switched on again; with -3 it stays off.
        Assert.Equal(onAfter, attachment.Enabled);
    }
}
