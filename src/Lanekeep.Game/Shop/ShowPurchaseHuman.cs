/*
 * Fits the Human race to the ShowPurchase panel, with five level steps and five exits but a mark
 * number for slot 4 alone. The named methods pass slots 0 to 4 to the base class, which reads the
 * race, controller and scroll view back through the overrides.
 */
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Shop;

/// <summary>The Human shop panel. Only Human Five has a purchase mark and an outline to retire; One to Four just level up and save.</summary>
public sealed class ShowPurchaseHuman : ShowPurchase
{
    public Entity? _scrollView_Human;
    public int _clickHumanFive;
    public ControllerPriceHuman? _controllerPriceHuman;

    public override int Race => ShopSlots.Human;
    public override ControllerPrice? Controller => _controllerPriceHuman;
    public override Entity? ScrollView => _scrollView_Human;

    /// <summary>
    /// Slots 0 to 3 give null just as an out-of-range slot does, so null here does not mean that
    /// the slot is invalid.
    /// </summary>
    public override int? MarkNumber(int slot) => slot == 4 ? _clickHumanFive : null;

    protected override void FindController() => _controllerPriceHuman = FindComponent<ControllerPriceHuman>();

    /// <summary>
    /// All five slots need an entry, even the four without a mark, because position stands for
    /// slot.
    /// </summary>
    protected override Action[] LevelSteps() => new Action[] { ShowerPurchaseHumanOne, ShowerPurchaseHumanTwo, ShowerPurchaseHumanThree, ShowerPurchaseHumanFour, ShowerPurchaseHumanFive };

    public void ShowerPurchaseHumanOne() => LevelStep(0);
    public void ShowerPurchaseHumanTwo() => LevelStep(1);
    public void ShowerPurchaseHumanThree() => LevelStep(2);
    public void ShowerPurchaseHumanFour() => LevelStep(3);
    public void ShowerPurchaseHumanFive() => LevelStep(4);

    public void ExitInPurchaseHumanOne() => ExitInPurchaseAt(0);
    public void ExitInPurchaseHumanTwo() => ExitInPurchaseAt(1);
    public void ExitInPurchaseHumanThree() => ExitInPurchaseAt(2);
    public void ExitInPurchaseHumanFour() => ExitInPurchaseAt(3);
    public void ExitInPurchaseHumanFive() => ExitInPurchaseAt(4);
}
