/*
 * Checks that a sprite renderer's picture follows changes made after it was first drawn: another
 * sprite, a shifted place in the list, enemy colours and a given size. Each check draws one frame
 * with a DrawRecording attached and compares the last quad's texture corners with the atlas entry
 * for the expected art. The steps build on each other in one scene, so their order matters.
 */
using System.Numerics;
using Lanekeep.Desktop.Graphics;
using Lanekeep.Desktop.Hosting;
using Lanekeep.Desktop.Tests.Art;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Raylib_cs;

namespace Lanekeep.Desktop.Tests.Graphics;

[Collection(WindowFactAttribute.OneWindowAtATime)]
public class SpriteLookWindowTests
{
    [WindowFact]
    public void A_sprite_changed_between_frames_is_drawn_as_it_is_now()
    {
        var world = new World();
        // Both stay null until LoadStartScene runs the scene callback, which is why they are read
        // only after it.
        SpriteRenderer? gear = null, before = null;
        world.Scenes.Register("Gear", scene =>
        {
            // Added ahead of the gear so that removing it later moves the gear forward in the
            // list.
            before = scene.Add(new Entity("Before")).AddComponent(new SpriteRenderer { Sprite = new Sprite("Weapons/bow") });
            gear = scene.Add(new Entity("Gear")).AddComponent(new SpriteRenderer { Sprite = new Sprite("Weapons/sword") });
        });
        var options = new HostOptions { ArtRoot = AtlasFixture.ArtRoot, Width = 320, Height = 180, Resizable = false, VSync = false, TargetFps = 0, Audio = false };
        using var host = DesktopHost.Open(world, options);
        Assert.NotNull(host);
        Assert.True(host.LoadStartScene());

        (Vector2 Uv0, Vector2 Uv1, float Width) Drawn()
        {
            var recording = new DrawRecording();
            // The recorder is attached for this one frame and taken off again, so a recording
            // holds the commands of a single draw.
            host.Renderer.Recording = recording;
            Raylib.BeginDrawing();
            host.Renderer.Draw(world, host.Letterbox);
            Raylib.EndDrawing();
            host.Renderer.Recording = null;
            // The gear was made last, so it is drawn last.
            var quad = recording.Commands.Last(c => c.Kind == DrawRecording.Kind.Quad);
            // A quad owns four consecutive corners from its index. Taking the least and greatest
            // of them gives its extent whatever order the corners come in.
            var corners = Enumerable.Range(quad.Index, 4).Select(i => recording.Corners[i]).ToArray();
            return (new Vector2(corners.Min(c => c.Uv.X), corners.Min(c => c.Uv.Y)), new Vector2(corners.Max(c => c.Uv.X), corners.Max(c => c.Uv.Y)),
                corners.Max(c => c.Position.X) - corners.Min(c => c.Position.X));
        }
        void AssertShows(string asset, bool enemy)
        {
            Assert.True(host.Art.TryGet(asset, enemy, out var art));
            var (uv0, uv1, _) = Drawn();
            Assert.Equal((new Vector2(art.U0, art.V0), new Vector2(art.U1, art.V1)), (uv0, uv1));
        }

        AssertShows("Weapons/sword", false);
        // Repeated with nothing changed, to cover a frame that follows an identical one.
        AssertShows("Weapons/sword", false);
        gear!.Sprite = new Sprite("Weapons/shield");
        AssertShows("Weapons/shield", false);
        // The renderer before it goes: the gear's place in the list moves, its picture must not.
        world.Destroy(before!.Entity);
        world.Step(16_667);
        AssertShows("Weapons/shield", false);
        // The sprite itself stays the same here, so the new picture has to come from the colour
        // flag alone.
        gear.EnemyColors = true;
        host.Art.TryGet("Weapons/shield", false, out var plain);
        host.Art.TryGet("Weapons/shield", true, out var enemy);
        Assert.NotEqual(plain.U0, enemy.U0); // the shield has team colours, so its enemy twin is another picture
        AssertShows("Weapons/shield", true);
        // Two world units at a quarter of the reference size: 2 × 64 × 0.25 pixels.
        gear.Sprite = new Sprite("Weapons/shield", new Vector2(2, 1));
        // Both sides are given, so the width is the sprite's own 2 units and not one derived from
        // the art's aspect.
        Assert.Equal(32f, Drawn().Width);
    }
}
