/*
 * Supplies the Elf side of the ShowPurchase panel: the race index, the objects the base class
 * works with, and a mark number for slots 0 to 4. Calls to the named One to Five methods go
 * straight to the base class with a slot one lower than the name, so Four passes 3.
 */
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Shop;

/// <summary>The Elf shop panel.</summary>
public sealed class ShowPurchaseElf : ShowPurchase
{
    public Entity? _scrollView_Elf;
    public int _clickElfOne;
    public int _clickElfTwo;
    public int _clickElfThree;
    public int _clickElfFour;
    public int _clickElfFive;
    public ControllerPriceElf? _controllerPriceElf;

    public override int Race => ShopSlots.Elf;
    /// <summary>
    /// Reads the field at call time, so it is null until the field is set, and stays null if
    /// FindController finds nothing.
    /// </summary>
    public override ControllerPrice? Controller => _controllerPriceElf;
    public override Entity? ScrollView => _scrollView_Elf;

    public override int? MarkNumber(int slot) => slot switch
    {
        0 => _clickElfOne,
        1 => _clickElfTwo,
        2 => _clickElfThree,
        3 => _clickElfFour,
        4 => _clickElfFive,
        _ => null,
    };

    protected override void FindController() => _controllerPriceElf = FindComponent<ControllerPriceElf>();

    /// <summary>
    /// Keep this in slot order, since entry i has to be the method that calls LevelStep(i). A new
    /// array is built on every call.
    /// </summary>
    protected override Action[] LevelSteps() => new Action[] { ShowerPurchaseElfOne, ShowerPurchaseElfTwo, ShowerPurchaseElfThree, ShowerPurchaseElfFour, ShowerPurchaseElfFive };

    public void ShowerPurchaseElfOne() => LevelStep(0);
    public void ShowerPurchaseElfTwo() => LevelStep(1);
    public void ShowerPurchaseElfThree() => LevelStep(2);
    public void ShowerPurchaseElfFour() => LevelStep(3);
    public void ShowerPurchaseElfFive() => LevelStep(4);

    public void ExitInPurchaseElfOne() => ExitInPurchaseAt(0);
    public void ExitInPurchaseElfTwo() => ExitInPurchaseAt(1);
    public void ExitInPurchaseElfThree() => ExitInPurchaseAt(2);
    public void ExitInPurchaseElfFour() => ExitInPurchaseAt(3);
    public void ExitInPurchaseElfFive() => ExitInPurchaseAt(4);
}
