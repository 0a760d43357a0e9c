using Lanekeep.Desktop.Gallery;
using Lanekeep.Engine;

namespace Lanekeep;

/// <summary>
/// The scenes the game can load, in build-list order: the first one opens when the game starts.
/// The game's scenes go first (the main menu leading); the art gallery comes last.
/// </summary>
public static class BuildList
{
    public static void Register(SceneManager scenes)
    {
        // Game scenes from Lanekeep.Game are registered here, main menu first.
        scenes.Register(GalleryScene.Definition());
    }
}
