using System.Text;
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

    public int EnemyCount => Waves.Sum(w => w.Units.Count);
}

/// <summary>A level file that cannot be played, with the file and field at fault.</summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(string file, string field, string problem)
        : base($"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
    }

    /// <summary>The same fault again, from its message ("file: field: problem") as it was logged at load.</summary>
    public static LevelDataException FromMessage(string message)
    {
        var parts = message.Split(": ", 3);
        return parts.Length == 3 ? new LevelDataException(parts[0], parts[1], parts[2]) : new LevelDataException("(unknown file)", "(file)", message);
    }

    public string File { get; }
    public string Field { get; }
}

/// <summary>Reads and checks level files against <see cref="LevelBounds"/>. Every problem names the file and the field.</summary>
public static partial class LevelLoader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    public static LevelData Load(string path, ISet<string> knownEnemies)
    {
        string file = Path.GetFileName(path);
        return Parse(file, Text(file, System.IO.File.ReadAllBytes(path)), knownEnemies);
    }

    /// <summary>The file's text; anything but UTF-8 (with or without its byte-order mark) is refused, not guessed at.</summary>
    public static string Text(string file, byte[] bytes)
    {
        int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        try { return StrictUtf8.GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException e)
        {
            throw new LevelDataException(file, "(file)", $"is not UTF-8 text (byte {start + Math.Max(0, e.Index)} cannot be read)");
        }
    }

    /// <summary>The level index a file of this name must carry, or null for a name outside the levelN.json pattern.</summary>
    public static int? IndexForFileName(string file)
    {
        var m = LevelFileName().Match(file);
        if (!m.Success || !int.TryParse(m.Groups[1].ValueSpan, out int n)) return null;
        return n == 0 ? -1 : n;
    }

    [GeneratedRegex(@"^level(\d+)\.json$")]
    private static partial Regex LevelFileName();

    public static LevelData Parse(string file, string json, ISet<string> knownEnemies)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new LevelDataException(file, "(file)", "not valid JSON: " + e.Message); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LevelDataException(file, "(file)", "must be a JSON object");
            int index = Int(root, file, "levelIndex", LevelBounds.MinLevelIndex, LevelBounds.MaxLevelIndex);
            if (IndexForFileName(file) is { } expected && index != expected)
                throw new LevelDataException(file, "levelIndex", $"{index} does not match the file's name, which wants {expected}");
            string title = Str(root, file, "title");
            if (title.Length > LevelBounds.MaxTitleLength)
                throw new LevelDataException(file, "title", $"has {title.Length} characters, at most {LevelBounds.MaxTitleLength} fit");
            int playerHp = Int(root, file, "playerTowerHealth", LevelBounds.MinTowerHealth, LevelBounds.MaxTowerHealth);
            int enemyHp = Int(root, file, "enemyTowerHealth", LevelBounds.MinTowerHealth, LevelBounds.MaxTowerHealth);
            int coins = Int(root, file, "coinsOneStep", LevelBounds.MinCoinsOneStep, LevelBounds.MaxCoinsOneStep);
            float timer = Float(root, file, "timerStep", LevelBounds.MinTimerStep, LevelBounds.MaxTimerStep);
            string background = Background(root, file);

            if (!root.TryGetProperty("waves", out var waves) || waves.ValueKind != JsonValueKind.Array)
                throw new LevelDataException(file, "waves", "missing (a list of five waves)");
            if (waves.GetArrayLength() != LevelData.WaveCount)
                throw new LevelDataException(file, "waves", $"has {waves.GetArrayLength()} waves, needs exactly {LevelData.WaveCount}");

            var list = new List<WaveData>();
            int w = 0;
            foreach (var wave in waves.EnumerateArray())
            {
                string field = $"waves[{w}]";
                if (wave.ValueKind != JsonValueKind.Object) throw new LevelDataException(file, field, "must be an object with interval and units");
                float interval = Float(wave, file, field + ".interval", LevelBounds.MinInterval, LevelBounds.MaxInterval, "interval");
                if (!wave.TryGetProperty("units", out var units) || units.ValueKind != JsonValueKind.Array)
                    throw new LevelDataException(file, field + ".units", "missing (a list of enemy names)");
                if (units.GetArrayLength() > LevelBounds.MaxUnitsPerWave)
                    throw new LevelDataException(file, field + ".units", $"has {units.GetArrayLength()} enemies, at most {LevelBounds.MaxUnitsPerWave} per wave");
                var names = new List<string>();
                int u = 0;
                foreach (var unit in units.EnumerateArray())
                {
                    string uf = $"{field}.units[{u}]";
                    if (unit.ValueKind != JsonValueKind.String) throw new LevelDataException(file, uf, "must be an enemy name");
                    var name = unit.GetString()!;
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
        if (!root.TryGetProperty("background", out var bg)) return LevelBounds.DefaultBackground;
        if (bg.ValueKind != JsonValueKind.String) throw new LevelDataException(file, "background", "must be the name of a background");
        var name = bg.GetString()!;
        if (!LevelBounds.Backgrounds.Contains(name))
            throw new LevelDataException(file, "background", $"unknown background '{name}' (known: {string.Join(", ", LevelBounds.Backgrounds)})");
        return name;
    }

    private static JsonElement Prop(JsonElement obj, string file, string field, string name)
    {
        if (!obj.TryGetProperty(name, out var v)) throw new LevelDataException(file, field, "missing");
        return v;
    }

    private static int Int(JsonElement obj, string file, string name, int min, int max)
    {
        var v = Prop(obj, file, name, name);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw new LevelDataException(file, name, "must be a whole number");
        if (i < min || i > max) throw new LevelDataException(file, name, $"{i} is outside {min}..{max}");
        return i;
    }

    private static float Float(JsonElement obj, string file, string field, float min, float max, string? name = null)
    {
        var v = Prop(obj, file, field, name ?? field);
        if (v.ValueKind != JsonValueKind.Number) throw new LevelDataException(file, field, "must be a number");
        float f = v.GetSingle();
        if (!float.IsFinite(f) || f < min || f > max) throw new LevelDataException(file, field, $"{f} is outside {min}..{max}");
        return f;
    }

    private static string Str(JsonElement obj, string file, string name)
    {
        var v = Prop(obj, file, name, name);
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) throw new LevelDataException(file, name, "must be a non-empty text");
        return v.GetString()!;
    }
}
