/*
 * Feeds LevelLoader small edits of one valid level text and checks what it accepts and which field
 * it blames for a refusal. The cases swap a fragment of Good by plain text replacement, so the
 * fragments must match its spacing exactly. Parse takes the file name as well as the text, since
 * the name appears in the message and its number is held against levelIndex. A fault in the text
 * as a whole is reported under the field (file). The last test runs the files the game ships with.
 */
using Lanekeep.Game.Content.Data;

namespace Lanekeep.Game.Tests.Content;

public class LevelLoaderTests
{
    /// <summary>
    /// The only unit names these cases pass to Parse as valid; Dragon is refused below because it
    /// is not here.
    /// </summary>
    private static readonly HashSet<string> Known = new() { "EvilRaider", "EvilGrunt" };

    /// <summary>
    /// Five waves, two of them empty, holding 1 + 0 + 2 + 0 + 1 = 4 enemies. The first interval,
    /// 2.5, is unlike the others, so an edit can single out wave 0.
    /// </summary>
    private const string Good = """
        { "levelIndex": 2, "title": "Two", "playerTowerHealth": 300, "enemyTowerHealth": 250,
          "coinsOneStep": 1, "timerStep": 1.0,
          "waves": [ { "interval": 2.5, "units": ["EvilRaider"] }, { "interval": 0, "units": [] },
                     { "interval": 3, "units": ["EvilGrunt", "EvilRaider"] }, { "interval": 3, "units": [] },
                     { "interval": 3, "units": ["EvilGrunt"] } ] }
        """;

    [Fact]
    public void A_good_file_reads_its_towers_income_and_waves()
    {
        var level = LevelLoader.Parse("level2.json", Good, Known);
        Assert.Equal((2, 300, 250, 1, 1.0f), (level.LevelIndex, level.PlayerTowerHealth, level.EnemyTowerHealth, level.CoinsOneStep, level.TimerStep));
        Assert.Equal(5, level.Waves.Count);
        Assert.Equal(4, level.EnemyCount);
        Assert.Equal(2.5f, level.Waves[0].Interval);
    }

    /// <summary>
    /// Paths count from 0: waves[2].units[1] is the second unit of the third wave. A sixth wave is
    /// blamed on waves as a whole, and a missing key is named just like a bad value.
    /// </summary>
    [Theory]
    [InlineData("\"playerTowerHealth\": 300", "\"playerTowerHealth\": -5", "playerTowerHealth")]
    [InlineData("\"timerStep\": 1.0", "\"timerStep\": \"soon\"", "timerStep")]
    [InlineData("\"units\": [\"EvilGrunt\", \"EvilRaider\"]", "\"units\": [\"EvilGrunt\", \"Dragon\"]", "waves[2].units[1]")]
    [InlineData("{ \"interval\": 3, \"units\": [\"EvilGrunt\"] } ]", "{ \"units\": [\"EvilGrunt\"] } ]", "waves[4].interval")]
    [InlineData("{ \"interval\": 3, \"units\": [\"EvilGrunt\"] } ]", "{ \"interval\": 3, \"units\": [\"EvilGrunt\"] }, { \"interval\": 1, \"units\": [] } ]", "waves")]
    [InlineData("\"levelIndex\": 2,", "", "levelIndex")]
    public void A_broken_file_names_the_file_and_the_field(string from, string to, string field)
    {
        var json = Good.Replace(from, to);
        var e = Assert.Throws<LevelDataException>(() => LevelLoader.Parse("level2.json", json, Known));
        Assert.Equal(field, e.Field);
        Assert.StartsWith("level2.json: " + field + ":", e.Message);
    }

    /// <summary>
    /// Ends with the wave's closing brace because the fragment it replaces does. Raiders(2) gives
    /// "units": ["EvilRaider", "EvilRaider"] }.
    /// </summary>
    private static string Raiders(int n) => "\"units\": [" + string.Join(", ", Enumerable.Repeat("\"EvilRaider\"", n)) + "] }";

    /// <summary>Each stated bound, just outside (refused, naming the field) and on its edge (accepted).</summary>
    public static TheoryData<string, string, string?> Bounds => new()
    {
        { "\"playerTowerHealth\": 300", "\"playerTowerHealth\": 100001", "playerTowerHealth" },
        { "\"playerTowerHealth\": 300", "\"playerTowerHealth\": 100000", null },
        { "\"enemyTowerHealth\": 250", "\"enemyTowerHealth\": 0", "enemyTowerHealth" },
        { "\"coinsOneStep\": 1", "\"coinsOneStep\": 101", "coinsOneStep" },
        { "\"coinsOneStep\": 1", "\"coinsOneStep\": 100", null },
        { "\"timerStep\": 1.0", "\"timerStep\": 0.05", "timerStep" },
        { "\"timerStep\": 1.0", "\"timerStep\": 60.5", "timerStep" },
        { "\"timerStep\": 1.0", "\"timerStep\": 0.1", null },
        { "{ \"interval\": 2.5,", "{ \"interval\": 20.5,", "waves[0].interval" },
        { "{ \"interval\": 2.5,", "{ \"interval\": -1,", "waves[0].interval" },
        { "{ \"interval\": 2.5,", "{ \"interval\": 20,", null },
        { "\"units\": [\"EvilRaider\"] }", Raiders(41), "waves[0].units" },
        { "\"units\": [\"EvilRaider\"] }", Raiders(40), null },
        { "\"levelIndex\": 2", "\"levelIndex\": 3", "levelIndex" },
        { "\"title\": \"Two\"", "\"title\": \"" + new string('T', 81) + "\"", "title" },
        { "\"title\": \"Two\"", "\"title\": \"" + new string('T', 80) + "\"", null },
        { "\"timerStep\": 1.0,", "\"timerStep\": 1.0, \"background\": \"volcano\",", "background" },
        { "\"timerStep\": 1.0,", "\"timerStep\": 1.0, \"background\": 5,", "background" },
        { "\"timerStep\": 1.0,", "\"timerStep\": 1.0, \"background\": \"meadow\",", null },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Counts_times_and_names_are_checked_against_their_stated_bounds(string from, string to, string? refusedField)
    {
        var json = Good.Replace(from, to);
        // string.Replace returns the text unchanged when nothing matches, and an accepted row
        // would then pass without testing its bound.
        Assert.NotEqual(Good, json);

        var e = Record.Exception(() => LevelLoader.Parse("level2.json", json, Known));

        if (refusedField is null) Assert.Null(e);
        else Assert.StartsWith("level2.json: " + refusedField + ":", Assert.IsType<LevelDataException>(e).Message);
    }

    /// <summary>
    /// A number in the file name fixes the index, except that level0.json takes -1, not 0. A name
    /// without a number, such as bonus.json, is not held to one, so 8 is accepted.
    /// </summary>
    [Theory]
    [InlineData("level0.json", -1, true)]
    [InlineData("level0.json", 0, false)]
    [InlineData("level7.json", 7, true)]
    [InlineData("level7.json", 8, false)]
    [InlineData("bonus.json", 8, true)]
    public void A_level_file_carries_the_index_its_name_gives(string file, int index, bool accepted)
    {
        var json = Good.Replace("\"levelIndex\": 2", $"\"levelIndex\": {index}");
        var e = Record.Exception(() => LevelLoader.Parse(file, json, Known));
        Assert.Equal(accepted, e is null);
        if (!accepted) Assert.Equal("levelIndex", Assert.IsType<LevelDataException>(e).Field);
    }

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, new byte[0], true)]   // UTF-8 with its byte-order mark
    [InlineData(new byte[0], new byte[] { 0xC3, 0xA9 }, true)]          // é in UTF-8
    [InlineData(new byte[0], new byte[] { 0xE9 }, false)]               // é in Latin-1
    [InlineData(new byte[] { 0xFF, 0xFE }, new byte[0], false)]         // UTF-16's mark
    public void A_level_file_must_be_utf8_text(byte[] mark, byte[] inTitle, bool accepted)
    {
        var halves = Good.Split("\"Two\"");
        // The extra bytes go in just before the title's closing quote, so C3 A9 makes the title
        // Twoé, while a lone E9 followed by the quote is an invalid UTF-8 sequence. The mark goes
        // in front of the whole text.
        var bytes = mark.Concat(System.Text.Encoding.UTF8.GetBytes(halves[0] + "\"Two"))
            .Concat(inTitle).Concat(System.Text.Encoding.UTF8.GetBytes("\"" + halves[1])).ToArray();

        var e = Record.Exception(() => LevelLoader.Parse("level2.json", LevelLoader.Text("level2.json", bytes), Known));

        Assert.Equal(accepted, e is null);
        if (!accepted) Assert.StartsWith("level2.json: (file): is not UTF-8 text", Assert.IsType<LevelDataException>(e).Message);
    }

    [Fact]
    public void Text_that_is_not_json_is_reported_for_the_whole_file()
    {
        // The key is unquoted and the brace never closes, so there is no field to name.
        var e = Assert.Throws<LevelDataException>(() => LevelLoader.Parse("level9.json", "{ waves: ", Known));
        Assert.Equal("(file)", e.Field);
    }

    [Fact]
    public void Every_shipped_level_file_loads()
    {
        // Shipped waves may name any enemy design, so the whole roster replaces the two-name set.
        var known = new HashSet<string>(Lanekeep.Game.Content.Units.UnitDesigns.Enemy.Select(e => e.Name));
        var files = Directory.GetFiles(LevelLoader.LevelsFolder, "level*.json");
        Assert.True(files.Length >= 4);
        // No assertion is needed: a file that is refused throws and fails the test.
        foreach (var f in files) LevelLoader.Load(f, known);
    }
}
