using Lanekeep.Engine.Core;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Shop;

namespace Lanekeep.Game.Progress;

/// <summary>
/// Saves and loads the shop state as one block: the twenty prices of the price lists, the twenty
/// levels of the level counters and the wallet's balance. Loads at the shop's first frame, saves after
/// every purchase, and a save reaches the disk as one transaction of the store.
/// </summary>
public sealed class SaveAndLoadPrefs : Component
{
    public PriceItemsDwarfs? _priceItemsDwarfs;
    public PriceItemsElfs? _priceItemsElfs;
    public PriceItemsHumans? _priceItemsHumans;
    public PriceItemsOrcs? _priceItemsOrcs;

    /// <summary>The wallet; the field's name has no C.</summary>
    public GeneralСapital? _generalapital;

    public LevelUpItems? _levelUpItems;

    protected override void OnFirstFrame()
    {
        _priceItemsDwarfs = FindComponent<PriceItemsDwarfs>();
        _priceItemsElfs = FindComponent<PriceItemsElfs>();
        _priceItemsHumans = FindComponent<PriceItemsHumans>();
        _priceItemsOrcs = FindComponent<PriceItemsOrcs>();
        _generalapital = FindComponent<GeneralСapital>();
        _levelUpItems = FindComponent<LevelUpItems>();

        // The price lists keep the scene's prices as their base prices before the stored ones come in;
        // loaded first, a bought-once price would become the base of every later raise.
        foreach (var list in PriceLists()) list?.SetUp();
        LoadGame();
    }

    private IEnumerable<PriceItems?> PriceLists() => new PriceItems?[] { _priceItemsHumans, _priceItemsDwarfs, _priceItemsElfs, _priceItemsOrcs };

    private PriceItems? PriceListOf(ShopSlot slot) => PriceLists().ElementAt(slot.Race);

    /// <summary>Stores the twenty prices, the twenty levels and the balance together, then flushes.</summary>
    public void SaveGame() => SaveGame(null);

    /// <summary>
    /// The save, with <paramref name="alongside"/> written in the same batch: a purchase's mark goes to
    /// disk in the one transaction that also holds its charge, price and level.
    /// </summary>
    public void SaveGame(Action<IPreferenceWriter>? alongside)
    {
        var prefs = World.Prefs;
        prefs.WriteTogether(w =>
        {
            alongside?.Invoke(w);
            foreach (var slot in ShopSlots.SaveOrder)
                if (PriceListOf(slot) is { } list) w.SetFloat(slot.PriceKey, list.PriceAt(slot.Slot));
            if (_levelUpItems is not null)
                foreach (var slot in ShopSlots.SaveOrder) w.SetFloat(slot.LevelKey, _levelUpItems.LevelOf(slot));
            if (_generalapital is not null) w.SetFloat(PreferenceKeys.Diamonds, _generalapital._allDiamond);
        });
        prefs.Flush();
        Log("Game data saved!");
    }

    private void LoadGame()
    {
        var prefs = World.Prefs;
        if (!ShopSlots.SaveOrder.Any(slot => prefs.HasKey(slot.PriceKey)))
        {
            Log("There is no save data!");
            return;
        }
        foreach (var slot in ShopSlots.SaveOrder)
        {
            if (PriceListOf(slot) is not { } list) continue;
            // A missing, unreadable, zero or negative price would hand out units for nothing or pay
            // the player for buying; the shop never stores one, so it keeps its own price instead.
            float price = prefs.GetFloat(slot.PriceKey, float.NaN);
            if (float.IsFinite(price) && price > 0) list.SetPriceAt(slot.Slot, price);
            else Log($"Stored price {slot.PriceKey} is {(prefs.HasKey(slot.PriceKey) ? "not a price" : "missing")}; the shop keeps {ShopText.Number(list.PriceAt(slot.Slot))}.");
        }
        if (_levelUpItems is not null)
            foreach (var slot in ShopSlots.SaveOrder) _levelUpItems.SetLevelOf(slot, prefs.GetFloat(slot.LevelKey));

        _levelUpItems?.SettingTextValueLevel();
        _priceItemsDwarfs?.SettingTextValueDwarfs();
        _priceItemsElfs?.SettingTextValueElfs();
        _priceItemsHumans?.SettingTextValueHuman();
        _priceItemsOrcs?.SettingTextValueOrc();
        Log("Game data loaded!");
    }

    private void ResetData()
    {
        World.Prefs.ClearAll();
        Log("Data reset complete");
    }
}
