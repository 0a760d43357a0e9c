using System.Numerics;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Battle.TowerStrikes;

/// <summary>Strike-unit helpers: a battle on millisecond frames, so the strikes' waits resolve exactly.</summary>
internal static class Strikes
{
    public const float Attack = 30;

    public static BattleFixture Battle()
    {
        var f = BattleFixture.Create();
        TestTowerAttack.EvilPosition = null;
        TowerAttacs.timerPeriod = 1;
        TowerAttacs.globalTimer = 5;
        f.Host.FrameSeconds = 0.001;
        return f;
    }

    /// <summary>A launched strike unit as the tower card makes it: untagged, above the player's tower.</summary>
    public static T Launch<T>(BattleFixture f, string tag = "Untagged", Action<T>? setup = null) where T : CreateMob, new() =>
        f.Spawn<T>(BattleFixture.UnitTemplate(tag, attack: Attack, animator: false, collider: false, setup: setup), -8);

    /// <summary>An enemy that stands still and never fights back, recorded as the strike target.</summary>
    public static CreateMob RecordedEnemy(BattleFixture f, float x = 2, float health = 100)
    {
        var enemy = f.Spawn(x, BattleTags.Evil, attack: 0, health: health, setup: BattleFixture.Dummy);
        TestTowerAttack.EvilPosition = enemy.Entity;
        return enemy;
    }

    public static void Until(BattleFixture f, double t0, double ms) => f.Advance(t0 + ms / 1000 - f.Host.Time);

    public static Vector3 Flat(Vector3 v) => v with { Z = 0 };
}
