using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Shop;

/// <summary>One shop unit: its race (0 Human, 1 Dwarf, 2 Elf, 3 Orc) and its slot within the race (0 One … 4 Five).</summary>
public readonly record struct ShopSlot(int Race, int Slot)
{
    public string RaceWord => PreferenceKeys.RaceWords[Race];
    public string SlotWord => PreferenceKeys.SlotWords[Slot];

    /// <summary>1..20: Human One is 1, Orc Five is 20.</summary>
    public int UnitNumber => Race * ShopSlots.SlotsPerRace + Slot + 1;

    public string LevelKey => PreferenceKeys.UnitLevel(RaceWord, SlotWord);
    public string PriceKey => PreferenceKeys.UnitPrice(RaceWord, SlotWord);

    /// <summary>Human One to Four carry no purchase mark.</summary>
    public bool HasMark => !(Race == ShopSlots.Human && Slot < 4);

    public string MarkKey(int markNumber) => PreferenceKeys.PurchaseMark(RaceWord, SlotWord, markNumber);

    public override string ToString() => RaceWord + SlotWord;
}

/// <summary>The twenty shop units and the orders in which the shop walks them.</summary>
public static class ShopSlots
{
    public const int Human = 0, Dwarf = 1, Elf = 2, Orc = 3;
    public const int SlotsPerRace = 5;

    public static IEnumerable<ShopSlot> OfRace(int race) => Enumerable.Range(0, SlotsPerRace).Select(s => new ShopSlot(race, s));

    /// <summary>All twenty in unit-number order.</summary>
    public static IEnumerable<ShopSlot> All => Enumerable.Range(0, 4).SelectMany(OfRace);

    /// <summary>The order the shop-state save writes its keys: Dwarf, Elf, Human, Orc, One to Five each.</summary>
    public static IEnumerable<ShopSlot> SaveOrder => new[] { Dwarf, Elf, Human, Orc }.SelectMany(OfRace);

    /// <summary>The sixteen slots with a purchase mark, in the order the notices read them: Human Five, then Dwarf, Elf and Orc One to Five.</summary>
    public static IEnumerable<ShopSlot> Marked => All.Where(s => s.HasMark);

    public static ShopSlot OfUnitNumber(int unitNumber) => new((unitNumber - 1) / SlotsPerRace, (unitNumber - 1) % SlotsPerRace);
}
