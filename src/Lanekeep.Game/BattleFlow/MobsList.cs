using Lanekeep.Engine.Core;

namespace Lanekeep.Game.BattleFlow;

/// <summary>
/// The unit catalogue, one shared asset: the player's units in unit-number order
/// (entry n − 1 is unit number n), the tower-strike units, the enemy list (only its length is read),
/// the neutral units, and a list nothing reads.
/// </summary>
public sealed class MobsList
{
    public List<Entity> _goodMobList = new();
    public List<Entity> _towerAttackList = new();
    public List<Entity> _evilMobList = new();
    public List<Entity> _neutralMobList = new();
    public List<Entity> _mobs = new();
}
