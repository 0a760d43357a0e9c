using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The tower defence zone: while switched on it hits the enemy units touching it once a second, for 20,
/// then 40, 60 and so on, and switches its own sprite off after five seconds of running time.
/// </summary>
public class TowerAttacs : Component
{
    public const int FirstHit = 20;
    public const int HitGrowth = 20;

    /// <summary>While its sprite is shown, the zone's clocks run.</summary>
    public Entity? PlayerTower;

    /// <summary>Seconds until the next hit may land; shared by every zone.</summary>
    public static float timerPeriod = 1;

    /// <summary>Seconds of running time until the zone switches its own sprite off; shared by every zone.</summary>
    public static float globalTimer = 5;

    /// <summary>Strength of the next hit.</summary>
    public int _damagePoint = FirstHit;

    protected override void OnFrameStep()
    {
        if (GetComponent<Button>() is null || PlayerTower is null || !IsSpriteShown(PlayerTower)) return;
        timerPeriod -= World.DeltaTime;
        globalTimer -= World.DeltaTime;
    }

    protected override void OnContactPersists(Entity other)
    {
        Log("ALLERT ", other.Tag);
        if (Tag == BattleTags.PlayerTowerAttack && other.Tag == BattleTags.Evil && timerPeriod <= 0)
        {
            timerPeriod = 1;
            var enemy = other.GetComponent<CreateMob>();
            if (enemy is not null)
            {
                enemy._health -= _damagePoint;
                other.GetComponent<MobVisualEffects>()?.HPBarUpdate(enemy._health);
            }
            _damagePoint += HitGrowth;
        }
        if (globalTimer <= 0)
        {
            HideSprite(Entity);
            globalTimer = 5;
        }
    }

    /// <summary>Does nothing; kept for the scene's bindings.</summary>
    public void TowerDamage()
    {
    }

    private static bool IsSpriteShown(Entity entity)
    {
        if (entity.GetComponent<SpriteRenderer>() is { } renderer) return renderer.Enabled;
        return entity.GetComponent<Image>() is { } image && image.Enabled;
    }

    private static void HideSprite(Entity entity)
    {
        if (entity.GetComponent<SpriteRenderer>() is { } renderer) renderer.Enabled = false;
        else if (entity.GetComponent<Image>() is { } image) image.Enabled = false;
    }
}
