namespace Lanekeep.Game.Content.Scenes;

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

    /// <summary>The Elf and Orc tabs open (and their notices light) after these levels.</summary>
    public const int ElfTabLevel = 2;
    public const int OrcTabLevel = 4;
}

/// <summary>
/// Base prices and multipliers of the twenty units, in unit-number order. Unlocking costs 100 for
/// every unit; the base price B is the first upgrade, and each further one costs the last times m.
/// Stronger units cost more to train; every multiplier is 1.5 so an upgrade is never more than half
/// again the one before.
/// </summary>
public static class ShopPrices
{
    public const float Multiplier = 1.5f;

    private static readonly float[] Base =
    {
        50, 60, 80, 70, 110,   // Human: footman, archer, knight, cleric, champion
        60, 70, 90, 80, 120,   // Dwarf
        60, 70, 90, 80, 120,   // Elf
        70, 80, 100, 90, 130,  // Orc
    };

    public static float BaseOf(int unitNumber) => Base[unitNumber - 1];
    public static float MultiplierOf(int unitNumber) => Multiplier;

    /// <summary>What the shop asks to raise an owned unit to <paramref name="toLevel"/> (2 or more), multiplied up as the shop does it.</summary>
    public static float UpgradePrice(int unitNumber, int toLevel)
    {
        float price = BaseOf(unitNumber);
        for (int level = 3; level <= toLevel; level++) price *= MultiplierOf(unitNumber);
        return price;
    }
}
