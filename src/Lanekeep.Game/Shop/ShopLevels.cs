namespace Lanekeep.Game.Shop;

public static class ShopLevels
{
    /// <summary>The battle bonus of a shop level: every level above the first counts once (2 attack and 10 health each).</summary>
    public static float BattleBonus(float level) => level > 0 ? level - 1 : level;
}
