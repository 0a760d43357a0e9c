using Lanekeep.Engine.Diagnostics;
using Lanekeep.Game.Content.Balance;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Content.Units;

namespace Lanekeep.Game.Content;

/// <summary>Everything the scenes share for the whole run: the unit templates and the level data.</summary>
public sealed class GameContent
{
    private readonly Dictionary<int, LevelData> _levels = new();
    private readonly Dictionary<int, string> _broken = new();

    private GameContent(GameCatalogue catalogue) => Catalogue = catalogue;

    public GameCatalogue Catalogue { get; }
    public IReadOnlyDictionary<int, LevelData> Levels => _levels;

    /// <summary>Every battle level with a file, loaded or broken, in order.</summary>
    public IEnumerable<int> LevelNumbers => _levels.Keys.Concat(_broken.Keys).Where(n => n > 0).Distinct().OrderBy(n => n);

    /// <summary>True when level <paramref name="number"/> has a level file that loaded.</summary>
    public bool IsPlayable(int number) => _levels.ContainsKey(number);

    public LevelData RequireLevel(int number) =>
        _levels.TryGetValue(number, out var level)
            ? level
            : throw (_broken.TryGetValue(number, out var why)
                ? LevelDataException.FromMessage(why)
                : new LevelDataException($"level{number}.json", "(file)", "there is no such level file"));

    /// <summary>True when the level's file was found but could not be loaded: its map node stays closed.</summary>
    public bool IsBroken(int number) => _broken.ContainsKey(number);

    /// <summary>The line logged when level <paramref name="number"/>'s file could not be loaded (file, field and fault), or null.</summary>
    public string? BrokenLine(int number) => _broken.TryGetValue(number, out var why) ? BrokenPrefix + why : null;

    private const string BrokenPrefix = "Level file could not be loaded: ";

    /// <summary>Loads the catalogue and every level file; a broken level file is logged and its level left unplayable, a broken unit file logged.</summary>
    public static GameContent Load(DebugLog log, string levelsFolder)
    {
        if (UnitDesigns.Problem is { } units) log.Write($"Unit file could not be loaded: {units}; the units built into the game are used.");
        if (GameBalance.Problem is { } balance) log.Write($"Balance file could not be loaded: {balance}; the numbers built into the game are used.");
        var content = new GameContent(new GameCatalogue());
        var known = new HashSet<string>(content.Catalogue.Enemies.Keys, StringComparer.Ordinal);
        if (!Directory.Exists(levelsFolder))
        {
            log.Write($"Level folder '{levelsFolder}' is missing; no battle levels are available.");
            return content;
        }
        foreach (var path in Directory.GetFiles(levelsFolder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            if (!TryLevelNumber(path, out int number))
            {
                log.Write($"Level file {Path.GetFileName(path)} is not named levelN.json; ignored.");
                continue;
            }
            try
            {
                content._levels[number] = LevelLoader.Load(path, known);
            }
            catch (LevelDataException e)
            {
                log.Write(BrokenPrefix + e.Message);
                content._broken[number] = e.Message;
            }
            catch (IOException e)
            {
                log.Write($"Level file {Path.GetFileName(path)} could not be read: {e.Message}");
            }
        }
        return content;
    }

    private static bool TryLevelNumber(string path, out int n)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        n = 0;
        return name.StartsWith("level", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), out n);
    }
}
