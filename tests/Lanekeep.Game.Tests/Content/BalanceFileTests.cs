/*
 * Checks the balance numbers of the shop, the unit upgrades and the tower cards: how they are
 * parsed from JSON, how bad input is refused, and how the built-in copy takes over. Cases start
 * from the shipped text, change one spot with Edit, and hand the result to BalanceFile.Parse, or
 * write it to a temporary folder for LoadOrBuiltIn. Parse throws a BalanceDataException that
 * carries the field's path, while LoadOrBuiltIn turns the same failure into a message and returns
 * usable numbers. The last test follows the numbers into the shop's tip text.
 */
using Lanekeep.Game.Content.Balance;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Game.Tests.Content;

public class BalanceFileTests
{
    /// <summary>
    /// Read once for the class and never changed; the edits below match its exact spacing and
    /// number spelling, so reformatting the shipped file breaks them.
    /// </summary>
    private static readonly string Shipped = File.ReadAllText(BalanceFile.ShippedPath);

    /// <summary>
    /// Replaces only the first occurrence and asserts first that the text is there, so a case whose
    /// search text has gone stale fails here instead of parsing an unedited file. Replacing "{"
    /// with "[", for instance, changes just the opening bracket of the file.
    /// </summary>
    private static string Edit(string from, string to)
    {
        Assert.Contains(from, Shipped);
        int at = Shipped.IndexOf(from, StringComparison.Ordinal);
        return Shipped[..at] + to + Shipped[(at + from.Length)..];
    }

    [Fact]
    public void The_shipped_file_is_read_and_is_the_copy_built_into_the_game()
    {
        // A null problem means the game's own load did not fall back; without this check the last
        // comparison could pass on the built-in copy.
        Assert.Null(GameBalance.Problem);
        var shipped = BalanceFile.Load(BalanceFile.ShippedPath);
        Assert.Equal(shipped, BalanceFile.BuiltIn());
        Assert.Equal(shipped, GameBalance.Current);
    }

    [Fact]
    public void Each_number_comes_from_its_own_field()
    {
        // The edited values differ from the shipped ones, so a parser that returned fixed numbers
        // or read a neighbouring field would fail. String.Replace is silent when it finds nothing,
        // but then the 131 and 1.3 expected below would not appear.
        var sheet = BalanceFile.Parse("balance.json", Edit("\"upgrade\": { \"attack\": 2, \"health\": 10 }", "\"upgrade\": { \"attack\": 3, \"health\": 11 }")
            .Replace("\"OrcFive\": 130", "\"OrcFive\": 131").Replace("\"blastAttack\": 1.2", "\"blastAttack\": 1.3"));
        Assert.Equal((100f, 1.5f, 2, 4), (sheet.UnlockPrice, sheet.PriceMultiplier, sheet.ElfTabLevel, sheet.OrcTabLevel));
        Assert.Equal((3f, 11f), (sheet.UpgradeAttack, sheet.UpgradeHealth));
        Assert.Equal((45f, 25f, 1.3f), (sheet.StrikeAttack, sheet.BombAttack, sheet.BlastAttack));
        // Unit-number order: Human One is unit 1, Dwarf One unit 6, Orc Five unit 20.
        Assert.Equal((50f, 60f, 131f), (sheet.BasePrices[0], sheet.BasePrices[5], sheet.BasePrices[19]));
        Assert.Equal(20, sheet.BasePrices.Count);
    }

    /// <summary>
    /// Rows hold the text to find, its replacement and the field path to be blamed. They cover
    /// values out of range, wrong JSON types, missing entries and unknown ones. When HumanOne
    /// becomes GoblinOne, one name is missing and another is unknown, and the unknown one is
    /// reported. 1e40 is valid JSON but beyond what a float can hold. A fault in the root itself is
    /// reported as "(file)".
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "\"unlockPrice\": 100", "\"unlockPrice\": 0", "shop.unlockPrice" },
        { "\"unlockPrice\": 100", "\"unlockPrice\": \"100\"", "shop.unlockPrice" },
        { "\"priceMultiplier\": 1.5", "\"priceMultiplier\": 0.9", "shop.priceMultiplier" },
        { "\"priceMultiplier\": 1.5,", "", "shop.priceMultiplier" },
        { "\"ElfTwo\": 70, ", "", "shop.basePrices.ElfTwo" },
        { "\"ElfTwo\": 70", "\"ElfTwo\": 1e40", "shop.basePrices.ElfTwo" },
        { "\"HumanOne\": 50", "\"GoblinOne\": 50", "shop.basePrices.GoblinOne" },
        { "\"elfTabLevel\": 2", "\"elfTabLevel\": 2.5", "shop.elfTabLevel" },
        { "\"orcTabLevel\": 4", "\"orcTabLevel\": 0", "shop.orcTabLevel" },
        { "\"orcTabLevel\": 4", "\"orcTabLevel\": 4, \"humanTabLevel\": 1", "shop.humanTabLevel" },
        { "\"attack\": 2", "\"attack\": -1", "upgrade.attack" },
        { "\"health\": 10", "\"health\": 20000", "upgrade.health" },
        { "\"blastAttack\": 1.2", "\"blastAttack\": \"big\"", "towerCards.blastAttack" },
        { "\"strikeAttack\": 45", "\"strikeAttack\": -45", "towerCards.strikeAttack" },
        { "\"towerCards\":", "\"towerCard\":", "towerCard" },
        { "\"upgrade\": { \"attack\": 2, \"health\": 10 }", "\"upgrade\": [2, 10]", "upgrade" },
        { "{", "[", "(file)" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_names_the_file_and_the_field(string from, string to, string field)
    {
        var e = Assert.Throws<BalanceDataException>(() => BalanceFile.Parse("balance.json", Edit(from, to)));
        Assert.Equal(field, e.Field);
        Assert.StartsWith($"balance.json: {field}: ", e.Message);
    }

    [Fact]
    public void A_broken_or_missing_file_gives_way_to_the_built_in_numbers_with_the_reason()
    {
        // A folder with a fresh name keeps parallel runs apart; the finally block removes it even
        // when an assertion fails.
        var folder = Directory.CreateTempSubdirectory("lanekeep-balance-").FullName;
        try
        {
            string path = Path.Combine(folder, BalanceFile.FileName);
            File.WriteAllText(path, Edit("\"unlockPrice\": 100", "\"unlockPrice\": -1"));
            var sheet = BalanceFile.LoadOrBuiltIn(path, out var problem);
            Assert.StartsWith("balance.json: shop.unlockPrice: -1 is outside", problem);
            // The refused -1 does not leak through: the sheet carries the built-in price of 100.
            Assert.Equal(100f, sheet.UnlockPrice);

            File.Delete(path);
            sheet = BalanceFile.LoadOrBuiltIn(path, out problem);
            Assert.StartsWith("balance.json: (file): missing", problem);
            Assert.Equal(GameBalance.Current, sheet);

            // The bytes are an opening brace, 0xFF, which can never occur in UTF-8, and a closing
            // brace, so decoding fails before the JSON matters.
            File.WriteAllBytes(path, [0x7B, 0xFF, 0x7D]);
            BalanceFile.LoadOrBuiltIn(path, out problem);
            Assert.StartsWith("balance.json: (file): is not UTF-8 text", problem);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_shop_tip_tells_the_numbers_of_the_file()
    {
        Assert.Equal("Unlocking a unit costs 100 diamonds and puts it on your card screen. Every upgrade adds 2 attack and 10 health in battle; each costs half as much again as the one before.",
            ShopPanels.UpgradeTipLine(GameBalance.Current));
        // Covers the other wording: a multiplier of 1.5 is told as "half as much again", while
        // 1.25 is written out as a number. 12.5 shows that a fraction is kept in the text.
        var dearer = GameBalance.Current with { UnlockPrice = 150, PriceMultiplier = 1.25f, UpgradeAttack = 3, UpgradeHealth = 12.5f };
        Assert.Equal("Unlocking a unit costs 150 diamonds and puts it on your card screen. Every upgrade adds 3 attack and 12.5 health in battle; each costs 1.25 times as much as the one before.",
            ShopPanels.UpgradeTipLine(dearer));
    }
}
