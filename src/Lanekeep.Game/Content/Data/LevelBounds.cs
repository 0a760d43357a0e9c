namespace Lanekeep.Game.Content.Data;

/// <summary>
/// What a level file may ask for. The bounds keep a battle finite and cheap (a thousand units in one
/// wave would cost more time than the battle itself) while leaving room for a five-minute battle of
/// five mixed waves; the loader refuses anything outside them, naming the file and the field.
/// </summary>
public static class LevelBounds
{
    /// <summary>"levelIndex": the training battle's file, level0.json, carries -1; levelN.json carries N.</summary>
    public const int MinLevelIndex = -1, MaxLevelIndex = 1000;

    /// <summary>"title": 1 to 80 characters.</summary>
    public const int MaxTitleLength = 80;

    /// <summary>"playerTowerHealth" and "enemyTowerHealth".</summary>
    public const int MinTowerHealth = 1, MaxTowerHealth = 100_000;

    /// <summary>"coinsOneStep": the coins paid each income step.</summary>
    public const int MinCoinsOneStep = 0, MaxCoinsOneStep = 100;

    /// <summary>"timerStep": seconds between income steps.</summary>
    public const float MinTimerStep = 0.1f, MaxTimerStep = 60f;

    /// <summary>"waves": always exactly five.</summary>
    public const int WaveCount = 5;

    /// <summary>"waves[i].units": enemies in one wave.</summary>
    public const int MaxUnitsPerWave = 40;

    /// <summary>"waves[i].interval": seconds after each unit of the wave.</summary>
    public const float MinInterval = 0f, MaxInterval = 20f;

    /// <summary>"background": the lane pictures a level may be drawn on (absent means "meadow").</summary>
    public static readonly IReadOnlyList<string> Backgrounds = ["meadow", "dusk", "desert", "night"];

    public const string DefaultBackground = "meadow";

    /// <summary>A player's own level file is read only up to this size; the largest level the bounds allow takes a fraction of it.</summary>
    public const int MaxFileBytes = 64 * 1024;
}
