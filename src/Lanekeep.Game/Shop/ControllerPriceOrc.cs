/*
 * Connects the Orc price list to the inherited payment step, giving slots 0 to 4 a named payment
 * method and flag each. The flags live in the base's array, so they belong to this controller
 * alone and other races' slots don't affect them.
 */
namespace Lanekeep.Game.Shop;

/// <summary>The Orc payment controller.</summary>
public sealed class ControllerPriceOrc : ControllerPrice
{
    public PriceItemsOrcs? _priceItemsOrcs;

    /// <summary>
    /// Starts false, which before any attempt means only that nothing has been refused yet.
    /// </summary>
    public bool _IsCheckDiamondOrcOne { get => Failed[0]; set => Failed[0] = value; }
    public bool _IsCheckDiamondOrcTwo { get => Failed[1]; set => Failed[1] = value; }
    public bool _IsCheckDiamondOrcThree { get => Failed[2]; set => Failed[2] = value; }
    public bool _IsCheckDiamondOrcFour { get => Failed[3]; set => Failed[3] = value; }
    public bool _IsCheckDiamondOrcFive { get => Failed[4]; set => Failed[4] = value; }

    /// <summary>
    /// The base reads this on each payment, so a list assigned later takes effect at the next one.
    /// </summary>
    public override PriceItems? PriceList => _priceItemsOrcs;

    public bool CheckDiamondOrcOne => Failed[0];
    public bool CheckDiamondOrcTwo => Failed[1];
    public bool CheckDiamondOrcThree => Failed[2];
    public bool CheckDiamondOrcFour => Failed[3];
    public bool CheckDiamondOrcFive => Failed[4];

    protected override void FindPriceList() => _priceItemsOrcs = FindComponent<PriceItemsOrcs>();

    public void CurrencySubtractionOrcOne() => CurrencySubtraction(0);
    public void CurrencySubtractionOrcTwo() => CurrencySubtraction(1);
    public void CurrencySubtractionOrcThree() => CurrencySubtraction(2);
    public void CurrencySubtractionOrcFour() => CurrencySubtraction(3);
    public void CurrencySubtractionOrcFive() => CurrencySubtraction(4);
}
