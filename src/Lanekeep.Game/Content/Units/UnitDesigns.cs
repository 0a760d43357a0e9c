namespace Lanekeep.Game.Content.Units;

public enum UnitKind { Melee, Ranged, Healer }

public enum Weapon { SwordShield, TwoHanded, Bow, Gun, Staff }

/// <summary>
/// What one unit is: its look (race and weapon pick the rig), its fighting stats and its battle card.
/// Ranged units and healers also shoot: <see cref="ShotPoints"/> per projectile (negative heals)
/// and <see cref="ShotPause"/> seconds after each impact, within <see cref="Reach"/> world units.
/// A unit with a <see cref="Group"/> brings those units in behind it; <see cref="Scale"/> enlarges bosses.
/// </summary>
public sealed record UnitDesign(
    string Name,
    string Title,
    string Race,
    Weapon Weapon,
    UnitKind Kind,
    float Attack,
    float Health,
    float Speed,
    int Cost,
    float Cooldown,
    float ShotPoints = 0,
    float ShotPause = 0,
    float Reach = 0,
    float Scale = 1,
    IReadOnlyList<string>? Group = null)
{
    public string Rig => $"{Race}.{Weapon}";

    public string ClassIcon => Kind switch
    {
        UnitKind.Ranged => Weapon == Weapon.Gun ? "Ui/strike_icon" : "Ui/bow_icon",
        UnitKind.Healer => "Ui/staff_icon",
        _ => Weapon == Weapon.SwordShield ? "Ui/shield_icon" : "Ui/sword",
    };

    public string AttackClip => Weapon switch
    {
        Weapon.TwoHanded => "melee-hit-heavy",
        Weapon.SwordShield => "melee-hit",
        _ => "melee-hit",
    };
}

/// <summary>
/// Every unit of the game. The player's twenty are in unit-number order
/// (Human, Dwarf, Elf, Orc; One to Five each): entry n − 1 is unit number n.
/// Balance: Humans are all-rounders, Dwarfs slow and tough, Elves fast and frail with the best shots,
/// Orcs hit hard and heal little. Prices follow strength; cooldowns keep the strong ones rare.
/// </summary>
public static class UnitDesigns
{
    public static readonly IReadOnlyList<UnitDesign> Player = new UnitDesign[]
    {
        new("HumanOne",   "Footman",      "Human", Weapon.SwordShield, UnitKind.Melee,  Attack: 9,  Health: 60,  Speed: 5, Cost: 3,  Cooldown: 3),
        new("HumanTwo",   "Archer",       "Human", Weapon.Bow,         UnitKind.Ranged, Attack: 5,  Health: 40,  Speed: 5, Cost: 4,  Cooldown: 4, ShotPoints: 6, ShotPause: 1.0f, Reach: 3.5f),
        new("HumanThree", "Knight",       "Human", Weapon.SwordShield, UnitKind.Melee,  Attack: 14, Health: 110, Speed: 4, Cost: 7,  Cooldown: 7),
        new("HumanFour",  "Cleric",       "Human", Weapon.Staff,       UnitKind.Healer, Attack: 4,  Health: 45,  Speed: 5, Cost: 6,  Cooldown: 8, ShotPoints: -8, ShotPause: 1.2f, Reach: 2.5f),
        new("HumanFive",  "Champion",     "Human", Weapon.TwoHanded,   UnitKind.Melee,  Attack: 24, Health: 150, Speed: 5, Cost: 11, Cooldown: 12),

        new("DwarfOne",   "Axeman",       "Dwarf", Weapon.TwoHanded,   UnitKind.Melee,  Attack: 11, Health: 75,  Speed: 3, Cost: 4,  Cooldown: 4),
        new("DwarfTwo",   "Rifleman",     "Dwarf", Weapon.Gun,         UnitKind.Ranged, Attack: 5,  Health: 50,  Speed: 3, Cost: 5,  Cooldown: 5, ShotPoints: 11, ShotPause: 1.8f, Reach: 4.0f),
        new("DwarfThree", "Shieldwall",   "Dwarf", Weapon.SwordShield, UnitKind.Melee,  Attack: 8,  Health: 170, Speed: 2, Cost: 7,  Cooldown: 8),
        new("DwarfFour",  "Runepriest",   "Dwarf", Weapon.Staff,       UnitKind.Healer, Attack: 5,  Health: 60,  Speed: 3, Cost: 7,  Cooldown: 9, ShotPoints: -10, ShotPause: 1.4f, Reach: 2.5f),
        new("DwarfFive",  "Thane",        "Dwarf", Weapon.TwoHanded,   UnitKind.Melee,  Attack: 22, Health: 200, Speed: 3, Cost: 12, Cooldown: 13),

        new("ElfOne",     "Scout",        "Elf",   Weapon.SwordShield, UnitKind.Melee,  Attack: 8,  Health: 45,  Speed: 8, Cost: 3,  Cooldown: 2.5f),
        new("ElfTwo",     "Ranger",       "Elf",   Weapon.Bow,         UnitKind.Ranged, Attack: 5,  Health: 35,  Speed: 6, Cost: 5,  Cooldown: 4, ShotPoints: 8, ShotPause: 0.8f, Reach: 4.5f),
        new("ElfThree",   "Bladedancer",  "Elf",   Weapon.TwoHanded,   UnitKind.Melee,  Attack: 16, Health: 80,  Speed: 8, Cost: 7,  Cooldown: 7),
        new("ElfFour",    "Druid",        "Elf",   Weapon.Staff,       UnitKind.Healer, Attack: 4,  Health: 40,  Speed: 6, Cost: 6,  Cooldown: 7, ShotPoints: -9, ShotPause: 1.0f, Reach: 3.0f),
        new("ElfFive",    "Longbow",      "Elf",   Weapon.Bow,         UnitKind.Ranged, Attack: 7,  Health: 60,  Speed: 6, Cost: 10, Cooldown: 11, ShotPoints: 16, ShotPause: 1.0f, Reach: 5.0f),

        new("OrcOne",     "Grunt",        "Orc",   Weapon.TwoHanded,   UnitKind.Melee,  Attack: 12, Health: 65,  Speed: 6, Cost: 4,  Cooldown: 3.5f),
        new("OrcTwo",     "Boomstick",    "Orc",   Weapon.Gun,         UnitKind.Ranged, Attack: 6,  Health: 55,  Speed: 5, Cost: 5,  Cooldown: 5, ShotPoints: 13, ShotPause: 2.0f, Reach: 3.5f),
        new("OrcThree",   "Brute",        "Orc",   Weapon.TwoHanded,   UnitKind.Melee,  Attack: 19, Health: 120, Speed: 5, Cost: 8,  Cooldown: 8),
        new("OrcFour",    "Shaman",       "Orc",   Weapon.Staff,       UnitKind.Healer, Attack: 6,  Health: 55,  Speed: 5, Cost: 6,  Cooldown: 8, ShotPoints: -7, ShotPause: 1.0f, Reach: 2.5f),
        new("OrcFive",    "Warchief",     "Orc",   Weapon.SwordShield, UnitKind.Melee,  Attack: 26, Health: 190, Speed: 5, Cost: 13, Cooldown: 14),
    };

    /// <summary>The enemy's army, weakest first. Level files name these.</summary>
    public static readonly IReadOnlyList<UnitDesign> Enemy = new UnitDesign[]
    {
        new("EvilRaider",    "Raider",      "Orc",   Weapon.SwordShield, UnitKind.Melee,  Attack: 6,  Health: 40,  Speed: 5, Cost: 0, Cooldown: 0),
        new("EvilGrunt",     "Grunt",       "Orc",   Weapon.TwoHanded,   UnitKind.Melee,  Attack: 9,  Health: 60,  Speed: 5, Cost: 0, Cooldown: 0),
        new("EvilArcher",    "Dark Archer", "Elf",   Weapon.Bow,         UnitKind.Ranged, Attack: 4,  Health: 35,  Speed: 5, Cost: 0, Cooldown: 0, ShotPoints: 5, ShotPause: 1.2f, Reach: 3.5f),
        new("EvilGunner",    "Gunner",      "Dwarf", Weapon.Gun,         UnitKind.Ranged, Attack: 5,  Health: 50,  Speed: 3, Cost: 0, Cooldown: 0, ShotPoints: 9, ShotPause: 2.0f, Reach: 4.0f),
        new("EvilKnight",    "Black Knight","Human", Weapon.SwordShield, UnitKind.Melee,  Attack: 12, Health: 110, Speed: 4, Cost: 0, Cooldown: 0),
        new("EvilShaman",    "Witch Doctor","Orc",   Weapon.Staff,       UnitKind.Healer, Attack: 4,  Health: 45,  Speed: 5, Cost: 0, Cooldown: 0, ShotPoints: -6, ShotPause: 1.2f, Reach: 2.5f),
        new("EvilBerserker", "Berserker",   "Dwarf", Weapon.TwoHanded,   UnitKind.Melee,  Attack: 17, Health: 95,  Speed: 7, Cost: 0, Cooldown: 0),
        new("EvilWarlord",   "Warlord",     "Orc",   Weapon.TwoHanded,   UnitKind.Melee,  Attack: 26, Health: 240, Speed: 4, Cost: 0, Cooldown: 0),

        // Carriers: each brings its group in behind it, half a second apart.
        new("EvilRaiderBand", "Raider Band", "Orc",  Weapon.SwordShield, UnitKind.Melee,  Attack: 7,  Health: 50,  Speed: 5, Cost: 0, Cooldown: 0, Group: new[] { "EvilRaider", "EvilRaider" }),
        new("EvilWarband",   "Warband",     "Orc",   Weapon.TwoHanded,   UnitKind.Melee,  Attack: 10, Health: 70,  Speed: 5, Cost: 0, Cooldown: 0, Group: new[] { "EvilArcher", "EvilGrunt", "EvilArcher" }),
        new("EvilBlackCompany", "Black Company", "Human", Weapon.SwordShield, UnitKind.Melee, Attack: 13, Health: 120, Speed: 4, Cost: 0, Cooldown: 0, Group: new[] { "EvilKnight", "EvilShaman", "EvilGunner" }),

        // Bosses, one for each region of the map, each at the end of its level's last wave.
        new("EvilChieftain", "Chieftain",   "Orc",   Weapon.TwoHanded,   UnitKind.Melee,  Attack: 18, Health: 260, Speed: 4, Cost: 0, Cooldown: 0, Scale: 1.3f),
        new("EvilPaladin",   "Fallen Paladin", "Human", Weapon.SwordShield, UnitKind.Melee, Attack: 22, Health: 400, Speed: 4, Cost: 0, Cooldown: 0, Scale: 1.35f),
        new("EvilIronLord",  "Iron Lord",   "Dwarf", Weapon.TwoHanded,   UnitKind.Melee,  Attack: 28, Health: 560, Speed: 3, Cost: 0, Cooldown: 0, Scale: 1.45f),
        new("EvilOverlord",  "Overlord",    "Orc",   Weapon.TwoHanded,   UnitKind.Melee,  Attack: 34, Health: 800, Speed: 4, Cost: 0, Cooldown: 0, Scale: 1.45f),
    };

    public static UnitDesign? FindEnemy(string name) => Enemy.FirstOrDefault(e => e.Name == name);
}
