namespace Lanekeep.Game.Tests.Features.CustomLevels;

/// <summary>A temp data folder with a "levels" folder for a test's own level files; deleted on dispose.</summary>
public sealed class CustomLevelsFolder : IDisposable
{
    public CustomLevelsFolder()
    {
        Root = Directory.CreateTempSubdirectory("lanekeep-custom-").FullName;
        Levels = Path.Combine(Root, "levels");
        Directory.CreateDirectory(Levels);
    }

    public string Root { get; }
    public string Levels { get; }

    /// <summary>A level that loads: its title, tower health and first wave as given.</summary>
    public static string Level(string title, int enemyTowerHealth = 30000, string firstWave = "\"EvilRaider\", \"EvilArcher\"", string background = "night") => $$"""
        // A test level.
        {
          "levelIndex": 1,
          "title": "{{title}}",
          "playerTowerHealth": 4000,
          "enemyTowerHealth": {{enemyTowerHealth}},
          "coinsOneStep": 2,
          "timerStep": 1.0,
          "background": "{{background}}",
          "waves": [
            { "interval": 3.0, "units": [{{firstWave}}] },
            { "interval": 2.5, "units": ["EvilGrunt"] },
            { "interval": 2.5, "units": ["EvilGrunt", "EvilShaman"] },
            { "interval": 2.0, "units": ["EvilKnight"] },
            { "interval": 2.0, "units": ["EvilWarlord"] },
          ],
        }
        """;

    public string Write(string name, string text)
    {
        string path = Path.Combine(Levels, name);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
