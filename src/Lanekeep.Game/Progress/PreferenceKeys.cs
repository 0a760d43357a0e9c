using System.Globalization;

namespace Lanekeep.Game.Progress;

/// <summary>
/// Every key the game stores, with its kind, and the rules that build keys from numbers and unit names.
/// All readers and writers of the preference store go through here.
/// Ints: "Level complete{n}", "Slot1".."Slot4", "Head", "Coins", "Restart", the purchase marks and the shop-panel marks.
/// Floats: "SaveAllDiamond", the twenty prices "Saved…" and the twenty levels "SavedLevel…".
/// Absent keys read as 0 / 0.0.
/// </summary>
public static class PreferenceKeys
{
    /// <summary>The tutorial stage, 0..7; also the level key of level index −1.</summary>
    public const string TutorialStage = "Level complete-1";
    public const string Coins = "Coins";
    public const string Diamonds = "SaveAllDiamond";
    public const string Head = "Head";
    public const string Restart = "Restart";

    public const string LevelCompleteFormat = "Level complete{0}";
    public const string ShopButtonClickFormat = "Save click buttonShopClick {0}";
    public const string ExitButtonClickFormat = "Save click buttonExitClick {0}";
    public const string RewardPanelCloseFormat = "Save reward_panel close {0}";

    public static readonly string[] RaceWords = { "Human", "Dwarf", "Elf", "Orc" };
    public static readonly string[] SlotWords = { "One", "Two", "Three", "Four", "Five" };

    /// <summary>Fills "{0}" with the decimal text of <paramref name="number"/> (minus sign, no leading zeros).</summary>
    public static string Format(string format, int number) =>
        format.Replace("{0}", number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public static string LevelComplete(int levelIndex) => Format(LevelCompleteFormat, levelIndex);

    /// <summary>"Slot1".."Slot4" for battle slot 1..4.</summary>
    public static string Slot(int slot) =>
        slot is >= 1 and <= 4 ? SlotKeys[slot - 1] : "Slot" + slot.ToString(CultureInfo.InvariantCulture);

    // Made once: cards and spawners ask for them many times a second.
    private static readonly string[] SlotKeys = ["Slot1", "Slot2", "Slot3", "Slot4"];

    public static bool IsUnitNumber(int unitNumber) => unitNumber is >= 1 and <= 20;

    /// <summary>Race word of unit number 1..20 (Human 1–5, Dwarf 6–10, Elf 11–15, Orc 16–20).</summary>
    public static string RaceWord(int unitNumber) => RaceWords[(unitNumber - 1) / 5];

    /// <summary>Slot word of unit number 1..20 (One..Five within its race).</summary>
    public static string SlotWord(int unitNumber) => SlotWords[(unitNumber - 1) % 5];

    /// <summary>"SavedLevelDwarfTwo" for 7; null outside 1..20 (such a number reads no key).</summary>
    public static string? UnitLevel(int unitNumber) =>
        IsUnitNumber(unitNumber) ? "SavedLevel" + RaceWord(unitNumber) + SlotWord(unitNumber) : null;

    /// <summary>"SavedDwarfTwo" for 7; null outside 1..20.</summary>
    public static string? UnitPrice(int unitNumber) =>
        IsUnitNumber(unitNumber) ? "Saved" + RaceWord(unitNumber) + SlotWord(unitNumber) : null;

    public static string UnitLevel(string race, string slotWord) => "SavedLevel" + race + slotWord;
    public static string UnitPrice(string race, string slotWord) => "Saved" + race + slotWord;

    /// <summary>The purchase mark "Save click buttonDwarfOne {0}" filled with a mark number. Human One to Four have none.</summary>
    public static string PurchaseMark(string race, string slotWord, int markNumber) =>
        Format("Save click button" + race + slotWord + " {0}", markNumber);

    /// <summary>True for the float keys: the balance, the twenty prices and the twenty levels; every other key is an int.</summary>
    public static bool IsFloatKey(string key) =>
        key == Diamonds || key.StartsWith("Saved", StringComparison.Ordinal) && !key.StartsWith("Save click", StringComparison.Ordinal);

    public static IEnumerable<string> AllUnitLevelKeys() => Enumerable.Range(1, 20).Select(n => UnitLevel(n)!);
    public static IEnumerable<string> AllUnitPriceKeys() => Enumerable.Range(1, 20).Select(n => UnitPrice(n)!);
}

/// <summary>Values of the tutorial stage "Level complete-1".</summary>
public static class TutorialStages
{
    public const int NewPlayer = 0;
    public const int BattleWon = 1;
    public const int ShopGuide = 2;
    public const int CardGuide = 3;
    public const int LevelMapGuide = 4;
    public const int BackToMenu = 5;
    public const int ShopAgain = 6;
    public const int Finished = 7;
}
