/*
 * Puts Dwarf names on the slot arrays that PriceItems keeps, with suffixes One to Five standing
 * for indexes 0 to 4. Nothing is stored here: a write through a property lands in the array that
 * SetUp, UpperPriceItem and WriteLabels work on. Prices and multipliers have to be in place before
 * SetUp runs, because it copies the prices as base prices and then puts the unlock price on units
 * without a stored level.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Shop;

/// <summary>The Dwarf price list. The save list comes before the multipliers here, after them in the other three races.</summary>
public sealed class PriceItemsDwarfs : PriceItems
{
    /// <summary>
    /// SlotAt combines this with a slot index, so the level keys read are those of units 6 to 10 (1
    /// * 5 + 0 + 1 = 6).
    /// </summary>
    public override int Race => ShopSlots.Dwarf;

    public TextLabel? _textPriceDwarfOne { get => Labels[0]; set => Labels[0] = value; }
    public TextLabel? _textPriceDwarfTwo { get => Labels[1]; set => Labels[1] = value; }
    public TextLabel? _textPriceDwarfThree { get => Labels[2]; set => Labels[2] = value; }
    public TextLabel? _textPriceDwarfFour { get => Labels[3]; set => Labels[3] = value; }
    public TextLabel? _textPriceDwarfFive { get => Labels[4]; set => Labels[4] = value; }

    public float _priceItemDwarfOne { get => Prices[0]; set => Prices[0] = value; }
    public float _priceItemDwarfTwo { get => Prices[1]; set => Prices[1] = value; }
    public float _priceItemDwarfThree { get => Prices[2]; set => Prices[2] = value; }
    public float _priceItemDwarfFour { get => Prices[3]; set => Prices[3] = value; }
    public float _priceItemDwarfFive { get => Prices[4]; set => Prices[4] = value; }

    /// <summary>
    /// SetUp appends the five prices here, so the list must be empty beforehand for index 0 to mean
    /// slot One.
    /// </summary>
    public List<float> _savePrice { get => SavedPrices; set => SavedPrices = value; }

    /// <summary>
    /// Applied only when the stored level is not 0: at 1.5, a price of 40 becomes 60, then 90.
    /// </summary>
    public float _upPriceDwarfOne { get => Multipliers[0]; set => Multipliers[0] = value; }
    public float _upPriceDwarfTwo { get => Multipliers[1]; set => Multipliers[1] = value; }
    public float _upPriceDwarfThree { get => Multipliers[2]; set => Multipliers[2] = value; }
    public float _upPriceDwarfFour { get => Multipliers[3]; set => Multipliers[3] = value; }
    public float _upPriceDwarfFive { get => Multipliers[4]; set => Multipliers[4] = value; }

    public Entity? _lockOne { get => Locks[0]; set => Locks[0] = value; }
    public Entity? _lockTwo { get => Locks[1]; set => Locks[1] = value; }
    public Entity? _lockThree { get => Locks[2]; set => Locks[2] = value; }
    public Entity? _lockFour { get => Locks[3]; set => Locks[3] = value; }
    public Entity? _lockFive { get => Locks[4]; set => Locks[4] = value; }

    public Entity?[] LevelUp { get => Popups; set => Popups = value; }

    public float PriceItemDwarfOne => Prices[0];
    public float PriceItemDwarfTwo => Prices[1];
    public float PriceItemDwarfThree => Prices[2];
    public float PriceItemDwarfFour => Prices[3];
    public float PriceItemDwarfFive => Prices[4];

    public void SettingTextValueDwarfs() => WriteLabels();
}
