using Lanekeep.Game.Content.Balance;

namespace Lanekeep.Game.Shop;

/// <summary>
/// The one rule for what a unit's shop level gives it in battle: every level above the first adds the
/// balance file's upgrade attack and health. Battle, card screen, army overview and shop cards all ask here.
/// </summary>
public static class ShopLevels
{
    /// <summary>How many upgrades a shop level counts: every level above the first, once.</summary>
    public static float BattleBonus(float level) => level > 0 ? level - 1 : level;

    /// <summary>The attack and health a unit at shop <paramref name="level"/> gains in battle.</summary>
    public static UpgradeBonus Bonus(float level)
    {
        float upgrades = BattleBonus(level);
        var balance = GameBalance.Current;
        return new UpgradeBonus(balance.UpgradeAttack * upgrades, balance.UpgradeHealth * upgrades);
    }
}

/// <summary>What a unit's upgrades add to its attack and health in battle.</summary>
public readonly record struct UpgradeBonus(float Attack, float Health);
