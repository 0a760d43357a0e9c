/*
 * Maps Human-named properties onto the arrays inherited from PriceItems, so the shared purchase
 * code and these names see the same values. The first paid purchase of a slot replaces the unlock
 * price with the saved base price, and later ones multiply the current price. Renaming or
 * reordering the properties changes no behaviour, but each must keep its index, since labels,
 * prices, multipliers and locks are matched by index alone.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Shop;

/// <summary>The Human price list. Members in the order labels, prices, multipliers, save list, locks, popups.</summary>
public sealed class PriceItemsHumans : PriceItems
{
    /// <summary>
    /// Race 0 makes these units 1 to 5 and selects the Human level keys in SetUp and
    /// UpperPriceItem.
    /// </summary>
    public override int Race => ShopSlots.Human;

    public TextLabel? _textPriceHumanOne { get => Labels[0]; set => Labels[0] = value; }
    public TextLabel? _textPriceHumanTwo { get => Labels[1]; set => Labels[1] = value; }
    public TextLabel? _textPriceHumanThree { get => Labels[2]; set => Labels[2] = value; }
    public TextLabel? _textPriceHumanFour { get => Labels[3]; set => Labels[3] = value; }
    public TextLabel? _textPriceHumanFive { get => Labels[4]; set => Labels[4] = value; }

    /// <summary>
    /// Setting a price does not redraw its label; SettingTextValueHuman does that. A value set
    /// after SetUp does not reach the saved base prices.
    /// </summary>
    public float _priceItemHumanOne { get => Prices[0]; set => Prices[0] = value; }
    public float _priceItemHumanTwo { get => Prices[1]; set => Prices[1] = value; }
    public float _priceItemHumanThree { get => Prices[2]; set => Prices[2] = value; }
    public float _priceItemHumanFour { get => Prices[3]; set => Prices[3] = value; }
    public float _priceItemHumanFive { get => Prices[4]; set => Prices[4] = value; }

    public float _upPriceHumanOne { get => Multipliers[0]; set => Multipliers[0] = value; }
    public float _upPriceHumanTwo { get => Multipliers[1]; set => Multipliers[1] = value; }
    public float _upPriceHumanThree { get => Multipliers[2]; set => Multipliers[2] = value; }
    public float _upPriceHumanFour { get => Multipliers[3]; set => Multipliers[3] = value; }
    public float _upPriceHumanFive { get => Multipliers[4]; set => Multipliers[4] = value; }

    public List<float> _savePrice { get => SavedPrices; set => SavedPrices = value; }

    /// <summary>
    /// An active overlay is what IsLocked tests, so UpperPriceItem starts no popup on the unlocking
    /// purchase and then hides the overlay.
    /// </summary>
    public Entity? _lockOne { get => Locks[0]; set => Locks[0] = value; }
    public Entity? _lockTwo { get => Locks[1]; set => Locks[1] = value; }
    public Entity? _lockThree { get => Locks[2]; set => Locks[2] = value; }
    public Entity? _lockFour { get => Locks[3]; set => Locks[3] = value; }
    public Entity? _lockFive { get => Locks[4]; set => Locks[4] = value; }

    public Entity?[] LevelUp { get => Popups; set => Popups = value; }

    public float PriceItemHumanOne => Prices[0];
    public float PriceItemHumanTwo => Prices[1];
    public float PriceItemHumanThree => Prices[2];
    public float PriceItemHumanFour => Prices[3];
    public float PriceItemHumanFive => Prices[4];

    public void SettingTextValueHuman() => WriteLabels();
}
