using Lanekeep.Engine.Core;
using Lanekeep.Game.Content;
using Lanekeep.Game.Scenes.Gallery;
using Lanekeep.Game.Shop;

namespace Lanekeep.Game.Scenes;

/// <summary>
/// Scenes no menu leads to, made for the pictures of the README and for the checks: the sandbox
/// fielding both sides by itself, the shop touring its own screens, and the art gallery. The screenshot
/// command and the tests that look at them register them after the game's own build list.
/// </summary>
public static class DemoScenes
{
    public const string SandboxDemo = "SandboxDemo";
    public const string ShopDemo = "ShopDemo";

    public static void Register(World world, GameContent content)
    {
        world.Scenes.Register(SandboxDemo, s => SandboxScene.Build(s, content, demo: true));
        world.Scenes.Register(ShopDemo, s => ShopTour.Build(s));
        world.Scenes.Register(GalleryScene.Definition());
    }
}
