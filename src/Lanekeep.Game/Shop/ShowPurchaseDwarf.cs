/*
 * Binds the shared panel logic of ShowPurchase to the five Dwarf slots, numbered 0 to 4. The
 * overrides hand the base class this race's index, price controller, scroll view and mark numbers.
 * The parameterless One to Five methods turn a fixed name into a slot index for LevelStep or
 * ExitInPurchaseAt, so One has to mean slot 0 throughout.
 */
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Shop;

/// <summary>The Dwarf shop panel.</summary>
public sealed class ShowPurchaseDwarf : ShowPurchase
{
    public Entity? _scrollView_Dwarf;
    public int _clickDwarfOne;
    public int _clickDwarfTwo;
    public int _clickDwarfThree;
    public int _clickDwarfFour;
    public int _clickDwarfFive;
    public ControllerPriceDwarf? _controllerPriceDwarf;

    public override int Race => ShopSlots.Dwarf;
    public override ControllerPrice? Controller => _controllerPriceDwarf;
    public override Entity? ScrollView => _scrollView_Dwarf;

    /// <summary>
    /// A slot outside 0 to 4 gives null instead of throwing, which keeps "no mark" distinct from a
    /// mark number of 0.
    /// </summary>
    public override int? MarkNumber(int slot) => slot switch
    {
        0 => _clickDwarfOne,
        1 => _clickDwarfTwo,
        2 => _clickDwarfThree,
        3 => _clickDwarfFour,
        4 => _clickDwarfFive,
        _ => null,
    };

    protected override void FindController() => _controllerPriceDwarf = FindComponent<ControllerPriceDwarf>();

    /// <summary>
    /// Array position must equal the slot its method passes on: entry 2 is
    /// ShowerPurchaseDwarfThree, which calls LevelStep(2).
    /// </summary>
    protected override Action[] LevelSteps() => new Action[] { ShowerPurchaseDwarfOne, ShowerPurchaseDwarfTwo, ShowerPurchaseDwarfThree, ShowerPurchaseDwarfFour, ShowerPurchaseDwarfFive };

    public void ShowerPurchaseDwarfOne() => LevelStep(0);
    public void ShowerPurchaseDwarfTwo() => LevelStep(1);
    public void ShowerPurchaseDwarfThree() => LevelStep(2);
    public void ShowerPurchaseDwarfFour() => LevelStep(3);
    public void ShowerPurchaseDwarfFive() => LevelStep(4);

    public void ExitInPurchaseDwarfOne() => ExitInPurchaseAt(0);
    public void ExitInPurchaseDwarfTwo() => ExitInPurchaseAt(1);
    public void ExitInPurchaseDwarfThree() => ExitInPurchaseAt(2);
    public void ExitInPurchaseDwarfFour() => ExitInPurchaseAt(3);
    public void ExitInPurchaseDwarfFive() => ExitInPurchaseAt(4);
}
