using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The bomb of a tower card: flies to the recorded enemy, opens its blast (whose "Bomb" parts hurt
/// enemies in contact), lands one melee hit and leaves.
/// </summary>
public class TowerBombAttack : CreateMob
{
    /// <summary>The parts of the blast, scaled up when the bomb arrives.</summary>
    public List<Entity> BoomObjects = new();

    protected override async void OnActivated()
    {
        var world = World;
        if (TestTowerAttack.RecordedEnemy is { } enemy)
        {
            Move(enemy.Position, TestTowerAttack.FlightSeconds);
            await world.Tasks.Delay(404);
            if (!Exists) return;
            world.Tweens.Pause(Entity);
            foreach (var part in BoomObjects) world.Tweens.Scale(part, Vector3.One, 0.1f);
            await world.Tasks.Delay(101);
            if (!Exists) return;
            if (TestTowerAttack.EvilPosition is { } now) world.Routines.Start(this, Damage(now));
            await world.Tasks.Delay(100);
            if (!Exists) return;
            world.Destroy(Entity);
        }
        else if (Tag != BattleTags.PlayerTowerAttack)
        {
            world.Destroy(Entity);
        }
        isBomb = true;
    }

    public override void Move(Vector3 endPoint, float time)
    {
        base.Move(endPoint, time);
        TestTowerAttack.TurnTowards(this, endPoint);
    }

    /// <summary>A bomb neither fights nor takes bomb damage.</summary>
    protected override void OnContactPersists(Entity other)
    {
    }
}
