using Lanekeep.Engine;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Content.Scenes.Gallery;

namespace Lanekeep;

/// <summary>
/// The scenes the game can load, in build-list order: the first one opens when the game starts.
/// The game's scenes go first (the main menu leading); the art gallery comes last.
/// </summary>
public static class BuildList
{
    public static GameContent Register(World world, string? levelsFolder = null)
    {
        var content = GameScenes.Register(world, levelsFolder);
        world.Scenes.Register(GalleryScene.Definition());
        return content;
    }
}
