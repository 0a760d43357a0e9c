using System.Text.Json;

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
    public const int WaveCount = 5;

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

    public string File { get; }
    public string Field { get; }
}

/// <summary>Reads and checks level files. Every problem names the file and the field.</summary>
public static class LevelLoader
{
    public static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    public static LevelData Load(string path, ISet<string> knownEnemies) =>
        Parse(Path.GetFileName(path), System.IO.File.ReadAllText(path), knownEnemies);

    public static LevelData Parse(string file, string json, ISet<string> knownEnemies)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new LevelDataException(file, "(file)", "not valid JSON: " + e.Message); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LevelDataException(file, "(file)", "must be a JSON object");
            int index = Int(root, file, "levelIndex", -1, 1000);
            string title = Str(root, file, "title");
            int playerHp = Int(root, file, "playerTowerHealth", 1, 1_000_000);
            int enemyHp = Int(root, file, "enemyTowerHealth", 1, 1_000_000);
            int coins = Int(root, file, "coinsOneStep", 0, 1000);
            float timer = Float(root, file, "timerStep", 0.05f, 600f);
            string background = root.TryGetProperty("background", out var bg) && bg.ValueKind == JsonValueKind.String ? bg.GetString()! : "meadow";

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
                float interval = Float(wave, file, field + ".interval", 0f, 600f, "interval");
                if (!wave.TryGetProperty("units", out var units) || units.ValueKind != JsonValueKind.Array)
                    throw new LevelDataException(file, field + ".units", "missing (a list of enemy names)");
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
