using Lanekeep.Engine.Core;
using Lanekeep.Game.Content;
using Lanekeep.Game.Scenes;

namespace Lanekeep;

/// <summary>
/// The scenes the game can load, in build-list order: the first one opens when the game starts.
/// The game's scenes go first (the main menu leading); a screenshot or a scene asked for by name
/// also gets the demo scenes (the sandbox and shop tours, the art gallery) after them.
/// </summary>
public static class BuildList
{
    public static GameContent Register(World world, string? levelsFolder = null, bool demos = false)
    {
        var content = GameScenes.Register(world, levelsFolder);
        if (demos) DemoScenes.Register(world, content);
        return content;
    }
}
