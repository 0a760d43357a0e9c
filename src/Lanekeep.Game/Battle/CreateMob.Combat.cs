using System.Collections;
using Lanekeep.Engine;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.Battle;

// Contacts of a unit: melee fights, tower strikes and bomb damage.
public partial class CreateMob
{
    /// <summary>Steps of the pause between two hits or two strikes.</summary>
    private const int GapSteps = 15;

    /// <summary>At or below this a fight's victim dies (its own fixed step needs 0 or less).</summary>
    private const double DeathThreshold = 0.1;

    protected override void OnContactBegins(Entity other)
    {
        Log(other.Tag);
        if (isDamageCoroutine) return;
        bool opposingTower =
            (other.Tag == BattleTags.PlayerTower && Tag == BattleTags.Evil) ||
            (other.Tag == BattleTags.EvilTower && Tag == BattleTags.Player);
        // Once striking, every contact that begins while not busy starts one more strike rhythm.
        if (opposingTower || isTowerAttack)
        {
            isTowerAttack = true;
            StartRoutine(DamageTower());
        }
    }

    protected override void OnContactPersists(Entity other)
    {
        if (isPauseGame) return;
        if (other.Tag == BattleTags.Bomb && Tag == BattleTags.Evil) TakeBombDamage(other);
        if (MayStartFight(other, Tag))
        {
            World.Tweens.Pause(Entity);
            StartRoutine(Damage(other));
        }
    }

    /// <summary>
    /// Whether a contact with <paramref name="other"/> starts a fight for a unit of side <paramref name="side"/>:
    /// not striking a tower, not busy, and the other is an opposing unit (no tower, zone or projectile).
    /// </summary>
    protected bool MayStartFight(Entity other, string side) =>
        !isTowerAttack
        && other.Name != BattleTags.TowerName
        && other.Tag != BattleTags.PlayerTowerAttack
        && other.Tag != side
        && other.Tag != BattleTags.RDDAttack
        && !isDamageCoroutine
        // Only units can be fought; a stray collider without one would leave the unit halted for good.
        && other.GetComponent<CreateMob>() is not null;

    /// <summary>A bomb blast in contact takes its attack from this unit's health, every fixed step, while bombs are live.</summary>
    protected void TakeBombDamage(Entity bomb)
    {
        if (!isBomb) return;
        var blast = bomb.GetComponent<CreateMob>();
        if (blast is null) return;
        _health -= blast._attack;
        GetComponent<MobVisualEffects>()?.HPBarUpdate(_health);
        var animator = GetComponent<Animator>();
        if ((double)_health <= DeathThreshold && animator is not null) AnimationController(animator, SelectAnimation.Die);
    }

    /// <summary>
    /// The melee fight: hits <paramref name="Evil"/> at once and then every 1.5 s of unpaused time
    /// until it dies or disappears; the player's side then earns 5 coins and the unit walks on.
    /// </summary>
    public IEnumerator Damage(Entity Evil)
    {
        isDamageCoroutine = true;

        if (Evil.Exists)
        {
            var victim = Evil.GetComponent<CreateMob>();
            if (Evil.Name == BattleTags.TowerName || Evil.Tag == BattleTags.PlayerTowerAttack || Evil.Tag == BattleTags.RDDAttack || victim is null)
            {
                isDamageCoroutine = false;
                yield break;
            }

            while (Evil.Exists)
            {
                if (GetComponent<RDDMob>() is not null)
                {
                    var range = RangeAttachment();
                    if (range is not null) range.Enabled = false;
                }

                victim._health -= Attack(_evilLevel);
                var own = GetComponent<Animator>();
                if (own is not null) AnimationController(own, SelectAnimation.Attack);
                Evil.GetComponent<MobVisualEffects>()?.HPBarUpdate(victim._health);

                if ((double)victim._health <= DeathThreshold)
                {
                    var victimAnimator = Evil.GetComponent<Animator>();
                    if (victimAnimator is not null) AnimationController(victimAnimator, SelectAnimation.Die);
                    SwitchShooterOn();
                    if (isTeacherLevel) TrainingCanvas.isStartTwo = true;
                    break;
                }

                for (int step = 0; step < GapSteps; step++)
                {
                    if (!isPauseGame)
                    {
                        yield return Wait.Seconds(0.1);
                        continue;
                    }
                    var watched = Evil.GetComponent<Animator>();
                    if (watched is null)
                    {
                        // Nothing to freeze: still let a frame pass, or a paused unit would hit without end.
                        yield return null;
                        continue;
                    }
                    float speed = watched.Speed;
                    while (isPauseGame)
                    {
                        watched.Speed = 0;
                        yield return Wait.Seconds(0.1);
                    }
                    watched.Speed = speed;
                }
            }
        }

        SwitchShooterOn();
        if (Tag != BattleTags.Evil)
        {
            World.Prefs.SetInt(PreferenceKeys.Coins, World.Prefs.GetInt(PreferenceKeys.Coins) + 5);
            UnitAudio?.PlayOneShot(ClipReward, RewardVolumeScale);
        }
        var animator = GetComponent<Animator>();
        if (animator is not null && isMove) AnimationController(animator, SelectAnimation.Walk);
        isDamageCoroutine = false;
    }

    /// <summary>Strikes the opposing tower at once and then every 0.75 s of unpaused time, until the unit is busy.</summary>
    public IEnumerator DamageTower()
    {
        while (!isDamageCoroutine)
        {
            if (Tag == BattleTags.Player) StrikeTower(EventList.EvilTowerHPBar, volume: null);
            if (Tag == BattleTags.Evil) StrikeTower(EventList.PlayerTowerHPBar, volume: 0.6f);

            for (int step = 0; step < GapSteps; step++)
            {
                if (!isPauseGame)
                {
                    yield return Wait.Seconds(0.05);
                    continue;
                }
                var animator = GetComponent<Animator>();
                if (animator is null)
                {
                    // Same guard as in the fight: a paused unit without an animator must not strike without end.
                    yield return null;
                    continue;
                }
                float speed = animator.Speed;
                while (isPauseGame)
                {
                    animator.Speed = 0;
                    yield return Wait.Seconds(0.1);
                }
                animator.Speed = speed;
            }
        }
    }

    private void StrikeTower(GameEvent<int> towerHit, float? volume)
    {
        var animator = GetComponent<Animator>();
        if (animator is not null) AnimationController(animator, SelectAnimation.Attack);
        var audio = UnitAudio;
        if (audio is not null)
        {
            if (volume is { } v) audio.Volume = v;
            audio.PlayOneShot(ClipTowerAttack, 0.100000024f);
            audio.Loop = false;
        }
        towerHit.Raise((int)_attack);
        World.Tweens.Pause(Entity);
    }

    /// <summary>The range attachment on child 1 of a ranged unit, if there is one.</summary>
    private RDDAttack? RangeAttachment() =>
        Entity.ChildCount > 1 ? Entity.GetChild(1).GetComponent<RDDAttack>() : null;

    /// <summary>Shooters get their attachment back after a fight; healers stay without it.</summary>
    private void SwitchShooterOn()
    {
        if (GetComponent<RDDMob>() is null) return;
        var range = RangeAttachment();
        if (range is { DamagePoints: > 0 }) range.Enabled = true;
    }
}
