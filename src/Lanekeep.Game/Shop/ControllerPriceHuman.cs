/*
 * Supplies the Human price list to the inherited payment step and exposes its five slots under
 * unit names. Balance, price check and price rise are all handled in the base; the names here map
 * One to Five onto indices 0 to 4.
 */
namespace Lanekeep.Game.Shop;

/// <summary>The Human payment controller.</summary>
public sealed class ControllerPriceHuman : ControllerPrice
{
    public PriceItemsHumans? _priceItemsHumans;

    /// <summary>
    /// True means refused, not paid: too few diamonds, or no wallet or price list.
    /// </summary>
    public bool _IsCheckDiamondHumanOne { get => Failed[0]; set => Failed[0] = value; }
    public bool _IsCheckDiamondHumanTwo { get => Failed[1]; set => Failed[1] = value; }
    public bool _IsCheckDiamondHumanThree { get => Failed[2]; set => Failed[2] = value; }
    public bool _IsCheckDiamondHumanFour { get => Failed[3]; set => Failed[3] = value; }
    public bool _IsCheckDiamondHumanFive { get => Failed[4]; set => Failed[4] = value; }

    public override PriceItems? PriceList => _priceItemsHumans;

    public bool CheckDiamondHumanOne => Failed[0];
    public bool CheckDiamondHumanTwo => Failed[1];
    public bool CheckDiamondHumanThree => Failed[2];
    public bool CheckDiamondHumanFour => Failed[3];
    public bool CheckDiamondHumanFive => Failed[4];

    protected override void FindPriceList() => _priceItemsHumans = FindComponent<PriceItemsHumans>();

    /// <summary>
    /// Takes no argument, so it fits a plain button handler; the result is left in the slot's flag.
    /// </summary>
    public void CurrencySubtractionHumanOne() => CurrencySubtraction(0);
    public void CurrencySubtractionHumanTwo() => CurrencySubtraction(1);
    public void CurrencySubtractionHumanThree() => CurrencySubtraction(2);
    public void CurrencySubtractionHumanFour() => CurrencySubtraction(3);
    public void CurrencySubtractionHumanFive() => CurrencySubtraction(4);
}
