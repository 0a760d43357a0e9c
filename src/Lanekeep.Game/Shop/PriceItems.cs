using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Routines;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Content.Balance;

namespace Lanekeep.Game.Shop;

/// <summary>
/// One race's price list: the current diamond price of its five units, their labels and lock overlays,
/// the price raise after each paid purchase and the level-up popup. The four race classes name the
/// slots; the behaviour is all here. Slot indexes run 0 (One) to 4 (Five).
/// </summary>
public abstract class PriceItems : Component
{
    /// <summary>What every never-bought unit costs, whatever the scene set as its price.</summary>
    public static float UnlockPrice => GameBalance.Current.UnlockPrice;

    protected readonly TextLabel?[] Labels = new TextLabel?[ShopSlots.SlotsPerRace];
    protected readonly float[] Prices = new float[ShopSlots.SlotsPerRace];
    protected readonly float[] Multipliers = new float[ShopSlots.SlotsPerRace];
    protected readonly Entity?[] Locks = new Entity?[ShopSlots.SlotsPerRace];
    protected List<float> SavedPrices = new();
    protected Entity?[] Popups = new Entity?[ShopSlots.SlotsPerRace];
    private bool _setUp;

    /// <summary>0 Human, 1 Dwarf, 2 Elf, 3 Orc.</summary>
    public abstract int Race { get; }

    public ShopSlot SlotAt(int slot) => new(Race, slot);

    public float PriceAt(int slot) => Prices[slot];
    public void SetPriceAt(int slot, float price) => Prices[slot] = price;
    public float MultiplierAt(int slot) => Multipliers[slot];
    public bool IsLocked(int slot) => Locks[slot] is { ActiveSelf: true };

    /// <summary>The base price of each slot as the scene gave it (empty until the first frame).</summary>
    public IReadOnlyList<float> BasePrices => SavedPrices;

    /// <summary>Scene data: one slot's label, base price, multiplier, lock overlay and popup holder.</summary>
    public void SetSlot(int slot, TextLabel? label, float basePrice, float multiplier, Entity? lockOverlay, Entity? popupHolder)
    {
        Labels[slot] = label;
        Prices[slot] = basePrice;
        Multipliers[slot] = multiplier;
        Locks[slot] = lockOverlay;
        Popups[slot] = popupHolder;
    }

    protected override void OnFirstFrame() => SetUp();

    /// <summary>
    /// The first-frame set-up: keep the scene's prices as the base prices, put every never-bought slot
    /// at the unlock price under its lock, and show the prices. The shop-state load runs it first when
    /// it comes before this component's own first frame, so the base prices are always the scene's.
    /// </summary>
    public void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        SavedPrices.AddRange(Prices);
        for (int i = 0; i < Prices.Length; i++)
        {
            bool owned = World.Prefs.GetFloat(SlotAt(i).LevelKey) != 0;
            Locks[i]?.SetActive(!owned);
            if (!owned) Prices[i] = UnlockPrice;
        }
        WriteLabels();
    }

    protected void WriteLabels()
    {
        for (int i = 0; i < Prices.Length; i++) WriteLabel(i);
    }

    private void WriteLabel(int slot)
    {
        if (Labels[slot] is { } label) label.Text = ShopText.Number(Prices[slot]);
    }

    /// <summary>The price raise of a paid purchase. The stored level is still the one from before this purchase.</summary>
    public void UpperPriceItem(int slot)
    {
        if (!IsLocked(slot)) StartRoutine(AnimationLevelUp(slot));
        float level = World.Prefs.GetFloat(SlotAt(slot).LevelKey);
        Prices[slot] = level != 0 ? Prices[slot] * Multipliers[slot] : SavedPrices[slot];
        WriteLabel(slot);
        Locks[slot]?.SetActive(false);
    }

    // The purchase buttons of slots One to Five, the same in every race's list.
    public void UpperPriceItemOne() => UpperPriceItem(0);
    public void UpperPriceItemTwo() => UpperPriceItem(1);
    public void UpperPriceItemThree() => UpperPriceItem(2);
    public void UpperPriceItemFour() => UpperPriceItem(3);
    public void UpperPriceItemFive() => UpperPriceItem(4);

    /// <summary>The two popups of a slot rise over 5 s, the second half a second later; both hide after 3.5 s.</summary>
    public IEnumerator AnimationLevelUp(int i)
    {
        var holder = Popups[i];
        if (holder is null || holder.ChildCount < 2) yield break;
        var first = holder.GetChild(0);
        var second = holder.GetChild(1);
        foreach (var popup in new[] { first, second })
        {
            World.Tweens.Kill(popup);
            popup.SetActive(false);
            popup.LocalPosition = default;
        }
        first.SetActive(true);
        World.Tweens.MoveY(first, Entity.Position.Y + 10, 5f);
        yield return Wait.Seconds(0.5);
        second.SetActive(true);
        World.Tweens.MoveY(second, Entity.Position.Y + 10, 5f);
        yield return Wait.Seconds(3);
        first.SetActive(false);
        second.SetActive(false);
    }
}
