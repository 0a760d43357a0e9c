/*
 * Turns the text of a unit file into a checked UnitRoster, throwing at the first broken rule, so a
 * caller gets a whole roster or none. UnitDesigns starts it through LoadOrBuiltIn; the shared
 * ShippedFile is given Parse to read the text and Fields to word the faults. Parse checks in two
 * passes: List and Unit settle what one unit can show by itself, then names and groups are
 * compared across the finished lists. The passes must keep that order, because a carrier may name
 * an enemy that stands later in the file.
 */
using System.Text.Json;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Rigs;
using Lanekeep.Game.SoundRecipes;

namespace Lanekeep.Game.Content.Units;

/// <summary>The units of one unit file: the player's twenty in unit-number order, and the enemy's army.</summary>
public sealed record UnitRoster(IReadOnlyList<UnitDesign> Player, IReadOnlyList<UnitDesign> Enemy);

/// <summary>A unit file that cannot be used, with the file and field at fault.</summary>
public sealed class UnitDataException(string file, string field, string problem) : DataFileException(file, field, problem);

/// <summary>Reads and checks the unit file against <see cref="UnitBounds"/>. Every problem names the file and the field.</summary>
public static class UnitFile
{
    public const string FileName = "units.json";

    /// <summary>
    /// Static fields are set from top to bottom, so Known and ShotFields are still null while this
    /// line runs. Parse is only handed over here; running it during this construction would fail on
    /// them.
    /// </summary>
    private static readonly ShippedFile<UnitRoster> Shipped = new(FileName, "Units", Parse, Fields);

    /// <summary>The file beside the program; the same file is built into the game as its stand-in.</summary>
    public static string ShippedPath => Shipped.ShippedPath;

    /// <summary>
    /// A field that Unit learns to read must be added here too, or each file using it is refused as
    /// having an unknown field.
    /// </summary>
    private static readonly string[] Known =
        ["name", "title", "race", "weapon", "kind", "attack", "health", "speed", "cost", "cooldown",
         "shotPoints", "shotPause", "reach", "attackClip", "shotClip", "scale", "group"];

    /// <summary>
    /// Required reading for Ranged and Healer units, refused on Melee ones; each entry must also
    /// stand in Known.
    /// </summary>
    private static readonly string[] ShotFields = ["shotPoints", "shotPause", "reach", "shotClip"];

    public static UnitRoster Load(string path) => Shipped.Load(path);

    /// <summary>The copy of the unit file built into the game.</summary>
    public static UnitRoster BuiltIn() => Shipped.BuiltIn();

    /// <summary>The file at <paramref name="path"/>; when it is missing or broken, the built-in copy, with the reason.</summary>
    public static UnitRoster LoadOrBuiltIn(string path, out string? problem) => Shipped.LoadOrBuiltIn(path, out problem);

    /// <summary>
    /// The file argument only names the source in faults; the text parsed is json.
    /// </summary>
    public static UnitRoster Parse(string file, string json)
    {
        var read = Fields(file);
        // Elements are views into this document and cannot be read once it is disposed, so each
        // design is built from strings, numbers and enums before the method returns.
        using var doc = read.Object(json);
        var root = doc.RootElement;
        // Runs before the lists are read, so a misspelt "enemies" is reported under its own name
        // and not as a missing "enemy".
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("player" or "enemy")) throw read.Fault(p.Name, "unknown field (known: player, enemy)");

        var player = List(read, root, "player", enemy: false);
        var enemy = List(read, root, "enemy", enemy: true);
        if (enemy.Count is < UnitBounds.MinEnemyCount or > UnitBounds.MaxEnemyCount)
            throw read.Fault("enemy", $"has {enemy.Count} units, needs {UnitBounds.MinEnemyCount} to {UnitBounds.MaxEnemyCount}");

        // One dictionary spans both lists and keeps the first holder of a name. If player[3] and
        // enemy[0] share one, the fault falls on enemy[0].name and points back to player[3]. Names
        // differing only in case count as different.
        var firstUse = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (list, name) in new[] { (player, "player"), (enemy, "enemy") })
            for (int i = 0; i < list.Count; i++)
                if (!firstUse.TryAdd(list[i].Name, $"{name}[{i}]"))
                    throw read.Fault($"{name}[{i}].name", $"'{list[i].Name}' is already the name of {firstUse[list[i].Name]}");
        CheckGroups(read, enemy);
        return new UnitRoster(player, enemy);
    }

    /// <summary>A carrier's group names enemies of the file that bring no group of their own (groups do not nest).</summary>
    private static void CheckGroups(JsonFields read, List<UnitDesign> enemy)
    {
        // ToDictionary throws a plain ArgumentException on a repeated key, so this relies on Parse
        // having already refused duplicate names.
        var byName = enemy.ToDictionary(e => e.Name, StringComparer.Ordinal);
        for (int i = 0; i < enemy.Count; i++)
            for (int j = 0; j < enemy[i].Group.Count; j++)
            {
                string member = enemy[i].Group[j], field = $"enemy[{i}].group[{j}]";
                // Only enemies are in the lookup, so a player unit's name fails here as well.
                if (!byName.TryGetValue(member, out var found)) throw read.Fault(field, $"'{member}' is no enemy of this file");
                // This also stops a carrier from naming itself, since its own group is not empty.
                // The same plain enemy may be named twice.
                if (found.Group.Count > 0) throw read.Fault(field, $"'{member}' brings a group of its own; groups do not nest");
            }
    }

    private static JsonFields Fields(string file) => new(file, (f, field, problem) => new UnitDataException(f, field, problem));

    private static List<UnitDesign> List(JsonFields read, JsonElement root, string name, bool enemy)
    {
        if (!root.TryGetProperty(name, out var units) || units.ValueKind != JsonValueKind.Array)
            throw read.Fault(name, "missing (a list of units)");
        // Before any unit is read: a player's unit is checked against the race its number gives, and only 1 to 20 have one.
        if (!enemy && units.GetArrayLength() != UnitBounds.PlayerCount)
            throw read.Fault(name, $"has {units.GetArrayLength()} units, needs exactly {UnitBounds.PlayerCount} (unit numbers 1 to {UnitBounds.PlayerCount})");
        var list = new List<UnitDesign>();
        foreach (var unit in units.EnumerateArray())
        {
            // The list grows by one per unit, so its count is the index of the unit being read.
            // For the third player unit it is 2, giving the field "player[2]" and the unit number
            // 3.
            string field = $"{name}[{list.Count}]";
            if (unit.ValueKind != JsonValueKind.Object) throw read.Fault(field, "must be an object with the unit's fields");
            list.Add(Unit(read, unit, field, enemy ? 0 : list.Count + 1));
        }
        return list;
    }

    /// <param name="unitNumber">the player's unit number, 1 to 20; 0 for an enemy</param>
    private static UnitDesign Unit(JsonFields read, JsonElement u, string f, int unitNumber)
    {
        // Optional fields fall back silently when absent, so without this check a misspelt "scale"
        // would leave the unit at size 1 with no report.
        foreach (var p in u.EnumerateObject())
            if (!Known.Contains(p.Name)) throw read.Fault($"{f}.{p.Name}", $"unknown field (known: {string.Join(", ", Known)})");

        string name = read.Str(u, f + ".name", "name");
        if (name.Length > UnitBounds.MaxNameLength || !name.All(char.IsAsciiLetterOrDigit))
            throw read.Fault(f + ".name", $"'{name}' must be 1 to {UnitBounds.MaxNameLength} letters and digits");
        string title = read.Str(u, f + ".title", "title");
        if (title.Length > UnitBounds.MaxTitleLength)
            throw read.Fault(f + ".title", $"has {title.Length} characters, at most {UnitBounds.MaxTitleLength} fit");
        string race = OneOf(read, u, f, "race", RigLibrary.Races);
        if (unitNumber > 0 && race != PreferenceKeys.RaceWord(unitNumber))
        {
            string expected = PreferenceKeys.RaceWord(unitNumber);
            // Five units share a race, so the third word in RaceWords has index 2 and starts at 2
            // * 5 + 1 = 11, and the message says 11 to 15.
            int first = Array.IndexOf(PreferenceKeys.RaceWords, expected) * 5 + 1;
            throw read.Fault(f + ".race", $"unit {unitNumber} must be a {expected}: the save keys and the shop number the {expected} units {first} to {first + 4}");
        }
        // Enum.Parse also accepts numbers, so "2" would pass as the kind Healer; OneOf comes first
        // to let only the declared names through.
        var weapon = Enum.Parse<Weapon>(OneOf(read, u, f, "weapon", Enum.GetNames<Weapon>()));
        var kind = Enum.Parse<UnitKind>(OneOf(read, u, f, "kind", Enum.GetNames<UnitKind>()));

        float attack = read.Float(u, f + ".attack", "attack", UnitBounds.MinAttack, UnitBounds.MaxAttack);
        float health = read.Float(u, f + ".health", "health", UnitBounds.MinHealth, UnitBounds.MaxHealth);
        float speed = read.Float(u, f + ".speed", "speed", UnitBounds.MinSpeed, UnitBounds.MaxSpeed);
        // Enemies have no battle card: their cost and cooldown may be left out.
        bool card = unitNumber > 0 || u.TryGetProperty("cost", out _) || u.TryGetProperty("cooldown", out _);
        // One flag governs both fields: an enemy that gives only "cost" has its "cooldown" read
        // too, and one that gives neither gets 0 for both.
        int cost = card ? read.Int(u, f + ".cost", "cost", UnitBounds.MinCost, UnitBounds.MaxCost) : 0;
        float cooldown = card ? read.Float(u, f + ".cooldown", "cooldown", UnitBounds.MinCooldown, UnitBounds.MaxCooldown) : 0;
        // Set from the file in both returns below, so the weapon-based default in UnitDesign does
        // not decide a loaded unit's blow.
        string attackClip = OneOf(read, u, f, "attackClip", SoundBank.Names);
        float scale = u.TryGetProperty("scale", out _) ? read.Float(u, f + ".scale", "scale", UnitBounds.MinScale, UnitBounds.MaxScale) : 1f;
        var group = Group(read, u, f, unitNumber);

        if (kind == UnitKind.Melee)
        {
            // Refused, not ignored, so that shot values on a Melee unit cannot sit in the file
            // without effect.
            foreach (var shot in ShotFields)
                if (u.TryGetProperty(shot, out _)) throw read.Fault($"{f}.{shot}", "only Ranged and Healer units shoot; a Melee unit has no shots");
            return new UnitDesign(name, title, race, weapon, kind, attack, health, speed, cost, cooldown) { AttackClip = attackClip, Scale = scale, Group = group };
        }

        // The range read here covers both signs; the kind then picks the side. Ranged needs 0.1 or
        // more, so -5 fails, and Healer needs -0.1 or less, so 5 fails. Anything between, 0
        // included, fails for both.
        float points = read.Float(u, f + ".shotPoints", "shotPoints", -UnitBounds.MaxShotPoints, UnitBounds.MaxShotPoints);
        if (kind == UnitKind.Ranged && points < UnitBounds.MinShotPoints)
            throw read.Fault(f + ".shotPoints", $"{points}: a Ranged unit's shot hurts, so its points are {UnitBounds.MinShotPoints} or more");
        if (kind == UnitKind.Healer && points > -UnitBounds.MinShotPoints)
            throw read.Fault(f + ".shotPoints", $"{points}: a Healer's shot heals, so its points are -{UnitBounds.MinShotPoints} or less");
        float pause = read.Float(u, f + ".shotPause", "shotPause", UnitBounds.MinShotPause, UnitBounds.MaxShotPause);
        float reach = read.Float(u, f + ".reach", "reach", UnitBounds.MinReach, UnitBounds.MaxReach);
        string shotClip = OneOf(read, u, f, "shotClip", SoundBank.Names);
        return new UnitDesign(name, title, race, weapon, kind, attack, health, speed, cost, cooldown, points, pause, reach)
        {
            AttackClip = attackClip,
            ShotClip = shotClip,
            Scale = scale,
            Group = group,
        };
    }

    /// <summary>The optional "group": a list of enemy names; only enemies carry one.</summary>
    private static NameList Group(JsonFields read, JsonElement u, string f, int unitNumber)
    {
        // An absent group becomes the empty list, whose count of 0 is how CheckGroups tells a
        // plain enemy from a carrier. A group written as [] is refused below, as it has fewer than
        // 1 name.
        if (!u.TryGetProperty("group", out var group)) return NameList.Empty;
        string field = f + ".group";
        if (unitNumber > 0) throw read.Fault(field, "only enemy units bring a group in behind them");
        if (group.ValueKind != JsonValueKind.Array) throw read.Fault(field, "must be a list of enemy names");
        int count = group.GetArrayLength();
        if (count is < UnitBounds.MinGroupSize or > UnitBounds.MaxGroupSize)
            throw read.Fault(field, $"has {count} names, needs {UnitBounds.MinGroupSize} to {UnitBounds.MaxGroupSize}");
        var names = new List<string>();
        foreach (var member in group.EnumerateArray())
        {
            // The kind is tested first because GetString throws its own exception on a number or
            // object, which would not name the field.
            if (member.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(member.GetString()))
                throw read.Fault($"{field}[{names.Count}]", "must be an enemy's name");
            // Whether the name exists is left to CheckGroups, since later enemies have not been
            // read yet.
            names.Add(member.GetString()!);
        }
        return new NameList(names);
    }

    /// <summary>A text field that must be one of <paramref name="known"/>, exactly as written there.</summary>
    private static string OneOf(JsonFields read, JsonElement u, string f, string name, IEnumerable<string> known)
    {
        string value = read.Str(u, $"{f}.{name}", name);
        // The match is case-sensitive, so "melee" is refused where "Melee" is known. A failure
        // walks known a second time for the message, so pass a collection and not a one-time
        // sequence.
        if (!known.Contains(value, StringComparer.Ordinal))
            throw read.Fault($"{f}.{name}", $"unknown {name} '{value}' (known: {string.Join(", ", known)})");
        return value;
    }
}
