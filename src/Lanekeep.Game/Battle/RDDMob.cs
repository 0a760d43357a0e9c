namespace Lanekeep.Game.Battle;

/// <summary>
/// Marks a unit that carries a range attachment (<see cref="RDDAttack"/> on child 1); a melee fight
/// switches the attachment off for its length.
/// </summary>
public class RDDMob : CreateMob
{
}
