using Lanekeep.Engine;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The range attachment of a ranged unit (child 1 of the unit). A melee fight switches it off and,
/// for shooters, back on when the fight ends.
/// </summary>
public class RDDAttack : Component
{
    /// <summary>Health taken from the target per projectile; a negative value heals.</summary>
    public float DamagePoints;
}
