using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Modes;

/// <summary>
/// On a side's spawner: every unit fielded there fights at this shop level, whatever the player has
/// bought (a challenge that is the same for everyone). Units read it from their parent at activation.
/// </summary>
public sealed class UnitLevelRule : Component
{
    public int Level = 5;
}
