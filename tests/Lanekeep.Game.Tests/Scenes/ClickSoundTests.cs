/*
 * Checks how buttons and click sounds pair up once a scene is built. The first test walks the
 * game's build list, loads each scene into one headless world, runs a frame and counts the sounds
 * that hold each button. The second loads two small scenes in a row, to see that the sounds of the
 * first do not reach the buttons of the second.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Game.Tests.Scenes;

public class ClickSoundTests
{
    private static IEnumerable<ButtonSoundClick> Sounds(World w) => w.FindComponents<ButtonSoundClick>();

    [Fact]
    public void Every_button_of_every_game_scene_has_one_click_sound()
    {
        // Battle state is static, so what an earlier test left is cleared before scenes are built.
        BattleState.ResetClassWide();
        var world = new World();
        var host = new HeadlessHost(world);
        DemoScenes.Register(world, GameScenes.Register(world));

        // The gallery shows the art, not the game's screens: its buttons are pictures of buttons.
        foreach (var scene in world.Scenes.BuildList.Select(d => d.Name).Where(n => n != Game.Scenes.Gallery.GalleryScene.Name))
        {
            world.Scenes.LoadNow(scene);
            host.RunFrames(1);
            // Only buttons with a UiRect count.
            var uiButtons = world.ActiveScene.AllEntities()
                .Select(e => e.GetComponent<Button>())
                .Where(b => b is not null && b.Entity.GetComponent<UiRect>() is not null)
                .ToList();
            // Drops sounds whose button is null or no longer exists, so leftovers of the scene
            // before are not counted.
            var clicked = Sounds(world).Where(s => s._button is { Exists: true }).Select(s => s._button).ToList();

            // Without this a scene that built no buttons would pass the loop unchecked.
            Assert.NotEmpty(uiButtons);
            foreach (var b in uiButtons) Assert.True(clicked.Count(c => c == b) == 1, $"'{b!.Entity.Name}' in {scene} has {clicked.Count(c => c == b)} click sounds");
        }
    }

    [Fact]
    public void A_scene_without_a_click_holder_gets_none_from_the_scene_built_before_it()
    {
        var world = new World();
        var host = new HeadlessHost(world);
        world.Scenes.Register("WithSound", s =>
        {
            UiBuild.MakeClickSounds(s);
            UiBuild.Button(UiBuild.Canvas(s, "Ui", 1), "Play", "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        });
        world.Scenes.Register("Silent", s =>
            UiBuild.Button(UiBuild.Canvas(s, "Ui", 1), "Quiet", "Quiet", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80)));

        world.Scenes.LoadNow("WithSound");
        host.RunFrames(1);
        world.Scenes.LoadNow("Silent");
        host.RunFrames(1);

        var quiet = world.ActiveScene.Find("Quiet")!.GetComponent<Button>();
        Assert.DoesNotContain(Sounds(world), s => s._button == quiet);
        // One sound is still in the world after the change, and the line above shows that it does
        // not hold Quiet.
        Assert.Single(Sounds(world));
    }
}
