/*
 * Pins the mapping between world units and the 1280 by 720 reference screen, in both directions,
 * and checks that the scenes' own layout figures agree with it.
 */
using System.Numerics;
using Lanekeep.Desktop.Display;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Scenes.Gallery;

namespace Lanekeep.Desktop.Tests.Display;

public class WorldViewTests
{
    [Fact]
    public void The_lane_from_minus_10_to_10_spans_the_screen()
    {
        Assert.Equal(0f, WorldView.ToReference(new Vector2(-10, 0)).X, 3);
        Assert.Equal(1280f, WorldView.ToReference(new Vector2(10, 0)).X, 3);
        // 1280 pixels over 20 units of lane.
        Assert.Equal(64f, WorldView.PixelsPerUnit);
    }

    [Fact]
    public void The_ground_line_sits_38_percent_up_and_y_points_up()
    {
        // 273.6 pixels above the bottom edge, since y grows upwards in reference space too.
        Assert.Equal(720f * 0.38f, WorldView.ToReference(Vector2.Zero).Y, 3);
        Assert.True(WorldView.ToReference(new Vector2(0, 1)).Y > WorldView.ToReference(Vector2.Zero).Y);
        // 720 pixels at 64 to the unit.
        Assert.Equal(11.25f, WorldView.Top - WorldView.Bottom, 3);
    }

    [Fact]
    public void Towers_at_plus_and_minus_7_8_stand_inside_the_view()
    {
        foreach (float x in new[] { -7.8f, 7.8f })
        {
            var p = WorldView.ToReference(new Vector2(x, 0));
            Assert.InRange(p.X, 0f, 1280f);
        }
        // ToWorld must undo ToReference, here for a point off the ground line.
        var back = WorldView.ToWorld(WorldView.ToReference(new Vector2(-7.8f, 2.5f)));
        Assert.Equal(-7.8f, back.X, 4);
        Assert.Equal(2.5f, back.Y, 4);
    }

    [Fact]
    public void The_scenes_lay_out_the_lane_on_the_view_the_camera_shows()
    {
        // Backdrop and GalleryScene are compared with WorldView because a mismatch would shift
        // scenery and layout against what the camera shows. The points tried are two opposite
        // corners and one between them.
        Assert.Equal(new Vector2(2 * WorldView.HalfWidth, WorldView.Top - WorldView.Bottom), Backdrop.ViewSize);
        Assert.Equal((WorldView.Top + WorldView.Bottom) / 2, Backdrop.ViewCenterY, 4);
        foreach (var reference in new[] { Vector2.Zero, new Vector2(640, 52), new Vector2(1280, 720) })
        {
            var world = GalleryScene.WorldAt(reference.X, reference.Y);
            Assert.Equal(WorldView.ToWorld(reference), new Vector2(world.X, world.Y));
        }
    }
}
