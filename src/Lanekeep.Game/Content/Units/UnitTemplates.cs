using System.Numerics;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Features.Hud;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Rigs;
using Lanekeep.Game.SoundRecipes;

namespace Lanekeep.Game.Content.Units;

/// <summary>
/// Builds unit templates from their designs. Layout of every unit:
///   the unit entity: its unit component, box collider, animator, rig, overlay maker;
///   child 0 "Body": child 0 "Shadow", child 1 "Portrait" (the card picture "Rig/Race.Weapon", not drawn in the lane);
///   child 1 "Range" for shooters and healers (the range attachment), "Gear" for melee units;
///   child 2 "GroupPoint" (where a group of followers would form);
///   child 3 "Fx" for shooters and healers only — four children tell the spawner to give child 1 its own body.
/// Templates stay dormant; every unit in a battle is a copy.
/// </summary>
public static class UnitTemplates
{
    /// <summary>The unit's body box: a little narrower than the rig, feet at the entity's origin.</summary>
    public static readonly Vector2 BodySize = new(0.7f, 1.3f);

    /// <summary>A picture named "Rig/Race.Weapon" is that rig drawn at rest, fitted to where it is shown.</summary>
    public const string PortraitPrefix = "Rig/";

    public static Entity Build(UnitDesign d, bool enemy, Entity overlayTemplate)
    {
        var unit = new Entity(d.Name) { Tag = enemy ? "Evil" : "Player" };

        CreateMob mob = d.Kind == UnitKind.Melee ? (enemy ? new TestEvilMob() : new TestPlayerMob()) : new RDDMob();
        mob._attack = d.Attack;
        mob._health = d.Health;
        mob._speed = d.Speed;
        mob._timer = d.Cooldown;
        mob._cost = d.Cost;
        mob.PlayerMobNumberShopFix = enemy ? 0 : PlayerNumberOf(d);
        mob.ClassImage = new Sprite(d.ClassIcon);
        mob.ClipAttack = Clips.Get(d.AttackClip);
        mob.ClipDefence = Clips.Appear;
        mob.ClipTowerAttack = Clips.TowerHit;
        mob.ClipStep = Clips.Footsteps;
        mob.ClipReward = Clips.Coin;
        unit.AddComponent(mob);

        var body0 = BodySize * d.Scale;
        unit.AddComponent(new BoxCollider { Size = body0, Offset = new Vector2(0, body0.Y / 2) });
        if (enemy) unit.AddComponent(new PhysicsBody { GravityScale = 0 });
        if (enemy) unit.GetComponent<BoxCollider>()!.IsTrigger = true;
        unit.AddComponent(new Animator());
        unit.AddComponent(new RigRenderer { Rig = d.Rig, EnemyColors = enemy, Order = 10, Scale = d.Scale });
        unit.AddComponent(new MobVisualEffects { _CanvasEffects = overlayTemplate });
        unit.AddComponent(new BattleFlow.UnitCaption { Title = d.Title });
        unit.AddComponent(new FootstepsFollowMovement());
        unit.AddComponent(new DeathSound { ClipDeath = Clips.Death });

        var body = unit.AddChild(new Entity("Body"));
        body.AddChild(new Entity("Shadow"));
        var portrait = body.AddChild(new Entity("Portrait"));
        // The card picture: the unit's whole rig (race and weapon) standing at rest.
        portrait.AddComponent(new SpriteRenderer { Sprite = new Sprite(PortraitPrefix + d.Rig.Name), Enabled = false, EnemyColors = enemy });

        if (d.Kind == UnitKind.Melee)
        {
            unit.AddChild(new Entity("Gear"));
            unit.AddChild(new Entity("GroupPoint") { LocalPosition = new Vector3(-1, 0, 0) });
        }
        else
        {
            unit.AddChild(BuildRange(d, enemy));
            unit.AddChild(new Entity("GroupPoint") { LocalPosition = new Vector3(-1, 0, 0) });
            unit.AddChild(new Entity("Fx"));
        }
        return unit;
    }

    private static Entity BuildRange(UnitDesign d, bool enemy)
    {
        // Tagged like projectiles: units never fight it and other attachments ignore it.
        var range = new Entity("Range") { Tag = "RDDAttack" };
        // The reach starts just in front of the unit's own body so the attachment never sees its own unit.
        float start = BodySize.X / 2 + 0.05f;
        range.AddComponent(new BoxCollider
        {
            Size = new Vector2(d.Reach, 1.6f),
            Offset = new Vector2(start + d.Reach / 2, 0.8f),
            IsTrigger = true,
        });
        if (enemy) range.AddComponent(new PhysicsBody { GravityScale = 0 });

        var packet = new Entity("Projectile");
        string sprite = d.Kind == UnitKind.Healer ? "Fx/heal_orb" : d.Weapon == Weapon.Gun ? "Fx/bullet" : "Fx/arrow";
        var size = d.Kind == UnitKind.Healer ? new Vector2(0.45f, 0.45f) : d.Weapon == Weapon.Gun ? new Vector2(0.25f, 0.12f) : new Vector2(0.7f, 0.14f);
        packet.AddComponent(new SpriteRenderer { Sprite = new Sprite(sprite, size), Order = 20 });
        packet.SetActive(false);
        range.AddChild(packet);

        range.AddComponent(new RDDAttack
        {
            _packet = packet,
            _timerAttack = d.ShotPause,
            DamagePoints = d.ShotPoints,
            ClipShot = Clips.Get(d.ShotClip),
            gun = d.Weapon == Weapon.Gun ? RDDAttack.GunAnimation.Pistol : RDDAttack.GunAnimation.Bow,
        });
        return range;
    }

    public static int PlayerNumberOf(UnitDesign d)
    {
        for (int i = 0; i < UnitDesigns.Player.Count; i++)
            if (UnitDesigns.Player[i].Name == d.Name) return i + 1;
        return 0;
    }

    /// <summary>
    /// The overlay over each unit: a world canvas with the health bar (child 0) and the damage number
    /// (child 1). The bar takes its side's colour and carries its side's mark (a shield for the
    /// player, a spiked star for the enemy) at its left end, so the sides differ in shape as well as colour.
    /// </summary>
    public static Entity BuildOverlay(bool enemy = false)
    {
        var overlay = new Entity("Overlay");
        overlay.AddComponent(new Canvas { Mode = CanvasMode.World, SortingOrder = 5 });
        overlay.AddComponent(new ScaledOverlay());
        var bar = overlay.AddChild(new Entity("HPBar"));
        bar.AddComponent(new UiRect { Size = new Vector2(45, 6) });
        bar.AddComponent(new Slider { Value = 1, FillColor = SidePalette.Standard.Of(enemy), BackColor = new ColorRgba(0.12f, 0.05f, 0.05f, 0.8f) });
        bar.AddComponent(new SideColour { Enemy = enemy });
        var number = overlay.AddChild(new Entity("Damage") { LocalScale = Vector3.Zero });
        number.AddComponent(new UiRect { Size = new Vector2(90, 40) });
        number.AddComponent(new TextLabel { Text = "", FontSize = 34, Color = ColorRgba.Red, KeepApart = true });
        // The mark sits at the bar's left end on screen (an enemy is turned round, so its local x is mirrored).
        var mark = bar.AddChild(new Entity("SideMark") { LocalPosition = new Vector3(enemy ? 0.27f : -0.27f, 0, 0) });
        mark.AddComponent(new UiRect { Size = new Vector2(13, 13) });
        mark.AddComponent(new Image { Sprite = new Sprite(enemy ? "Ui/side_enemy" : "Ui/side_player"), Color = SidePalette.Standard.Of(enemy), BlocksPointer = false, PreserveAspect = true });
        mark.AddComponent(new SideColour { Enemy = enemy });
        return overlay;
    }
}
