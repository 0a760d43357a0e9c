using Lanekeep.Game.Content.Data;

namespace Lanekeep.Game.Tests.Content;

public class LevelLoaderTests
{
    private static readonly HashSet<string> Known = new() { "EvilRaider", "EvilGrunt" };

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

    [Fact]
    public void Text_that_is_not_json_is_reported_for_the_whole_file()
    {
        var e = Assert.Throws<LevelDataException>(() => LevelLoader.Parse("level9.json", "{ waves: ", Known));
        Assert.Equal("(file)", e.Field);
    }

    [Fact]
    public void Every_shipped_level_file_loads()
    {
        var known = new HashSet<string>(Lanekeep.Game.Content.Units.UnitDesigns.Enemy.Select(e => e.Name));
        var files = Directory.GetFiles(LevelLoader.LevelsFolder, "level*.json");
        Assert.True(files.Length >= 4);
        foreach (var f in files) LevelLoader.Load(f, known);
    }
}
