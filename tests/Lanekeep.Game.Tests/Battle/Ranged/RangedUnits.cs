using System.Numerics;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Battle.Ranged;

/// <summary>Ranged unit templates: an <see cref="RDDMob"/> whose child 1 is a range attachment reaching ahead of it.</summary>
internal static class RangedUnits
{
    /// <summary>
    /// A ranged unit facing the other side; its range starts just clear of its own body and reaches
    /// <paramref name="reach"/> units ahead. The projectile template is an inactive child of the range.
    /// </summary>
    public static Entity Template(string tag, float damagePoints, float timerAttack, float speed = 0, float reach = 4)
    {
        var unit = BattleFixture.UnitTemplate<RDDMob>(tag, attack: 10, health: 100, speed: speed);
        unit.AddChild(new Entity("Body"));
        var range = unit.AddChild(new Entity("Range"));
        float ahead = tag == BattleTags.Evil ? -1 : 1;
        range.AddComponent(new BoxCollider { Size = new Vector2(reach, 2), Offset = new Vector2(ahead * (0.6f + reach / 2), 0), IsTrigger = true });
        var arrow = range.AddChild(new Entity("Arrow"));
        arrow.AddComponent(new SpriteRenderer());
        arrow.SetActive(false);
        range.AddComponent(new RDDAttack { _packet = arrow, DamagePoints = damagePoints, _timerAttack = timerAttack });
        return unit;
    }

    public static RDDAttack Range(this CreateMob unit) => unit.Entity.GetChild(1).GetComponent<RDDAttack>()!;

    public static Entity? Projectile(this CreateMob unit) =>
        unit.Entity.Children.FirstOrDefault(c => c.Tag == BattleTags.RDDAttack);

    /// <summary>Runs until the shot routine has started; its start is the returned time.</summary>
    public static double UntilShooting(BattleFixture f, RDDAttack range)
    {
        Assert.True(f.Host.RunUntil(() => !range.isStay, 1));
        return f.Host.Time;
    }

    /// <summary>Advances to <paramref name="t0"/> + <paramref name="offset"/> seconds.</summary>
    public static void At(this BattleFixture f, double t0, double offset) => f.Advance(t0 + offset - f.Host.Time);
}
