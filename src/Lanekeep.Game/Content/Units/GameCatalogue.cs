using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Content.Balance;
using Lanekeep.Game.SoundRecipes;

namespace Lanekeep.Game.Content.Units;

/// <summary>
/// The game's unit templates, built once per run and shared by every battle scene: the catalogue
/// the spawners and cards read, the enemy army by name, and the tower-strike units.
/// Templates are dormant entities; battles field copies of them.
/// </summary>
public sealed class GameCatalogue
{
    public GameCatalogue()
    {
        Overlay = UnitTemplates.BuildOverlay();
        EnemyOverlay = UnitTemplates.BuildOverlay(enemy: true);
        foreach (var d in UnitDesigns.Player) MobsList._goodMobList.Add(UnitTemplates.Build(d, enemy: false, Overlay));
        foreach (var d in UnitDesigns.Enemy) Enemies[d.Name] = UnitTemplates.Build(d, enemy: true, EnemyOverlay);
        foreach (var d in UnitDesigns.Enemy) if (d.Group is { Count: > 0 } group) AddGroup(Enemies[d.Name], group);
        MobsList._evilMobList.AddRange(Enemies.Values);

        Strike = BuildStrike();
        Bomb = BuildBomb();
        Finisher = BuildFinisher();
        MobsList._towerAttackList.Add(Strike);
        MobsList._towerAttackList.Add(Bomb);
        FinisherList._towerAttackList.Add(Finisher);
        FinisherList._towerAttackList.Add(Finisher);
    }

    /// <summary>The catalogue: the player's twenty units in unit-number order, the strike and the bomb.</summary>
    public MobsList MobsList { get; } = new();

    /// <summary>A second list for the finishing-strike card's own launcher (its entries 0 and 1 are the finisher).</summary>
    public MobsList FinisherList { get; } = new();

    public Dictionary<string, Entity> Enemies { get; } = new(StringComparer.Ordinal);
    public Entity Overlay { get; }
    public Entity EnemyOverlay { get; }
    public Entity Strike { get; }
    public Entity Bomb { get; }
    public Entity Finisher { get; }

    public Entity Enemy(string name) => Enemies[name];

    /// <summary>
    /// Puts the group spawner on a carrier's group point (child 2). The group gets templates of its own:
    /// the spawner writes the carrier's speed into them, which must not reach the enemies of the waves.
    /// </summary>
    private void AddGroup(Entity carrier, IReadOnlyList<string> group)
    {
        var members = group.Select(name => UnitTemplates.Build(UnitDesigns.FindEnemy(name)!, enemy: true, EnemyOverlay)).ToList();
        carrier.GetChild(2).AddComponent(new SpawnerMob { Mobs = members });
    }

    private static void StrikeUnit(Entity e, CreateMob mob, string sprite, Vector2 size, float attack)
    {
        mob._attack = attack;
        mob._health = 1;
        mob.ClipAttack = Clips.Get(SoundNames.Strike);
        e.AddComponent(mob);
        e.AddComponent(new SpriteRenderer { Sprite = new Sprite(sprite, size), Order = 30 });
        var sound = new AudioSource { Clip = Clips.Get(SoundNames.Strike), PlayOnActivation = true, Volume = 0.8f };
        e.AddComponent(sound);
    }

    private static Entity BuildStrike()
    {
        var e = new Entity("TowerStrike");
        StrikeUnit(e, new TestTowerAttack(), "Fx/strike", new Vector2(1.1f, 0.55f), GameBalance.Current.StrikeAttack);
        return e;
    }

    private static Entity BuildBomb()
    {
        var e = new Entity("TowerBomb");
        var bomb = new TowerBombAttack();
        StrikeUnit(e, bomb, "Fx/bomb", new Vector2(0.8f, 0.8f), GameBalance.Current.BombAttack);
        // The blast: a fire ball that hurts every enemy it touches while open, and a flash around it.
        var blast = e.AddChild(new Entity("Blast") { Tag = "Bomb", LocalScale = Vector3.Zero });
        // The blast only hurts by touch: it never walks and never starts a fight of its own.
        var blastMob = new TestEvilMob { _attack = GameBalance.Current.BlastAttack, _health = 1, isMove = false, isDamageCoroutine = true };
        blast.AddComponent(blastMob);
        blast.AddComponent(new BoxCollider { Size = new Vector2(2.6f, 2.6f), IsTrigger = true });
        blast.AddComponent(new PhysicsBody { GravityScale = 0 });
        blast.AddComponent(new SpriteRenderer { Sprite = new Sprite("Fx/blast", new Vector2(2.8f, 2.8f)), Order = 31 });
        var flash = e.AddChild(new Entity("Flash") { LocalScale = Vector3.Zero });
        flash.AddComponent(new SpriteRenderer { Sprite = new Sprite("Fx/blast", new Vector2(3.6f, 3.6f)), Color = new ColorRgba(1, 1, 0.8f, 0.45f), Order = 32 });
        var boom = new AudioSource { Clip = Clips.Get(SoundNames.Bomb), Volume = 0.9f, PlayOnActivation = true };
        flash.AddComponent(boom);
        bomb.BoomObjects = new List<Entity> { blast, flash };
        return e;
    }

    private static Entity BuildFinisher()
    {
        var e = new Entity("TowerFinisher");
        StrikeUnit(e, new TowerAttackEvilTower(), "Fx/finisher", new Vector2(2.2f, 1.1f), 0);
        return e;
    }
}
