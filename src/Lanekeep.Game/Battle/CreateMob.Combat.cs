using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Events;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Routines;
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

    /// <summary>The unit's one tower-strike rhythm, while it runs.</summary>
    private Routine? _towerStrike;

    protected override void OnContactBegins(Entity other)
    {
        Log(other.Tag);
        if (isDamageCoroutine) return;
        bool opposingTower =
            (other.Tag == BattleTags.PlayerTower && Tag == BattleTags.Evil) ||
            (other.Tag == BattleTags.EvilTower && Tag == BattleTags.Player);
        if (!opposingTower && !isTowerAttack) return;
        isTowerAttack = true;
        // A unit strikes on one rhythm: a crowd walking into a striking unit must not multiply its strikes.
        if (_towerStrike is { IsDone: false }) return;
        _towerStrike = StartRoutine(DamageTower());
    }

    protected override void OnContactPersists(Entity other)
    {
        if (isPauseGame) return;
        // The unit's own side first: a player unit never looks at the other for a bomb.
        string side = Tag;
        if (side == BattleTags.Evil && other.Tag == BattleTags.Bomb) TakeBombDamage(other);
        if (MayStartFight(other, side))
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
        // The unit's own flags first: a busy unit, the common case in a crowd, needs no look at the other.
        !isTowerAttack
        && !isDamageCoroutine
        && other.Name != BattleTags.TowerName
        && other.Tag != BattleTags.PlayerTowerAttack
        && other.Tag != side
        && other.Tag != BattleTags.RDDAttack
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

                // While paused, the victim stands frozen.
                for (int step = 0; step < GapSteps; step++)
                    for (var gap = new PauseAwareGap(this, Evil, 0.1); gap.Next(out var wait);) yield return wait;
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

            // While paused, the unit itself stands frozen.
            for (int step = 0; step < GapSteps; step++)
                for (var gap = new PauseAwareGap(this, Entity, 0.05); gap.Next(out var wait);) yield return wait;
        }
    }

    /// <summary>
    /// One step of the pause between two hits or strikes. Unpaused it is a wait of its length. Paused,
    /// it freezes the watched unit's animator and waits in 0.1 s looks until the pause is lifted, then
    /// gives the animator its speed back and ends without a further wait; with no animator to freeze
    /// it still lets a frame pass, or a paused unit would hit without end. A value the routine steps
    /// through, so the fifteen steps of every gap allocate nothing.
    /// </summary>
    private struct PauseAwareGap(CreateMob mob, Entity watched, double seconds)
    {
        private Animator? _frozen;
        private float _speed;
        private bool _over;

        /// <summary>The next thing to wait for; false when the step is over.</summary>
        public bool Next(out object? wait)
        {
            wait = null;
            if (_over) return false;
            if (_frozen is null)
            {
                if (!mob.isPauseGame)
                {
                    _over = true;
                    wait = Wait.Seconds(seconds);
                    return true;
                }
                _frozen = watched.GetComponent<Animator>();
                if (_frozen is null)
                {
                    _over = true;
                    return true; // one frame
                }
                _speed = _frozen.Speed;
            }
            if (mob.isPauseGame)
            {
                _frozen.Speed = 0;
                wait = Wait.Seconds(0.1);
                return true;
            }
            _frozen.Speed = _speed;
            _over = true;
            return false;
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
