namespace Lanekeep.Game.Content.Units;

/// <summary>
/// What the unit file may ask for. The bounds keep every unit one that can fight, move and be drawn;
/// the loader refuses anything outside them, naming the file and the field.
/// </summary>
public static class UnitBounds
{
    /// <summary>"player": the twenty units the save keys and the shop number 1 to 20.</summary>
    public const int PlayerCount = 20;

    /// <summary>"enemy": at least one, so every level has someone to send.</summary>
    public const int MinEnemyCount = 1, MaxEnemyCount = 100;

    /// <summary>"name": letters and digits, unique over both lists (level files and templates go by it).</summary>
    public const int MaxNameLength = 40;

    /// <summary>"title": what the cards and the shop call the unit.</summary>
    public const int MaxTitleLength = 40;

    public const float MinAttack = 0f, MaxAttack = 10_000f;
    public const float MinHealth = 1f, MaxHealth = 100_000f;

    /// <summary>"speed": a unit that cannot move would never reach the end of its walk.</summary>
    public const float MinSpeed = 0.1f, MaxSpeed = 50f;

    /// <summary>"cost" in coins and "cooldown" in seconds of the player's battle card.</summary>
    public const int MinCost = 0, MaxCost = 1000;
    public const float MinCooldown = 0f, MaxCooldown = 600f;

    /// <summary>"shotPoints": damage of a shooter's projectile (above 0) or a healer's heal (below 0), by size.</summary>
    public const float MinShotPoints = 0.1f, MaxShotPoints = 10_000f;

    /// <summary>"shotPause": seconds after each impact before the next shot.</summary>
    public const float MinShotPause = 0.05f, MaxShotPause = 60f;

    /// <summary>"reach": how far ahead a shooter or healer sees, in world units.</summary>
    public const float MinReach = 0.5f, MaxReach = 20f;

    /// <summary>"scale": how much larger a unit is drawn and hit; within these it still fits the lane.</summary>
    public const float MinScale = 0.5f, MaxScale = 2f;

    /// <summary>"group": the enemies a carrier brings in behind it, one after another.</summary>
    public const int MinGroupSize = 1, MaxGroupSize = 8;
}
