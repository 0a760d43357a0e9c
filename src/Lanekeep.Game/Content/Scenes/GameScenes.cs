using Lanekeep.Engine;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Balance;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Content.Units;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// The build list, in build-index order: 0 the main menu, 1 the level map "ChangeLevel", 2 the card
/// screen, 3 the shop, 4 to 23 the twenty battle levels, 24 the tutorial battle; then the sandbox
/// scenes. The result buttons load by index (0 and 1) and the map and menu by name.
/// </summary>
public static class GameScenes
{
    public const string MainMenu = "MainMenu";
    public const string LevelMap = "ChangeLevel";
    public const string PlayerCards = "PlayerCards";
    public const string Shop = "Shop";
    public const string Training = "Training";
    public const string Sandbox = "Sandbox";
    public const string SandboxDemo = "SandboxDemo";
    public const string ShopDemo = "ShopDemo";

    /// <summary>The battle levels of the campaign, 1 to 20; the map shows them five to a page.</summary>
    public const int LevelCount = 20;

    public static string LevelScene(int level) => "Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every scene of the game, in build order, with its builder.</summary>
    public static IEnumerable<(string Name, Action<Scene> Build)> BuildOrder(GameContent content)
    {
        yield return (MainMenu, s => { MainMenuScene.Build(s, content); CloudObjects.AddProfileKeeper(s); });
        yield return (LevelMap, s => LevelMapScene.Build(s, content));
        yield return (PlayerCards, s => CardScreenScene.Build(s, content));
        yield return (Shop, s => ShopScene.Build(s));
        for (int level = 1; level <= LevelCount; level++)
        {
            int n = level;
            yield return (LevelScene(n), s => BattleScene.Build(s, content.RequireLevel(n), content.Catalogue));
        }
        yield return (Training, s => { BattleScene.Build(s, content.RequireLevel(0), content.Catalogue, tutorial: true); CloudObjects.AddTrainingAnalytics(s); });
        yield return (Sandbox, s => SandboxScene.Build(s, content));
        yield return (SandboxDemo, s => SandboxScene.Build(s, content, demo: true));
        yield return (UnitGuideScene.Name, UnitGuideScene.Build);
        yield return (ShopDemo, s => ShopTour.Build(s));
    }

    /// <summary>Registers every scene of the game in build order, and the class-wide battle values with the state hash.</summary>
    public static GameContent Register(World world, string? levelsFolder = null)
    {
        var content = GameContent.Load(world.Log, levelsFolder ?? LevelLoader.LevelsFolder);
        foreach (var (name, build) in BuildOrder(content)) world.Scenes.Register(name, build);
        world.HashedOutsideScenes.Add(BattleState.Hashed);
        Modes.ModeScenes.Register(world, content);
        Presentation.PadMenus.Install(world);
        return content;
    }
}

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
