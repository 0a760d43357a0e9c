namespace Lanekeep.Game.Content.Balance;

/// <summary>
/// What the balance file may ask for. The bounds keep every purchase one that costs something and
/// can be earned, and every tower card one that cannot heal the enemy; the loader refuses anything
/// outside them, naming the file and the field.
/// </summary>
public static class BalanceBounds
{
    /// <summary>"shop.unlockPrice" and "shop.basePrices.*", in diamonds.</summary>
    public const float MinPrice = 1f, MaxPrice = 100_000f;

    /// <summary>"shop.priceMultiplier": below 1 the upgrades would grow cheaper until they cost nothing.</summary>
    public const float MinMultiplier = 1f, MaxMultiplier = 10f;

    /// <summary>"shop.elfTabLevel" and "shop.orcTabLevel": a battle level of the map.</summary>
    public const int MinTabLevel = 1, MaxTabLevel = 1000;

    /// <summary>"upgrade.attack" and "upgrade.health", per level.</summary>
    public const float MinUpgrade = 0f, MaxUpgradeAttack = 1000f, MaxUpgradeHealth = 10_000f;

    /// <summary>"towerCards.*": the hits of the strike, the bomb and its blast.</summary>
    public const float MinCardAttack = 0f, MaxCardAttack = 10_000f;
}
