using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Battle;

/// <summary>The finishing strike: flies to the entity that holds the enemy units and wins the battle outright.</summary>
public class TowerAttackEvilTower : CreateMob
{
    /// <summary>Where the strike flies: the parent of the recorded enemy, set at activation.</summary>
    public Entity? _evilTower;

    protected override async void OnActivated()
    {
        var world = World;
        _evilTower = TestTowerAttack.RecordedEnemy?.Parent;
        if (_evilTower is { Exists: true } tower)
        {
            Move(tower.Position, TestTowerAttack.FlightSeconds);
            await world.Tasks.Delay(505);
            if (!Exists) return;
            await world.Tasks.Delay(10);
            if (!Exists) return;
            world.Destroy(Entity);
            // The enemy tower's health is left as it is.
            EventList.WinEvent.Raise();
        }
        else if (Tag != BattleTags.PlayerTowerAttack)
        {
            world.Destroy(Entity);
        }
    }

    public override void Move(Vector3 endPoint, float time)
    {
        base.Move(endPoint, time);
        TestTowerAttack.TurnTowards(this, endPoint);
    }

    /// <summary>The finishing strike neither fights nor takes bomb damage.</summary>
    protected override void OnContactPersists(Entity other)
    {
    }
}
