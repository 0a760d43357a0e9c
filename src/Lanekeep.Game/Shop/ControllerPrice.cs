using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Shop;

/// <summary>
/// A race's payment controller: the payment step of each of its five purchase buttons checks the
/// wallet against the slot's price, takes the diamonds and has the price list raise the price.
/// It never saves; the level step that runs after it in the same tap does.
/// </summary>
public abstract class ControllerPrice : Component
{
    public const string TooFewDiamondsLine = "Не хватает рубинов";

    public GeneralСapital? _generalСapital;

    /// <summary>The balance left after the last successful payment.</summary>
    public float _summDiamond;

    /// <summary>Per slot: the last attempt failed for lack of diamonds.</summary>
    protected readonly bool[] Failed = new bool[ShopSlots.SlotsPerRace];

    public abstract PriceItems? PriceList { get; }

    public bool FailedAt(int slot) => Failed[slot];

    protected override void OnFirstFrame()
    {
        _generalСapital = FindComponent<GeneralСapital>();
        FindPriceList();
    }

    protected abstract void FindPriceList();

    /// <summary>The payment step of one slot; a balance equal to the price is enough.</summary>
    public void CurrencySubtraction(int slot)
    {
        var prices = PriceList;
        var wallet = _generalСapital;
        if (prices is null || wallet is null)
        {
            // Without a wallet or a price list nothing can be paid, so the level step must not run either.
            Failed[slot] = true;
            Log($"The {GetType().Name} on '{Name}' has no wallet or price list; the purchase is refused.");
            return;
        }
        float price = prices.PriceAt(slot);
        float balance = wallet._allDiamond;
        if (price > balance)
        {
            Log(TooFewDiamondsLine);
            Failed[slot] = true;
            return;
        }
        Failed[slot] = false;
        _summDiamond = balance - price;
        wallet._allDiamond = _summDiamond;
        wallet.SettingTextValueGeneralCapital();
        prices.UpperPriceItem(slot);
    }
}
