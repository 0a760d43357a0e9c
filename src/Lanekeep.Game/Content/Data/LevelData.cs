/*
 * Turns the bytes of a level file into a checked, immutable-by-shape LevelData. Load reads the
 * file, decodes it as strict UTF-8 and hands the text to Parse, which takes the fields in a fixed
 * order and stops at the first one that breaks a rule. The checks for text, JSON shape and number
 * ranges are borrowed from JsonFields; the rules for file name, title length, waves, enemy names
 * and background are applied here. Faults in the content surface as LevelDataException, whose
 * message can be turned back into an exception by FromMessage.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Lanekeep.Game.Content.Data;

/// <summary>One enemy wave: its units in release order and the wait after each unit.</summary>
public sealed record WaveData(float Interval, IReadOnlyList<string> Units);

/// <summary>A battle level as authored in Content/Levels: towers, income and the five enemy waves.</summary>
public sealed record LevelData(
    string File,
    int LevelIndex,
    string Title,
    int PlayerTowerHealth,
    int EnemyTowerHealth,
    int CoinsOneStep,
    float TimerStep,
    string Background,
    IReadOnlyList<WaveData> Waves)
{
    public const int WaveCount = LevelBounds.WaveCount;

    /// <summary>
    /// Summed afresh from the waves on each read; a wave with no units adds 0.
    /// </summary>
    public int EnemyCount => Waves.Sum(w => w.Units.Count);
}

/// <summary>A level file that cannot be played, with the file and field at fault.</summary>
public sealed class LevelDataException : DataFileException
{
    public LevelDataException(string file, string field, string problem)
        : base(file, field, problem) { }

    /// <summary>The same fault again, from its message ("file: field: problem") as it was logged at load.</summary>
    public static LevelDataException FromMessage(string message)
    {
        // The limit of 3 keeps later ": " pairs inside the problem text: "level3.json:
        // waves[2].units[0]: unknown enemy 'x' (known: a, b)" still splits into file, field and
        // the whole problem. With fewer than three parts the entire message becomes the problem.
        var parts = message.Split(": ", 3);
        return parts.Length == 3 ? new LevelDataException(parts[0], parts[1], parts[2]) : new LevelDataException("(unknown file)", "(file)", message);
    }
}

/// <summary>Reads and checks level files against <see cref="LevelBounds"/>. Every problem names the file and the field.</summary>
public static partial class LevelLoader
{
    public static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>
    /// Only the bare file name goes on to Parse, because the name pattern is anchored at "level"
    /// and a full path would not match it. Failures to read the file itself pass through as
    /// ordinary I/O exceptions.
    /// </summary>
    public static LevelData Load(string path, ISet<string> knownEnemies)
    {
        string file = Path.GetFileName(path);
        return Parse(file, Text(file, System.IO.File.ReadAllBytes(path)), knownEnemies);
    }

    /// <summary>The file's text; anything but UTF-8 (with or without its byte-order mark) is refused, not guessed at.</summary>
    public static string Text(string file, byte[] bytes) => Fields(file).Text(bytes);

    /// <summary>
    /// The factory makes the shared reader throw LevelDataException, so callers can catch one type
    /// for its faults and for those thrown here.
    /// </summary>
    private static JsonFields Fields(string file) => new(file, (f, field, problem) => new LevelDataException(f, field, problem));

    /// <summary>The level index a file of this name must carry, or null for a name outside the levelN.json pattern.</summary>
    public static int? IndexForFileName(string file)
    {
        var m = LevelFileName().Match(file);
        // A run of digits too large for an int also gives null, the same as a name that does not
        // match.
        if (!m.Success || !int.TryParse(m.Groups[1].ValueSpan, out int n)) return null;
        // "level0.json" gives -1 and "level7.json" gives 7.
        return n == 0 ? -1 : n;
    }

    [GeneratedRegex(@"^level(\d+)\.json$")]
    private static partial Regex LevelFileName();

    public static LevelData Parse(string file, string json, ISet<string> knownEnemies)
    {
        var read = Fields(file);
        // The elements read below are views into this document, so they must be used before it is
        // disposed; the result holds only copied strings and numbers.
        using (var doc = read.Object(json))
        {
            var root = doc.RootElement;
            int index = read.Int(root, "levelIndex", "levelIndex", LevelBounds.MinLevelIndex, LevelBounds.MaxLevelIndex);
            // A name outside the pattern gives null and skips this comparison, leaving only the
            // range check above.
            if (IndexForFileName(file) is { } expected && index != expected)
                throw new LevelDataException(file, "levelIndex", $"{index} does not match the file's name, which wants {expected}");
            string title = read.Str(root, "title", "title");
            if (title.Length > LevelBounds.MaxTitleLength)
                throw new LevelDataException(file, "title", $"has {title.Length} characters, at most {LevelBounds.MaxTitleLength} fit");
            int playerHp = read.Int(root, "playerTowerHealth", "playerTowerHealth", LevelBounds.MinTowerHealth, LevelBounds.MaxTowerHealth);
            int enemyHp = read.Int(root, "enemyTowerHealth", "enemyTowerHealth", LevelBounds.MinTowerHealth, LevelBounds.MaxTowerHealth);
            int coins = read.Int(root, "coinsOneStep", "coinsOneStep", LevelBounds.MinCoinsOneStep, LevelBounds.MaxCoinsOneStep);
            float timer = read.Float(root, "timerStep", "timerStep", LevelBounds.MinTimerStep, LevelBounds.MaxTimerStep);
            string background = Background(root, file);

            if (!root.TryGetProperty("waves", out var waves) || waves.ValueKind != JsonValueKind.Array)
                throw new LevelDataException(file, "waves", "missing (a list of five waves)");
            if (waves.GetArrayLength() != LevelData.WaveCount)
                throw new LevelDataException(file, "waves", $"has {waves.GetArrayLength()} waves, needs exactly {LevelData.WaveCount}");

            var list = new List<WaveData>();
            int w = 0;
            // The counters w and u serve only to build field paths such as "waves[2].units[0]" for
            // messages; both start at 0.
            foreach (var wave in waves.EnumerateArray())
            {
                string field = $"waves[{w}]";
                if (wave.ValueKind != JsonValueKind.Object) throw new LevelDataException(file, field, "must be an object with interval and units");
                float interval = read.Float(wave, field + ".interval", "interval", LevelBounds.MinInterval, LevelBounds.MaxInterval);
                if (!wave.TryGetProperty("units", out var units) || units.ValueKind != JsonValueKind.Array)
                    throw new LevelDataException(file, field + ".units", "missing (a list of enemy names)");
                // Only the upper limit is checked, so an empty list is accepted and yields a wave
                // without enemies.
                if (units.GetArrayLength() > LevelBounds.MaxUnitsPerWave)
                    throw new LevelDataException(file, field + ".units", $"has {units.GetArrayLength()} enemies, at most {LevelBounds.MaxUnitsPerWave} per wave");
                var names = new List<string>();
                int u = 0;
                foreach (var unit in units.EnumerateArray())
                {
                    string uf = $"{field}.units[{u}]";
                    if (unit.ValueKind != JsonValueKind.String) throw new LevelDataException(file, uf, "must be an enemy name");
                    var name = unit.GetString()!;
                    // Whether letter case matters depends on the comparer of the set the caller
                    // passes in.
                    if (!knownEnemies.Contains(name))
                        throw new LevelDataException(file, uf, $"unknown enemy '{name}' (known: {string.Join(", ", knownEnemies.OrderBy(n => n))})");
                    names.Add(name);
                    u++;
                }
                list.Add(new WaveData(interval, names));
                w++;
            }
            return new LevelData(file, index, title, playerHp, enemyHp, coins, timer, background, list);
        }
    }

    private static string Background(JsonElement root, string file)
    {
        // Only an absent field gets the default; an explicit null is present but not a string, so
        // it is refused. The match is case-sensitive: "dusk" passes, "Dusk" does not.
        if (!root.TryGetProperty("background", out var bg)) return LevelBounds.DefaultBackground;
        if (bg.ValueKind != JsonValueKind.String) throw new LevelDataException(file, "background", "must be the name of a background");
        var name = bg.GetString()!;
        if (!LevelBounds.Backgrounds.Contains(name))
            throw new LevelDataException(file, "background", $"unknown background '{name}' (known: {string.Join(", ", LevelBounds.Backgrounds)})");
        return name;
    }
}
