namespace Lanekeep.Game.Content.Units;

/// <summary>
/// Every unit of the game, read once from Content/Units/units.json. The player's twenty are in
/// unit-number order (Human, Dwarf, Elf, Orc; One to Five each): entry n − 1 is unit number n.
/// A file that is missing or broken is reported through <see cref="Problem"/> and the copy of the
/// file built into the game stands in, so play goes on with the units as shipped.
/// </summary>
public static class UnitDesigns
{
    public static readonly IReadOnlyList<UnitDesign> Player;

    /// <summary>The enemy's army, weakest first. Level files name these.</summary>
    public static readonly IReadOnlyList<UnitDesign> Enemy;

    /// <summary>Why the shipped unit file was not used, naming the file and the field; null when it was.</summary>
    public static readonly string? Problem;

    static UnitDesigns()
    {
        var roster = UnitFile.LoadOrBuiltIn(UnitFile.ShippedPath, out Problem);
        Player = roster.Player;
        Enemy = roster.Enemy;
    }

    public static UnitDesign? FindEnemy(string name) => Enemy.FirstOrDefault(e => e.Name == name);
}
