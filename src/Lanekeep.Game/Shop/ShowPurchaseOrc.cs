/*
 * Connects the ShowPurchase base class to the Orc price controller, scroll view and five mark
 * numbers. The named step and exit methods hold no logic of their own: they fix the slot, from 0
 * for One to 4 for Five, and leave the work to LevelStep and ExitInPurchaseAt.
 */
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Shop;

/// <summary>The Orc shop panel.</summary>
public sealed class ShowPurchaseOrc : ShowPurchase
{
    public Entity? _scrollView_Orc;
    public int _clickOrcOne;
    public int _clickOrcTwo;
    public int _clickOrcThree;
    public int _clickOrcFour;
    public int _clickOrcFive;
    public ControllerPriceOrc? _controllerPriceOrc;

    public override int Race => ShopSlots.Orc;
    public override ControllerPrice? Controller => _controllerPriceOrc;
    public override Entity? ScrollView => _scrollView_Orc;

    /// <summary>
    /// The arms must follow the same numbering as the steps and exits: slot 3 reads _clickOrcFour,
    /// as ShowerPurchaseOrcFour calls LevelStep(3). Other slots give null.
    /// </summary>
    public override int? MarkNumber(int slot) => slot switch
    {
        0 => _clickOrcOne,
        1 => _clickOrcTwo,
        2 => _clickOrcThree,
        3 => _clickOrcFour,
        4 => _clickOrcFive,
        _ => null,
    };

    /// <summary>
    /// Overwrites the field with the lookup's result, replacing any controller assigned earlier,
    /// even when nothing is found.
    /// </summary>
    protected override void FindController() => _controllerPriceOrc = FindComponent<ControllerPriceOrc>();

    protected override Action[] LevelSteps() => new Action[] { ShowerPurchaseOrcOne, ShowerPurchaseOrcTwo, ShowerPurchaseOrcThree, ShowerPurchaseOrcFour, ShowerPurchaseOrcFive };

    public void ShowerPurchaseOrcOne() => LevelStep(0);
    public void ShowerPurchaseOrcTwo() => LevelStep(1);
    public void ShowerPurchaseOrcThree() => LevelStep(2);
    public void ShowerPurchaseOrcFour() => LevelStep(3);
    public void ShowerPurchaseOrcFive() => LevelStep(4);

    public void ExitInPurchaseOrcOne() => ExitInPurchaseAt(0);
    public void ExitInPurchaseOrcTwo() => ExitInPurchaseAt(1);
    public void ExitInPurchaseOrcThree() => ExitInPurchaseAt(2);
    public void ExitInPurchaseOrcFour() => ExitInPurchaseAt(3);
    public void ExitInPurchaseOrcFive() => ExitInPurchaseAt(4);
}
