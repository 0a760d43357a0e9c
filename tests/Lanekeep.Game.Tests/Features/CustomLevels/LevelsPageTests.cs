/*
 * Holds docs/levels.md to the code it describes. The page is found by walking up from the test
 * binaries and read once, then regular expressions pull out its bounds table, its enemy table and
 * its JSON example. The tables are compared with LevelBounds and UnitDesigns, and the example is
 * loaded through the real shelf. Changing a bound, an enemy or the layout of these tables
 * therefore means changing the page or the patterns here as well.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Content.Units;
using Lanekeep.Game.Features.CustomLevels;

namespace Lanekeep.Game.Tests.Features.CustomLevels;

/// <summary>docs/levels.md tells a player what a level file may hold: its bounds must be the loader's, and its example must load.</summary>
public sealed partial class LevelsPageTests
{
    /// <summary>
    /// Read when the class is first used, so a missing page fails all the tests here and not just
    /// one.
    /// </summary>
    private static readonly string Page = File.ReadAllText(Path.Combine(FindRoot(), "docs", "levels.md"));

    /// <summary>
    /// Climbs from the output folder until a folder holds Lanekeep.slnx, so the build's folder
    /// depth does not matter.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanekeep.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the repository: no Lanekeep.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point: 2.5 would print as "2,5" on some machines and
    /// no longer match the page.
    /// </summary>
    private static string N(float f) => f.ToString(CultureInfo.InvariantCulture);

    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Matches a whole row of four cells. The first must be a name in backticks or "(the file)",
    /// which skips the heading and divider rows; the last may be empty. The backticks stay in the
    /// captured field, so the expected keys carry them too.
    /// </summary>
    [GeneratedRegex(@"^\| (?<field>`[^`]+`|\(the file\)) \| (?<kind>[^|]+) \| (?<bounds>[^|]+) \|(?<absent>[^|]*)\|$", RegexOptions.Multiline)]
    private static partial Regex FieldRow();

    [Fact]
    public void The_bounds_table_says_what_LevelBounds_holds_field_by_field()
    {
        var expected = new Dictionary<string, (string Bounds, string Absent)>
        {
            // The second text of each pair is what the page says about a missing field: "refused",
            // or the default used instead.
            ["`levelIndex`"] = ($"{N(LevelBounds.MinLevelIndex)} to {N(LevelBounds.MaxLevelIndex)}", "refused"),
            ["`title`"] = ($"1 to {N(LevelBounds.MaxTitleLength)} characters", "refused"),
            ["`playerTowerHealth`"] = ($"{N(LevelBounds.MinTowerHealth)} to {N(LevelBounds.MaxTowerHealth)}", "refused"),
            ["`enemyTowerHealth`"] = ($"{N(LevelBounds.MinTowerHealth)} to {N(LevelBounds.MaxTowerHealth)}", "refused"),
            ["`coinsOneStep`"] = ($"{N(LevelBounds.MinCoinsOneStep)} to {N(LevelBounds.MaxCoinsOneStep)}", "refused"),
            ["`timerStep`"] = ($"{N(LevelBounds.MinTimerStep)} to {N(LevelBounds.MaxTimerStep)}", "refused"),
            ["`background`"] = (string.Join(", ", LevelBounds.Backgrounds), LevelBounds.DefaultBackground),
            ["`waves`"] = ($"exactly {N(LevelBounds.WaveCount)}", "refused"),
            ["`waves[i].interval`"] = ($"{N(LevelBounds.MinInterval)} to {N(LevelBounds.MaxInterval)}", "refused"),
            ["`waves[i].units`"] = ($"0 to {N(LevelBounds.MaxUnitsPerWave)}", "refused"),
            ["(the file)"] = ($"at most {N(LevelBounds.MaxFileBytes)}", ""),
        };

        // A field listed twice on the page makes ToDictionary throw.
        var rows = FieldRow().Matches(Page).ToDictionary(m => m.Groups["field"].Value, m => (m.Groups["bounds"].Value.Trim(), m.Groups["absent"].Value.Trim()));

        // Sorting both sides leaves row order free, while a missing, extra or differing row fails.
        Assert.Equal(expected.OrderBy(p => p.Key), rows.OrderBy(p => p.Key));
    }

    [Fact]
    public void The_enemy_table_names_every_enemy_of_the_game_in_its_order()
    {
        // Takes the names in page order, and the comparison below is order-sensitive.
        var named = Regex.Matches(Page, @"^\| `(Evil\w+)` \|", RegexOptions.Multiline).Select(m => m.Groups[1].Value);

        Assert.Equal(UnitDesigns.Enemy.Select(d => d.Name), named);
    }

    [Fact]
    public void The_example_loads_from_the_levels_folder_as_written()
    {
        // The lazy match stops at the first closing fence, so the first JSON block on the page is
        // the one tested.
        var block = Regex.Match(Page, "```json\n(?<json>.*?)```", RegexOptions.Singleline);
        Assert.True(block.Success, "docs/levels.md has no ```json block");
        using var folder = new CustomLevelsFolder();
        folder.Write("night-watch.json", block.Groups["json"].Value);

        var entry = Assert.Single(new CustomLevelShelf(folder.Levels).List(CustomLevelShelf.KnownEnemies()));

        Assert.Null(entry.Problem);
        Assert.Equal("Night Watch", entry.Level!.Title);
        Assert.Equal("night", entry.Level.Background);
        // Waves[4] is the fifth and last wave; the repeated EvilGrunt shows that duplicates are
        // kept, in order.
        Assert.Equal(["EvilGrunt", "EvilGrunt", "EvilArcher", "EvilShaman", "EvilWarlord"], entry.Level.Waves[4].Units);
    }
}
