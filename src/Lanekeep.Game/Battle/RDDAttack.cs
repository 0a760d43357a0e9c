using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Routines;
using Lanekeep.Engine.Tweens;
using Lanekeep.Game.Rigs;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The range attachment of a ranged unit (child 1 of the unit): halts the unit when a target enters
/// its range, shoots projectile copies of <see cref="_packet"/> at it, and sends the unit walking again
/// when no target is left. A negative <see cref="DamagePoints"/> makes it a healer that shoots allies.
/// A melee fight switches it off and, for shooters, back on when the fight ends.
/// </summary>
public class RDDAttack : Component
{
    public enum GunAnimation
    {
        Bow = 0,
        Pistol = 1,
    }

    private const int FlightSteps = 4;
    private const double FlightStepSeconds = 0.1;
    private const float FlightSeconds = 0.4f;
    private const float LaunchHeight = 0.6f;
    private const float RecoilDistance = 0.5f;

    /// <summary>Projectile template, kept inactive; every shot is a copy of it.</summary>
    public Entity? _packet;

    /// <summary>Seconds to wait after each shot's impact.</summary>
    public float _timerAttack;

    /// <summary>Health taken from the target per projectile; a negative value heals allies.</summary>
    public float DamagePoints;

    public GunAnimation gun;

    /// <summary>The unit's animator, on the attachment's parent.</summary>
    public Animator? animator;

    /// <summary>The current target.</summary>
    public Entity? Evil;

    /// <summary>Ready to take a new target.</summary>
    public bool isStay = true;

    /// <summary>Set at the first fixed step; from then on the attachment may restart the unit's walk.</summary>
    public bool isMove;

    public bool isPauseGame;

    /// <summary>Healers: the health of the ally last taken as target.</summary>
    public float evilHeals;

    /// <summary>
    /// Heard once per shot from the unit's own source. The projectile carries no sound: a copy that lands
    /// after 0.4 s, or a template switched off at once, would cut the clip short.
    /// </summary>
    public AudioClip? ClipShot;

    public const float ShotVolumeScale = 0.6f;

    // A melee fight switches the attachment off and on again, and every switch-on is an activation:
    // listen to the pause toggle only once, or two subscriptions would cancel each other out.
    private bool _listensToPause;

    // One shot routine per attachment: a target taken while it still runs is handed to it, so a lost
    // target followed at once by a new one never leaves a second loop shooting the old one.
    private Routine? _shooting;
    private Entity? _shotTarget;

    private Entity? Unit => Entity.Parent;

    /// <summary>The side is the unit's tag.</summary>
    private string Side => Unit?.Tag ?? Tag;

    protected override void OnActivated()
    {
        animator = Unit?.GetComponent<Animator>();
        _packet?.SetActive(false);
        if (!_listensToPause)
        {
            _listensToPause = true;
            EventList.PauseGame.Add(this, PauseGame);
        }
        if (DamagePoints < 0)
        {
            // Healers touch allies, who share no trigger rule with them otherwise.
            if (GetComponent<PhysicsBody>() is null) Entity.AddComponent(new PhysicsBody { GravityScale = 0 });
            var box = GetComponent<BoxCollider>();
            if (box is not null) box.IsTrigger = true;
        }
    }

    protected override void OnFixedStep()
    {
        if (isPauseGame) return;
        if (Evil is not { Exists: true } && isMove)
        {
            isStay = true;
            ResumeUnit();
            PlayWalk();
        }
        else
        {
            isMove = true;
        }
    }

    protected override void OnContactPersists(Entity other)
    {
        string side = Side;
        string otherTag = other.Tag;
        if ((side == BattleTags.Player && otherTag == BattleTags.EvilTower) ||
            (side == BattleTags.Evil && otherTag == BattleTags.PlayerTower))
        {
            // The unit goes on without its range and strikes the tower in melee.
            Entity.SetActive(false);
            return;
        }
        // Other ranges first: in a crowd most of what a range touches is another range.
        if (otherTag == BattleTags.RDDAttack || otherTag == BattleTags.PlayerTowerAttack ||
            otherTag == BattleTags.Bomb || other.Name == BattleTags.TowerName)
            return;

        if (DamagePoints < 0)
        {
            if (otherTag != side) return;
            // Only units have health to restore.
            var ally = other.GetComponent<CreateMob>();
            if (ally is null) return;
            Evil = other;
            if (!isStay) return;
            isStay = false;
            if (evilHeals != ally._health)
            {
                Shoot(other);
                PauseUnit();
            }
            else
            {
                _shotTarget = null;
                ResumeUnit();
            }
            evilHeals = ally._health;
        }
        else
        {
            if (otherTag == side) return;
            // The same target step after step: no store, none of its bookkeeping.
            if (Evil != other) Evil = other;
            if (!isStay) return;
            isStay = false;
            Shoot(other);
            PauseUnit();
        }
    }

    private void Shoot(Entity target)
    {
        _shotTarget = target;
        if (_shooting is { IsDone: false }) return;
        _shooting = StartRoutine(Attack(target));
    }

    protected override void OnContactEnds(Entity other)
    {
        Log("AAAAAAAAAAAAAAAAAAAA");
        if (!Enabled || DamagePoints >= 0) return;
        isStay = true;
        ResumeUnit();
        PlayWalk();
    }

    /// <summary>Listener of the pause toggle.</summary>
    public void PauseGame() => isPauseGame = !isPauseGame;

    /// <summary>
    /// The shot routine: a projectile every 0.4 + <see cref="_timerAttack"/> seconds while no new target is
    /// wanted. Only the flight waits out a pause.
    /// </summary>
    public IEnumerator Attack(Entity target)
    {
        _shotTarget = target;
        while (!isStay && _shotTarget is not null)
        {
            target = _shotTarget;
            var shot = Launch(target);

            for (int step = 0; step < FlightSteps; step++)
            {
                if (!isPauseGame)
                {
                    yield return Wait.Seconds(FlightStepSeconds);
                    continue;
                }
                if (shot is not null) World.Tweens.Pause(shot);
                while (isPauseGame) yield return Wait.Seconds(FlightStepSeconds);
                if (shot is not null) World.Tweens.Resume(shot);
            }
            // Nothing keeps a landed shot: its objects serve a later shot.
            if (shot is not null) World.Recycle(shot);

            var mob = target.Exists ? target.GetComponent<CreateMob>() : null;
            if (mob is not null)
            {
                mob._health -= DamagePoints;
                target.GetComponent<MobVisualEffects>()?.HPBarUpdate(mob._health);
                if (mob._health <= 0)
                {
                    // A kill by a projectile pays no coins.
                    if (animator is not null) animator.Speed = 1;
                    target.GetComponent<Animator>()?.Play(AnimationStates.Die);
                    var box = target.GetComponent<BoxCollider>();
                    if (box is not null) box.Enabled = false;
                    yield return Wait.Seconds(0.7);
                    if (target.Exists) Destroy(target);
                }
            }

            yield return Wait.Seconds(_timerAttack);

            if (!target.Exists && _shotTarget == target)
            {
                _shotTarget = null;
                // Recoil, then ready for the next target.
                World.Tweens.MoveX(Entity, Entity.Position.X + RecoilDistance, 0.1f);
                yield return Wait.Seconds(0.1);
                World.Tweens.MoveX(Entity, Entity.Position.X - RecoilDistance, 0.1f);
                isStay = true;
            }
        }
    }

    /// <summary>Fires one projectile at the target's current position; null when there is no template.</summary>
    private Entity? Launch(Entity target)
    {
        Entity? shot = null;
        if (_packet is not null && Unit is { } unit)
        {
            _packet.SetActive(true);
            shot = Copy(_packet, unit);
            _packet.SetActive(false);
            shot.Tag = BattleTags.RDDAttack;
        }

        if (ClipShot is not null) Unit?.GetComponent<AudioSource>()?.PlayOneShot(ClipShot, ShotVolumeScale);

        if (animator is not null)
        {
            animator.Play(gun == GunAnimation.Bow ? AnimationStates.AttackBow : AnimationStates.AttackGun);
            animator.Speed = DamagePoints > 0 ? 0.8f : 0.1f;
        }

        if (shot is not null)
        {
            shot.Position = Position + new Vector3(0, 1, 0) * LaunchHeight;
            // A spare tween: every shooter fires a few shots a second. The flight is paused and resumed by its shot.
            var tweens = World.Tweens;
            tweens.Add(tweens.RentMove(shot, target.Position, FlightSeconds).SetEase(Ease.Linear));
        }
        return shot;
    }

    private void PauseUnit()
    {
        if (Unit is { } unit) World.Tweens.Pause(unit);
    }

    private void ResumeUnit()
    {
        if (Unit is { } unit) World.Tweens.Resume(unit);
    }

    private void PlayWalk()
    {
        if (animator is null) return;
        animator.Play(AnimationStates.Walk);
        animator.Speed = 1;
    }
}
