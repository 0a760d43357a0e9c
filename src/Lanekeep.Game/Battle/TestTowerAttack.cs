using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The strike of a tower card: flies within half a second to the enemy last seen in the strike zone and
/// lands one melee hit. Tagged "PlayerTowerAttack" and left in the scene, the same class is the strike
/// zone that records the enemies touching it.
/// </summary>
public class TestTowerAttack : CreateMob
{
    /// <summary>Flight time to the target, in seconds.</summary>
    public const float FlightSeconds = 0.5f;

    /// <summary>The enemy most recently recorded by a strike zone; kept across battles, a destroyed one counts as none.</summary>
    public static Entity? EvilPosition;

    /// <summary>The recorded enemy, if it still exists.</summary>
    public static Entity? RecordedEnemy => EvilPosition is { Exists: true } enemy ? enemy : null;

    /// <summary>The strike replaces the unit's activation: no sound, no overlay, no battle events.</summary>
    protected override async void OnActivated()
    {
        var world = World;
        if (RecordedEnemy is { } enemy)
        {
            Move(enemy.Position, FlightSeconds);
            await world.Tasks.Delay(505);
            if (!Exists) return;
            // The slot may have been overwritten during the flight.
            StartStrikeDamage(world);
            await world.Tasks.Delay(10);
            if (!Exists) return;
            // Destroying the strike ends its fight after the one hit.
            world.Destroy(Entity);
        }
        else if (Tag != BattleTags.PlayerTowerAttack)
        {
            world.Destroy(Entity);
        }
    }

    public override void Move(Vector3 endPoint, float time)
    {
        base.Move(endPoint, time);
        TurnTowards(this, endPoint);
    }

    protected override void OnContactPersists(Entity other)
    {
        if (Tag == BattleTags.PlayerTowerAttack && other.Tag == BattleTags.Evil) EvilPosition = other;
    }

    /// <summary>Starts the one-hit fight on the enemy the slot holds now (a vanished one ends the fight at once).</summary>
    internal void StartStrikeDamage(World world)
    {
        if (EvilPosition is { } enemy) world.Routines.Start(this, Damage(enemy));
    }

    /// <summary>
    /// The strike units' orientation after starting a move: look at the end point (at the depth of the
    /// rotation's z component), then turn by (x of the new rotation, 90, 0) degrees.
    /// </summary>
    internal static void TurnTowards(CreateMob strike, Vector3 endPoint)
    {
        var entity = strike.Entity;
        var q = entity.Rotation;
        entity.LookAt(new Vector3(endPoint.X, endPoint.Y, q.Z));
        var r = entity.Rotation;
        entity.Rotate(new Vector3(r.X, 90, 0));
    }
}
