using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Routines;
using Lanekeep.Engine.Tweens;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Rigs;
using Lanekeep.Game.Shop;

namespace Lanekeep.Game.Battle;

/// <summary>
/// A battle unit: its stats and card data, its side (by entity tag), the walk along the lane,
/// animations and sounds, the shop upgrade, the pause toggle and the end of the battle.
/// Contacts, fights and tower strikes are in CreateMob.Combat.cs. Base class of every unit kind.
/// </summary>
public partial class CreateMob : Component, Mob
{
    /// <summary>Animation requests for <see cref="AnimationController"/>.</summary>
    public enum SelectAnimation
    {
        Attack = 0,
        Sheld = 1,
        Walk = 2,
        Block = 3,
        Die = 4,
        Victory = 5,
        Idle = 6,
    }

    // Battle-wide values shared by every unit. The hub resets both levels when a battle starts.

    /// <summary>The player's tower level in the current battle (0 to 3).</summary>
    public static int _playerLevel;

    /// <summary>The enemy level; nothing raises it, but every melee hit adds it.</summary>
    public static int _evilLevel;

    /// <summary>Bomb blasts hurt only while this is set.</summary>
    public static bool isBomb = true;

    private static readonly Vector3 LeftEnd = new(-7.9f, 0, 0);
    private static readonly Vector3 RightEnd = new(7.7f, 0, 0);

    /// <summary>Damage of one melee hit and of one tower strike.</summary>
    public float _attack;

    /// <summary>Walking speed figure; sets the walking time.</summary>
    public float _speed;

    /// <summary>Current health; at 0 or below the unit dies.</summary>
    public float _health;

    /// <summary>Cooldown of the unit's battle card, in seconds.</summary>
    public float _timer;

    /// <summary>Coin price of the unit's battle card.</summary>
    public int _cost;

    /// <summary>Busy: a fight is running, or the battle has ended.</summary>
    public bool isDamageCoroutine;

    /// <summary>The unit may walk; cleared when the battle ends.</summary>
    public bool isMove = true;

    public bool isPauseGame;

    /// <summary>Set for good once the unit has started striking a tower.</summary>
    public bool isTowerAttack;

    /// <summary>The unit belongs to a tutorial battle.</summary>
    public bool isTeacherLevel;

    /// <summary>The unit's shop number 1 to 20; anything else means no upgrade level.</summary>
    public int PlayerMobNumberShopFix;

    /// <summary>Class icon shown on the unit's battle card.</summary>
    public Sprite? ClassImage;

    public AudioClip? ClipAttack;

    /// <summary>Kept for the unit's sound set; nothing plays it.</summary>
    public AudioClip? ClipMiss;

    /// <summary>Played once when the unit enters the battle.</summary>
    public AudioClip? ClipDefence;

    public AudioClip? ClipTowerAttack;

    /// <summary>Looped while the unit walks.</summary>
    public AudioClip? ClipStep;

    /// <summary>Played when a fight won by the player's side pays its coins.</summary>
    public AudioClip? ClipReward;

    public const float RewardVolumeScale = 0.5f;

    /// <summary>The animator whose entity's removal a death has already set on its way.</summary>
    private Animator? _removalOf;

    /// <summary>All sound of a unit goes through the first audio source of its entity.</summary>
    private AudioSource? UnitAudio => GetComponent<AudioSource>();

    public virtual float Attack(float addAttackPoint) => _attack + addAttackPoint;

    public virtual float Health(float addHealthPoint) => _health + addHealthPoint;

    public virtual float Speed(float addSpeedPoints) => _speed + 5 * addSpeedPoints;

    /// <summary>Walks the unit to <paramref name="endPoint"/> over <paramref name="time"/> seconds, unless it may no longer walk.</summary>
    public virtual void Move(Vector3 endPoint, float time)
    {
        if (!isMove) return;
        var animator = GetComponent<Animator>();
        if (animator is not null) AnimationController(animator, SelectAnimation.Walk);
        World.Tweens.Move(Entity, endPoint, time).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Runs while the unit is being created under its spawner, so it sees the template's tag,
    /// tutorial flag and position.
    /// </summary>
    protected override void OnActivated()
    {
        Entity.AddComponent(new AudioSource { PlayOnActivation = false });
        var audio = UnitAudio;
        if (audio is not null)
        {
            audio.Volume = 0.85f;
            audio.PlayOneShot(ClipDefence, 0.6f);
        }

        // Absolute end points: the unit also drifts onto the lane's centre line while it walks.
        var endPoint = Entity.Position.X > 0 ? LeftEnd : RightEnd;
        float walkingTime = 100f / (Speed(0) + 5);
        Move(endPoint, walkingTime);

        ParametrsUpdate();
        GetComponent<MobVisualEffects>()?.SpawnHPBar(_health);

        EventList.WinEvent.Add(this, MoveStop);
        EventList.WinEvent.Add(this, PlayerWin);
        EventList.LoseEvent.Add(this, MoveStop);
        EventList.LoseEvent.Add(this, PlayerLose);

        if (isTeacherLevel)
        {
            // The tutorial's enemy spawner empties the pause event just after the battle starts.
            StartRoutine(Teacher());
            Log(Tag);
        }
        else
        {
            EventList.PauseGame.Add(this, PauseGame);
        }
    }

    /// <summary>Adds the bonus of the unit's stored shop level (see <see cref="ShopLevels.Bonus"/>).</summary>
    public void ParametrsUpdate()
    {
        var key = PreferenceKeys.UnitLevel(PlayerMobNumberShopFix);
        // A challenge may field every unit at one level, whatever the shop says.
        var bonus = ShopLevels.Bonus(key is null ? 0 : Entity.Parent?.GetComponent<Modes.UnitLevelRule>() is { } rule ? rule.Level : World.Prefs.GetFloat(key));
        _attack = Attack(bonus.Attack);
        _health = Health(bonus.Health);
    }

    /// <summary>The tutorial unit listens to the pause toggle only after the tutorial has taken it over.</summary>
    public IEnumerator Teacher()
    {
        yield return Wait.Seconds(0.1);
        EventList.PauseGame.Add(this, PauseGame);
    }

    // Asked for by every unit at every step: kept.
    private Animator? _animator;

    protected override void OnFixedStep()
    {
        var animator = KeptComponent(ref _animator);
        if (animator is null) return;
        if (isPauseGame)
        {
            World.Tweens.Pause(Entity);
            animator.Speed = 0;
            return;
        }
        // Repeated every step until the entity is gone; the later removals find nothing to do.
        if (_health <= 0) AnimationController(animator, SelectAnimation.Die);
        animator.Speed = 1;
    }

    /// <summary>
    /// Plays a request on <paramref name="animator"/>, which may belong to another unit (a fight asks
    /// its victim to die); sound always goes through this unit's own audio source.
    /// </summary>
    public async void AnimationController(Animator animator, SelectAnimation request)
    {
        var world = World;
        var audio = UnitAudio;
        animator.Speed = 1;
        switch (request)
        {
            case SelectAnimation.Attack:
                animator.SetBool("IsWalk", false);
                animator.Play(world.Random.Range(0, 2) == 0 ? AnimationStates.Attack1Hand : AnimationStates.Attack2Hand);
                if (audio is not null)
                {
                    audio.Volume = 0.85f;
                    audio.PlayOneShot(ClipAttack, 0.6f);
                    audio.Loop = false;
                }
                break;
            case SelectAnimation.Sheld:
                animator.Play(AnimationStates.AttackShield);
                break;
            case SelectAnimation.Walk:
                animator.SetBool("IsWalk", true);
                animator.Play(AnimationStates.Walk);
                world.Tweens.Resume(Entity);
                if (audio is not null)
                {
                    audio.Volume = 0.85f;
                    audio.Clip = ClipStep;
                    audio.Loop = true;
                    audio.Play();
                }
                break;
            case SelectAnimation.Block:
                animator.Play(AnimationStates.Block);
                break;
            case SelectAnimation.Die:
                animator.Play(AnimationStates.Die);
                var dying = animator.Entity;
                var collider = dying.GetComponent<BoxCollider>();
                if (collider is not null) collider.Enabled = false;
                var body = dying.GetComponent<PhysicsBody>();
                if (body is not null) world.Destroy(body);
                // A dying unit is asked to die again every step: its removal is on its way after the first ask.
                if (dying.GetComponent<CreateMob>() is { } doomed)
                {
                    if (doomed._removalOf == animator) break;
                    doomed._removalOf = animator;
                }
                // Resumes even if this unit is gone by then.
                await world.Tasks.Delay(700);
                if (animator.Exists) world.Destroy(dying);
                break;
            case SelectAnimation.Victory:
                animator.Play(AnimationStates.Victory);
                break;
            case SelectAnimation.Idle:
                animator.Play(AnimationStates.Idle);
                break;
        }
    }

    /// <summary>Listener of the pause toggle. A fighting unit stays halted until its fight ends.</summary>
    public void PauseGame()
    {
        isPauseGame = !isPauseGame;
        if (isPauseGame) World.Tweens.Pause(Entity);
        else if (!isDamageCoroutine) World.Tweens.Resume(Entity);
    }

    /// <summary>Listener of both end events.</summary>
    public void MoveStop() => isMove = false;

    public void PlayerWin() => EndBattle(winnerTag: BattleTags.Player, loserTag: BattleTags.Evil);

    public void PlayerLose() => EndBattle(winnerTag: BattleTags.Evil, loserTag: BattleTags.Player);

    private void EndBattle(string winnerTag, string loserTag)
    {
        // Busy for good: no new tower strike, and a running fight ends without a walk.
        isDamageCoroutine = true;
        var animator = GetComponent<Animator>();
        if (animator is not null)
        {
            if (Tag == winnerTag) AnimationController(animator, SelectAnimation.Victory);
            if (Tag == loserTag) AnimationController(animator, SelectAnimation.Idle);
        }
        World.Tweens.Kill(Entity);
    }
}
