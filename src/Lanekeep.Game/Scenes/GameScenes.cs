using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content;
using Lanekeep.Game.Content.Data;

namespace Lanekeep.Game.Scenes;

/// <summary>
/// The build list, in build-index order: 0 the main menu, 1 the level map "ChangeLevel", 2 the card
/// screen, 3 the shop, 4 to 23 the twenty battle levels, 24 the tutorial battle; then the sandbox
/// and the unit guide. The result buttons load by index (0 and 1) and the map and menu by name.
/// The scenes made for pictures and checks are not shipped in it: see <see cref="DemoScenes"/>.
/// </summary>
public static class GameScenes
{
    public const string MainMenu = "MainMenu";
    public const string LevelMap = "ChangeLevel";
    public const string PlayerCards = "PlayerCards";
    public const string Shop = "Shop";
    public const string Training = "Training";
    public const string Sandbox = "Sandbox";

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
        yield return (UnitGuideScene.Name, UnitGuideScene.Build);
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
