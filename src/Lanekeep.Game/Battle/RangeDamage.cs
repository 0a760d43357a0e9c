using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Battle;

/// <summary>A melee unit that takes its side from its parent entity and starts each fight half a second after the contact.</summary>
public class RangeDamage : CreateMob
{
    private const int FightDelayMilliseconds = 500;

    private string Side => Entity.Parent?.Tag ?? Tag;

    protected override void OnActivated()
    {
        if (Entity.Parent is { } parent) Tag = parent.Tag;
        base.OnActivated();
    }

    protected override async void OnContactPersists(Entity other)
    {
        if (isPauseGame) return;
        var world = World;
        string side = Side;
        if (other.Tag == BattleTags.Bomb && side == BattleTags.Evil) TakeBombDamage(other);
        if (!MayStartFight(other, side)) return;

        // Busy at once, so the contacts of the next steps start no second fight.
        isDamageCoroutine = true;
        await world.Tasks.Delay(FightDelayMilliseconds);
        if (!Exists) return;
        world.Tweens.Pause(Entity);
        world.Routines.Start(this, Damage(other));
    }
}
