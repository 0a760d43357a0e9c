/*
 * Runs a small scene for three frames to see what happens when an animator plays a state its rig
 * lacks. The renderer count shows that the units are still drawn, and the world's log shows that
 * the complaint is made once.
 */
using System.Numerics;
using Lanekeep.Desktop.Hosting;
using Lanekeep.Desktop.Tests.Art;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Rigs;

namespace Lanekeep.Desktop.Tests.Graphics;

[Collection(WindowFactAttribute.OneWindowAtATime)]
public class RigStateWindowTests
{
    [WindowFact]
    public void A_state_the_rig_does_not_know_is_drawn_at_rest_and_logged_once()
    {
        var world = new World();
        world.Scenes.Register("Dance", scene =>
        {
            // Two units share the rig and the unknown state, so a complaint per unit would give
            // two lines and one per unit and frame would give six.
            for (int i = 0; i < 2; i++)
            {
                var unit = scene.Add(new Entity("Dancer " + i) { LocalPosition = new Vector3(2 * i, 0, 0) });
                unit.AddComponent(new RigRenderer { Rig = RigLibrary.Get("Elf", Weapon.Bow) });
                unit.AddComponent(new Animator()).Play("dance");
            }
        });
        var options = new HostOptions
        {
            ArtRoot = AtlasFixture.ArtRoot, FontFile = Lanekeep.Game.Content.GameFont.Find(), Width = 320, Height = 180, Resizable = false, VSync = false, TargetFps = 0, Audio = false,
            Frames = 3, FixedFrameMicros = 16_667,
        };
        using (var host = DesktopHost.Open(world, options))
        {
            Assert.NotNull(host);
            Assert.True(host.LoadStartScene());
            host.Run();
            Assert.Equal(2, host.Renderer.LastWorldRenderers);
        }
        // The line must name both the state and the rig with its weapon.
        Assert.Single(world.Log.Lines, l => l.Contains("'dance'") && l.Contains("Elf.Bow"));
    }
}
