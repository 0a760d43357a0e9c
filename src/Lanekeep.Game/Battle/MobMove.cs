using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Battle;

/// <summary>A movement placeholder. No unit uses it.</summary>
public class MobMove : Component
{
    protected override void OnActivated()
    {
    }
}
