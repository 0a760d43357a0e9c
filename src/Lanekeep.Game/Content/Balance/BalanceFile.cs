using System.Text.Json;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Shop;

namespace Lanekeep.Game.Content.Balance;

/// <summary>A balance file that cannot be used, with the file and field at fault.</summary>
public sealed class BalanceDataException(string file, string field, string problem) : DataFileException(file, field, problem);

/// <summary>Reads and checks the balance file against <see cref="BalanceBounds"/>. Every problem names the file and the field.</summary>
public static class BalanceFile
{
    public const string FileName = "balance.json";

    private static readonly ShippedFile<BalanceSheet> Shipped = new(FileName, "Balance", Parse, Fields);

    /// <summary>The file beside the program; the same file is built into the game as its stand-in.</summary>
    public static string ShippedPath => Shipped.ShippedPath;

    private static readonly string[] Sections = ["shop", "upgrade", "towerCards"];
    private static readonly string[] ShopFields = ["unlockPrice", "priceMultiplier", "basePrices", "elfTabLevel", "orcTabLevel"];
    private static readonly string[] UpgradeFields = ["attack", "health"];
    private static readonly string[] CardFields = ["strikeAttack", "bombAttack", "blastAttack"];

    public static BalanceSheet Load(string path) => Shipped.Load(path);

    /// <summary>The copy of the balance file built into the game.</summary>
    public static BalanceSheet BuiltIn() => Shipped.BuiltIn();

    /// <summary>The file at <paramref name="path"/>; when it is missing or broken, the built-in copy, with the reason.</summary>
    public static BalanceSheet LoadOrBuiltIn(string path, out string? problem) => Shipped.LoadOrBuiltIn(path, out problem);

    public static BalanceSheet Parse(string file, string json)
    {
        var read = Fields(file);
        using var doc = read.Object(json);
        var root = doc.RootElement;
        OnlyKnown(read, root, "", Sections);

        var shop = Section(read, root, "shop", ShopFields);
        var upgrade = Section(read, root, "upgrade", UpgradeFields);
        var cards = Section(read, root, "towerCards", CardFields);
        return new BalanceSheet
        {
            UnlockPrice = read.Float(shop, "shop.unlockPrice", "unlockPrice", BalanceBounds.MinPrice, BalanceBounds.MaxPrice),
            PriceMultiplier = read.Float(shop, "shop.priceMultiplier", "priceMultiplier", BalanceBounds.MinMultiplier, BalanceBounds.MaxMultiplier),
            BasePrices = BasePrices(read, shop),
            ElfTabLevel = read.Int(shop, "shop.elfTabLevel", "elfTabLevel", BalanceBounds.MinTabLevel, BalanceBounds.MaxTabLevel),
            OrcTabLevel = read.Int(shop, "shop.orcTabLevel", "orcTabLevel", BalanceBounds.MinTabLevel, BalanceBounds.MaxTabLevel),
            UpgradeAttack = read.Float(upgrade, "upgrade.attack", "attack", BalanceBounds.MinUpgrade, BalanceBounds.MaxUpgradeAttack),
            UpgradeHealth = read.Float(upgrade, "upgrade.health", "health", BalanceBounds.MinUpgrade, BalanceBounds.MaxUpgradeHealth),
            StrikeAttack = read.Float(cards, "towerCards.strikeAttack", "strikeAttack", BalanceBounds.MinCardAttack, BalanceBounds.MaxCardAttack),
            BombAttack = read.Float(cards, "towerCards.bombAttack", "bombAttack", BalanceBounds.MinCardAttack, BalanceBounds.MaxCardAttack),
            BlastAttack = read.Float(cards, "towerCards.blastAttack", "blastAttack", BalanceBounds.MinCardAttack, BalanceBounds.MaxCardAttack),
        };
    }

    /// <summary>"shop.basePrices": one price for each of the twenty units, named as the save keys name them ("HumanOne" … "OrcFive").</summary>
    private static float[] BasePrices(JsonFields read, JsonElement shop)
    {
        const string field = "shop.basePrices";
        var names = ShopSlots.All.Select(s => s.ToString()).ToArray();
        var prices = read.Prop(shop, field, "basePrices");
        if (prices.ValueKind != JsonValueKind.Object) throw read.Fault(field, "must be an object of the twenty units' prices");
        OnlyKnown(read, prices, field + ".", names);
        return names.Select(n => read.Float(prices, $"{field}.{n}", n, BalanceBounds.MinPrice, BalanceBounds.MaxPrice)).ToArray();
    }

    private static JsonElement Section(JsonFields read, JsonElement root, string name, string[] known)
    {
        var section = read.Prop(root, name, name);
        if (section.ValueKind != JsonValueKind.Object) throw read.Fault(name, $"must be an object (fields: {string.Join(", ", known)})");
        OnlyKnown(read, section, name + ".", known);
        return section;
    }

    private static void OnlyKnown(JsonFields read, JsonElement obj, string prefix, string[] known)
    {
        foreach (var p in obj.EnumerateObject())
            if (!known.Contains(p.Name, StringComparer.Ordinal)) throw read.Fault(prefix + p.Name, $"unknown field (known: {string.Join(", ", known)})");
    }

    private static JsonFields Fields(string file) => new(file, (f, field, problem) => new BalanceDataException(f, field, problem));
}
