/*
 * Exposes the inherited PriceItems arrays under Orc names, index 0 for One up to 4 for Five, and
 * leaves set-up, price raises and popups to the base class. The label, price, multiplier and lock
 * properties write into existing arrays, while _savePrice and LevelUp swap the whole collection.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Shop;

/// <summary>The Orc price list. Members in the order labels, prices, multipliers, save list, locks, popups.</summary>
public sealed class PriceItemsOrcs : PriceItems
{
    /// <summary>
    /// With race 3 the slots are units 16 to 20, and SetUp looks up their Orc level keys to decide
    /// which start locked.
    /// </summary>
    public override int Race => ShopSlots.Orc;

    public TextLabel? _textPriceOrcOne { get => Labels[0]; set => Labels[0] = value; }
    public TextLabel? _textPriceOrcTwo { get => Labels[1]; set => Labels[1] = value; }
    public TextLabel? _textPriceOrcThree { get => Labels[2]; set => Labels[2] = value; }
    public TextLabel? _textPriceOrcFour { get => Labels[3]; set => Labels[3] = value; }
    public TextLabel? _textPriceOrcFive { get => Labels[4]; set => Labels[4] = value; }

    public float _priceItemOrcOne { get => Prices[0]; set => Prices[0] = value; }
    public float _priceItemOrcTwo { get => Prices[1]; set => Prices[1] = value; }
    public float _priceItemOrcThree { get => Prices[2]; set => Prices[2] = value; }
    public float _priceItemOrcFour { get => Prices[3]; set => Prices[3] = value; }
    public float _priceItemOrcFive { get => Prices[4]; set => Prices[4] = value; }

    public float _upPriceOrcOne { get => Multipliers[0]; set => Multipliers[0] = value; }
    public float _upPriceOrcTwo { get => Multipliers[1]; set => Multipliers[1] = value; }
    public float _upPriceOrcThree { get => Multipliers[2]; set => Multipliers[2] = value; }
    public float _upPriceOrcFour { get => Multipliers[3]; set => Multipliers[3] = value; }
    public float _upPriceOrcFive { get => Multipliers[4]; set => Multipliers[4] = value; }

    /// <summary>
    /// Replacing this after SetUp changes what a first purchase sets the price to; it needs an
    /// entry for each of the five slots by then.
    /// </summary>
    public List<float> _savePrice { get => SavedPrices; set => SavedPrices = value; }

    public Entity? _lockOne { get => Locks[0]; set => Locks[0] = value; }
    public Entity? _lockTwo { get => Locks[1]; set => Locks[1] = value; }
    public Entity? _lockThree { get => Locks[2]; set => Locks[2] = value; }
    public Entity? _lockFour { get => Locks[3]; set => Locks[3] = value; }
    public Entity? _lockFive { get => Locks[4]; set => Locks[4] = value; }

    /// <summary>
    /// A replacement array needs five elements, as UpperPriceItem's routine indexes it by slot. A
    /// null element, or a holder with fewer than two children, just shows no popup.
    /// </summary>
    public Entity?[] LevelUp { get => Popups; set => Popups = value; }

    public float PriceItemOrcOne => Prices[0];
    public float PriceItemOrcTwo => Prices[1];
    public float PriceItemOrcThree => Prices[2];
    public float PriceItemOrcFour => Prices[3];
    public float PriceItemOrcFive => Prices[4];

    /// <summary>
    /// Needed after prices are written directly; slots without a label are skipped.
    /// </summary>
    public void SettingTextValueOrc() => WriteLabels();
}
