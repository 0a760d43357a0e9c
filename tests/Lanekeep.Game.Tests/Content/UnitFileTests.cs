/*
 * Checks the unit file: how player and enemy units are parsed, which faults are refused, and how
 * the built-in units take over. The constants are exact excerpts of the shipped text; a case
 * alters one and puts it back with Edit, so the rest of the file stays valid and a single fault is
 * under test. UnitFile.Parse throws a UnitDataException naming the list, the index and the field,
 * while LoadOrBuiltIn turns that into a message and a usable roster. One test goes further and
 * builds units from their designs to check where the shot sound sits.
 */
using Lanekeep.Game.Content.Units;
using Lanekeep.Game.Rigs;

namespace Lanekeep.Game.Tests.Content;

public class UnitFileTests
{
    /// <summary>
    /// Read once and shared; the excerpts below must match it character for character, so a change
    /// to one of these units' stats in the shipped file has to be made here too.
    /// </summary>
    private static readonly string Shipped = File.ReadAllText(UnitFile.ShippedPath);

    // The start of three shipped lines, each unique in the file: the first unit, the first shooter, the first healer.
    private const string Footman = "\"name\": \"HumanOne\", \"title\": \"Footman\", \"race\": \"Human\", \"weapon\": \"SwordShield\", \"kind\": \"Melee\", \"attack\": 9, \"health\": 60, \"speed\": 5, \"cost\": 3, \"cooldown\": 3, \"attackClip\": \"melee-hit\"";
    /// <summary>
    /// Ends after shotPoints with its comma, so a case can cut that whole entry and leave valid
    /// JSON behind.
    /// </summary>
    private const string Archer = "\"name\": \"HumanTwo\", \"title\": \"Archer\", \"race\": \"Human\", \"weapon\": \"Bow\", \"kind\": \"Ranged\", \"attack\": 5, \"health\": 40, \"speed\": 5, \"cost\": 4, \"cooldown\": 4, \"shotPoints\": 6,";
    /// <summary>
    /// A healer's shotPoints are negative where a shooter's are positive, and the parser checks the
    /// sign against the kind.
    /// </summary>
    private const string Cleric = "\"name\": \"HumanFour\", \"title\": \"Cleric\", \"race\": \"Human\", \"weapon\": \"Staff\", \"kind\": \"Healer\", \"attack\": 4, \"health\": 45, \"speed\": 5, \"cost\": 6, \"cooldown\": 8, \"shotPoints\": -8,";

    /// <summary>
    /// A carrier at index 8 of the enemy list; the paths expected in the group cases depend on that
    /// position.
    /// </summary>
    private const string Band = "\"name\": \"EvilRaiderBand\", \"title\": \"Raider Band\", \"race\": \"Orc\", \"weapon\": \"SwordShield\", \"kind\": \"Melee\", \"attack\": 7, \"health\": 50, \"speed\": 5, \"attackClip\": \"melee-hit\", \"group\": [\"EvilRaider\", \"EvilRaider\"]";
    /// <summary>
    /// The first enemy, at index 0. It stops before the unit's closing brace, so a case can append
    /// a further field to it.
    /// </summary>
    private const string Raider = "\"name\": \"EvilRaider\", \"title\": \"Raider\", \"race\": \"Orc\", \"weapon\": \"SwordShield\", \"kind\": \"Melee\", \"attack\": 6, \"health\": 40, \"speed\": 5, \"attackClip\": \"melee-hit\"";

    /// <summary>
    /// Runs from the enemy list to the end of the file and so includes the root's closing brace; a
    /// replacement has to supply that brace itself.
    /// </summary>
    private static string EnemySection => Shipped[Shipped.IndexOf("\"enemy\": [", StringComparison.Ordinal)..];

    /// <summary>The last unit of the player's list with the comma before it.</summary>
    private static string LastPlayerUnit
    {
        get
        {
            // The match starts at the comma, and searching from two characters on skips that comma
            // and its line break, so the next break found is the one ending OrcFive's line. That
            // break stays out of the slice. Cutting the slice therefore leaves a valid list of 19
            // units, and doubling it gives 21. The search needs plain \n line ends and one unit
            // per line.
            int from = Shipped.IndexOf(",\n    { \"name\": \"OrcFive\"", StringComparison.Ordinal);
            return Shipped[from..Shipped.IndexOf('\n', from + 2)];
        }
    }

    /// <summary>
    /// Changes the first match only, and fails at once if the excerpt is no longer in the shipped
    /// file, so a stale case cannot pass or fail for the wrong reason.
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
        // Shows that the game's designs came from the shipped file; after a fallback the
        // comparisons below could still succeed.
        Assert.Null(UnitDesigns.Problem);
        var shipped = UnitFile.Load(UnitFile.ShippedPath);
        var builtIn = UnitFile.BuiltIn();
        Assert.Equal(shipped.Player, builtIn.Player);
        Assert.Equal(shipped.Enemy, builtIn.Enemy);
        Assert.Equal(shipped.Player, UnitDesigns.Player);
    }

    [Fact]
    public void A_shooter_or_healer_sounds_its_shot_from_the_unit_and_its_projectile_is_silent()
    {
        // Each design is paired with its side, because the template and its overlay are built
        // differently for enemies.
        var shooters = UnitDesigns.Player.Select(d => (d, false)).Concat(UnitDesigns.Enemy.Select(d => (d, true)))
            .Where(p => p.d.Kind != UnitKind.Melee).ToList();
        Assert.NotEmpty(shooters);
        foreach (var (d, enemy) in shooters)
        {
            var unit = UnitTemplates.Build(d, enemy, UnitTemplates.BuildOverlay(enemy));
            // The ranged attack sits on the unit's second child, so reordering the template's
            // children breaks this lookup.
            var range = unit.GetChild(1).GetComponent<Lanekeep.Game.Battle.RDDAttack>()!;
            Assert.Equal(d.ShotClip, range.ClipShot?.Name);
            // The projectile must carry no audio source of its own, or the shot could be heard
            // twice.
            Assert.Null(range._packet!.GetComponent<Lanekeep.Engine.Audio.AudioSource>());
        }
    }

    [Fact]
    public void A_unit_reads_its_look_stats_card_shots_and_clips()
    {
        var roster = UnitFile.Parse("units.json", Shipped);
        // The list follows unit numbers, which start at 1, so index 1 is unit 2.
        var archer = roster.Player[1];
        Assert.Equal(("HumanTwo", "Archer", "Human", Weapon.Bow, UnitKind.Ranged), (archer.Name, archer.Title, archer.Race, archer.Weapon, archer.Kind));
        Assert.Equal((5f, 40f, 5f, 4, 4f), (archer.Attack, archer.Health, archer.Speed, archer.Cost, archer.Cooldown));
        Assert.Equal((6f, 1f, 3.5f), (archer.ShotPoints, archer.ShotPause, archer.Reach));
        // A shooter has two clips, one for its melee attack and one for its shot; comparing both
        // shows they are not swapped.
        Assert.Equal(("melee-hit", "bow-shot"), (archer.AttackClip, archer.ShotClip));
        // Enemies carry no battle card.
        Assert.All(roster.Enemy, e => Assert.Equal((0, 0f), (e.Cost, e.Cooldown)));
        // Most units are of ordinary size and alone; a carrier names its group, a boss its size.
        Assert.Equal((1f, 0), (archer.Scale, archer.Group.Count));
        var band = roster.Enemy.Single(e => e.Name == "EvilRaiderBand");
        Assert.Equal(new[] { "EvilRaider", "EvilRaider" }, band.Group);
        Assert.Equal(1.45f, roster.Enemy.Single(e => e.Name == "EvilOverlord").Scale);
    }

    /// <summary>
    /// Rows hold the excerpt, its altered form and the path to be blamed. Names must match exactly:
    /// "melee" is refused for its case, and "2" is refused as a weapon although .NET's enum parsing
    /// would take a number in a string. Fields that do not suit a unit are refused too, such as
    /// reach on a melee unit or a group on a player's unit. A misspelt "atack" is reported itself,
    /// ahead of the missing attack. A group may be neither empty nor nine long, and a bad member is
    /// named by its own index, as in group[1].
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { Footman, Footman.Replace("\"health\": 60", "\"health\": -5"), "player[0].health" },
        { Footman, Footman.Replace("\"speed\": 5", "\"speed\": 0"), "player[0].speed" },
        { Footman, Footman.Replace("\"attack\": 9", "\"attack\": 1e40"), "player[0].attack" },
        { Footman, Footman.Replace("\"cost\": 3, ", ""), "player[0].cost" },
        { Footman, Footman.Replace("\"race\": \"Human\", ", ""), "player[0].race" },
        { Footman, Footman.Replace("\"Human\"", "\"Goblin\""), "player[0].race" },
        { Footman, Footman.Replace("\"SwordShield\"", "\"Sword\""), "player[0].weapon" },
        { Footman, Footman.Replace("\"SwordShield\"", "\"2\""), "player[0].weapon" },
        { Footman, Footman.Replace("\"Melee\"", "\"melee\""), "player[0].kind" },
        { Footman, Footman.Replace("\"melee-hit\"", "\"melee-hitt\""), "player[0].attackClip" },
        { Footman, Footman.Replace("\"attack\": 9", "\"atack\": 9"), "player[0].atack" },
        { Footman, Footman + ", \"reach\": 3", "player[0].reach" },
        { Footman, Footman.Replace("\"HumanOne\"", "\"Human One\""), "player[0].name" },
        { Footman, Footman.Replace("\"Footman\"", "\"" + new string('F', 41) + "\""), "player[0].title" },
        { Archer, Archer.Replace("\"shotPoints\": 6,", "\"shotPoints\": -6,"), "player[1].shotPoints" },
        { Archer, Archer.Replace("\"shotPoints\": 6,", ""), "player[1].shotPoints" },
        { Cleric, Cleric.Replace("\"shotPoints\": -8,", "\"shotPoints\": 8,"), "player[3].shotPoints" },
        // Unit numbers 6 to 10 are the Dwarfs: the save keys name them so.
        { "\"name\": \"DwarfOne\", \"title\": \"Axeman\", \"race\": \"Dwarf\"", "\"name\": \"DwarfOne\", \"title\": \"Axeman\", \"race\": \"Elf\"", "player[5].race" },
        { "\"name\": \"EvilRaider\"", "\"name\": \"HumanOne\"", "enemy[0].name" },
        { "\"player\": [", "\"players\": [", "players" },
        { EnemySection, "\"enemy\": \"none\"\n}", "enemy" },
        { LastPlayerUnit, "", "player" },
        // A 21st unit has no race of its own to be checked against: the count is checked first.
        { LastPlayerUnit, LastPlayerUnit + LastPlayerUnit.Replace("\"OrcFive\"", "\"OrcSix\""), "player" },
        { "{", "[", "(file)" },
        // Bosses' size and carriers' groups.
        { Raider, Raider + ", \"scale\": 0.2", "enemy[0].scale" },
        { Raider, Raider + ", \"scale\": \"big\"", "enemy[0].scale" },
        { Footman, Footman + ", \"group\": [\"EvilRaider\"]", "player[0].group" },
        { Band, Band.Replace("[\"EvilRaider\", \"EvilRaider\"]", "\"EvilRaider\""), "enemy[8].group" },
        { Band, Band.Replace("[\"EvilRaider\", \"EvilRaider\"]", "[]"), "enemy[8].group" },
        { Band, Band.Replace("[\"EvilRaider\", \"EvilRaider\"]", "[" + string.Join(", ", Enumerable.Repeat("\"EvilRaider\"", 9)) + "]"), "enemy[8].group" },
        { Band, Band.Replace("[\"EvilRaider\", \"EvilRaider\"]", "[\"EvilRaider\", 3]"), "enemy[8].group[1]" },
        { Band, Band.Replace("[\"EvilRaider\", \"EvilRaider\"]", "[\"EvilRaider\", \"EvilGoblin\"]"), "enemy[8].group[1]" },
        { Band, Band.Replace("[\"EvilRaider\", \"EvilRaider\"]", "[\"EvilRaider\", \"HumanOne\"]"), "enemy[8].group[1]" },
        { Band, Band.Replace("[\"EvilRaider\", \"EvilRaider\"]", "[\"EvilWarband\"]"), "enemy[8].group[0]" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_names_the_file_and_the_field(string from, string to, string field)
    {
        var e = Assert.Throws<UnitDataException>(() => UnitFile.Parse("units.json", Edit(from, to)));
        Assert.Equal(field, e.Field);
        // The message must open with the file name given to Parse and then the field, so a reader
        // of the log can find the spot without the exception object.
        Assert.StartsWith($"units.json: {field}: ", e.Message);
    }

    [Fact]
    public void A_broken_or_missing_file_gives_way_to_the_built_in_units_with_the_reason()
    {
        var folder = Directory.CreateTempSubdirectory("lanekeep-units-").FullName;
        try
        {
            string path = Path.Combine(folder, UnitFile.FileName);
            // Zero health is the fault here; the theory above uses -5, so together they show that
            // the lower bound lies above zero.
            File.WriteAllText(path, Edit(Footman, Footman.Replace("\"health\": 60", "\"health\": 0")));
            var roster = UnitFile.LoadOrBuiltIn(path, out var problem);
            Assert.StartsWith("units.json: player[0].health: 0 is outside", problem);
            Assert.Equal(60f, roster.Player[0].Health);
            // The fallback replaces the whole roster and not just the bad unit, so the count is
            // full again.
            Assert.Equal(UnitBounds.PlayerCount, roster.Player.Count);

            File.Delete(path);
            roster = UnitFile.LoadOrBuiltIn(path, out problem);
            Assert.StartsWith("units.json: (file): missing", problem);
            Assert.Equal(UnitDesigns.Enemy, roster.Enemy);

            // 0xFF between two braces is never valid UTF-8, so the file is refused as text before
            // any JSON is read.
            File.WriteAllBytes(path, [0x7B, 0xFF, 0x7D]);
            UnitFile.LoadOrBuiltIn(path, out problem);
            Assert.StartsWith("units.json: (file): is not UTF-8 text", problem);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
