/*
 * Ties the inherited payment step to the Elf price list, with named methods and flags that stand
 * for slots 0 to 4. A payment method runs first, then the matching flag tells whether it was
 * refused.
 */
namespace Lanekeep.Game.Shop;

/// <summary>The Elf payment controller.</summary>
public sealed class ControllerPriceElf : ControllerPrice
{
    public PriceItemsElfs? _priceItemsElfs;

    /// <summary>
    /// Writable view of the same array element that the read-only property below returns, so the
    /// two can't disagree.
    /// </summary>
    public bool _IsCheckDiamondElfOne { get => Failed[0]; set => Failed[0] = value; }
    public bool _IsCheckDiamondElfTwo { get => Failed[1]; set => Failed[1] = value; }
    public bool _IsCheckDiamondElfThree { get => Failed[2]; set => Failed[2] = value; }
    public bool _IsCheckDiamondElfFour { get => Failed[3]; set => Failed[3] = value; }
    public bool _IsCheckDiamondElfFive { get => Failed[4]; set => Failed[4] = value; }

    public override PriceItems? PriceList => _priceItemsElfs;

    public bool CheckDiamondElfOne => Failed[0];
    public bool CheckDiamondElfTwo => Failed[1];
    public bool CheckDiamondElfThree => Failed[2];
    public bool CheckDiamondElfFour => Failed[3];
    public bool CheckDiamondElfFive => Failed[4];

    /// <summary>
    /// Runs after the base has looked up the wallet. If no list is found the field stays null and
    /// the payment step refuses.
    /// </summary>
    protected override void FindPriceList() => _priceItemsElfs = FindComponent<PriceItemsElfs>();

    public void CurrencySubtractionElfOne() => CurrencySubtraction(0);
    public void CurrencySubtractionElfTwo() => CurrencySubtraction(1);
    public void CurrencySubtractionElfThree() => CurrencySubtraction(2);
    public void CurrencySubtractionElfFour() => CurrencySubtraction(3);
    public void CurrencySubtractionElfFive() => CurrencySubtraction(4);
}
