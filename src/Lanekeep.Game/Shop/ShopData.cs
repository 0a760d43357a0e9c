using Lanekeep.Game.Content.Balance;

namespace Lanekeep.Game.Shop;

/// <summary>
/// The shop's scene numbers in one place, so that every writer and reader of a mark and every
/// level gate agree: the purchase-mark number of all sixteen marked units, the character panel's
/// marks, and the levels after which notices light up and race tabs open.
/// </summary>
public static class ShopMarks
{
    /// <summary>The number in every purchase mark, written by the shop panels and read by the notices and the reward outline.</summary>
    public const int Purchase = 1;

    public const int CharacterShopClick = 1;
    public const int CharacterExitClick = 1;
    public const int RewardPanelClose = 1;

    /// <summary>The shop-entry notice and the reward outline light up once this level is won.</summary>
    public const int FirstLevel = 1;

    /// <summary>The Elf and Orc tabs open (and their notices light) after these levels, as the balance file sets them.</summary>
    public static int ElfTabLevel => GameBalance.Current.ElfTabLevel;
    public static int OrcTabLevel => GameBalance.Current.OrcTabLevel;
}

/// <summary>
/// The shop's prices from the balance file. Unlocking costs the same for every unit; the base price B
/// is the first upgrade, and each further one costs the last times the multiplier m.
/// </summary>
public static class ShopPrices
{
    public static float Multiplier => GameBalance.Current.PriceMultiplier;

    public static float BaseOf(int unitNumber) => GameBalance.Current.BasePrices[unitNumber - 1];
    public static float MultiplierOf(int unitNumber) => Multiplier;

    /// <summary>What the shop asks to raise an owned unit to <paramref name="toLevel"/> (2 or more), multiplied up as the shop does it.</summary>
    public static float UpgradePrice(int unitNumber, int toLevel)
    {
        float price = BaseOf(unitNumber);
        for (int level = 3; level <= toLevel; level++) price *= MultiplierOf(unitNumber);
        return price;
    }
}
