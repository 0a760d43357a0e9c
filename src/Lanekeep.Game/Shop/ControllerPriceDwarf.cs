/*
 * Binds the shared payment step to the Dwarf price list and gives each of the five slots its own
 * parameterless method and failure flag. The base class does the checking and paying; the members
 * here only pass a fixed slot index, 0 for One to 4 for Five.
 */
namespace Lanekeep.Game.Shop;

/// <summary>The Dwarf payment controller.</summary>
public sealed class ControllerPriceDwarf : ControllerPrice
{
    public PriceItemsDwarfs? _priceItemsDwarfs;

    /// <summary>
    /// A view of the base's flag: true after a refused payment, false again once one succeeds.
    /// </summary>
    public bool _IsCheckDiamondDwarfOne { get => Failed[0]; set => Failed[0] = value; }
    public bool _IsCheckDiamondDwarfTwo { get => Failed[1]; set => Failed[1] = value; }
    public bool _IsCheckDiamondDwarfThree { get => Failed[2]; set => Failed[2] = value; }
    public bool _IsCheckDiamondDwarfFour { get => Failed[3]; set => Failed[3] = value; }
    public bool _IsCheckDiamondDwarfFive { get => Failed[4]; set => Failed[4] = value; }

    public override PriceItems? PriceList => _priceItemsDwarfs;

    public bool CheckDiamondDwarfOne => Failed[0];
    public bool CheckDiamondDwarfTwo => Failed[1];
    public bool CheckDiamondDwarfThree => Failed[2];
    public bool CheckDiamondDwarfFour => Failed[3];
    public bool CheckDiamondDwarfFive => Failed[4];

    /// <summary>
    /// Called by the base on the first frame; until it finds a list, each payment is refused and
    /// flagged as failed.
    /// </summary>
    protected override void FindPriceList() => _priceItemsDwarfs = FindComponent<PriceItemsDwarfs>();

    public void CurrencySubtractionDwarfOne() => CurrencySubtraction(0);
    public void CurrencySubtractionDwarfTwo() => CurrencySubtraction(1);
    public void CurrencySubtractionDwarfThree() => CurrencySubtraction(2);
    public void CurrencySubtractionDwarfFour() => CurrencySubtraction(3);
    public void CurrencySubtractionDwarfFive() => CurrencySubtraction(4);
}
