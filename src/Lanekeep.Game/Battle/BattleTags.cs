namespace Lanekeep.Game.Battle;

/// <summary>Entity tags and names the battle compares, always as exact strings.</summary>
public static class BattleTags
{
    /// <summary>The player's units.</summary>
    public const string Player = "Player";

    /// <summary>Enemy units; the only side bombs hurt.</summary>
    public const string Evil = "Evil";

    /// <summary>The player's tower body: enemy units that touch it strike it.</summary>
    public const string PlayerTower = "PlayerTower";

    /// <summary>The enemy tower body: the player's units that touch it strike it.</summary>
    public const string EvilTower = "EvilTower";

    /// <summary>The strike zone and the tower defence zone; never fought.</summary>
    public const string PlayerTowerAttack = "PlayerTowerAttack";

    /// <summary>Projectiles of ranged units; never fought.</summary>
    public const string RDDAttack = "RDDAttack";

    /// <summary>Bomb blast parts; they hurt enemy units in contact.</summary>
    public const string Bomb = "Bomb";

    /// <summary>The entity name of both tower bodies; never fought.</summary>
    public const string TowerName = "Tower";
}
