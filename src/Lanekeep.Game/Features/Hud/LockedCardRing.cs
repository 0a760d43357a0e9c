using Lanekeep.Engine.Core;
using Lanekeep.Game.BattleFlow;

namespace Lanekeep.Game.Features.Hud;

/// <summary>
/// A tower card still locked behind a tower level shows its lock, not a cooldown: its ring is drawn
/// at no size until the card opens. The card keeps counting its cooldown as before.
/// </summary>
public class LockedCardRing : Component
{
    public Entity? Ring;
    private EnablrOnLevelUp? _gate;

    protected override void OnActivated() => _gate = GetComponent<EnablrOnLevelUp>();

    public bool IsLocked => _gate is { _isOpen: false };

    protected override void OnFrameStep()
    {
        if (Ring is not null) Ring.LocalScale = IsLocked ? System.Numerics.Vector3.Zero : System.Numerics.Vector3.One;
    }
}
