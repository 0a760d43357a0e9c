/*
 * Checks the calm-screen setting and the matrix used to draw a picture without its shake, where
 * the shake is a change of the picture's own scale.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Engine.Tests.Rendering;

public class CalmScreenTests
{
    [Fact]
    public void A_picture_at_rest_keeps_its_place_and_turn_but_not_its_shake()
    {
        var parent = new Entity("tower") { LocalPosition = new Vector3(7.8f, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        var picture = parent.AddChild(new Entity("picture") { LocalPosition = new Vector3(0, 1, 0) });
        picture.LocalRotation = Euler.FromDegrees(new Vector3(0, 180, 0));
        var still = picture.WorldMatrix;

        picture.LocalScale = new Vector3(1.7f, 0.4f, 1); // mid-shake

        // Proves that the new scale does alter the matrix; otherwise the comparison below would
        // show nothing.
        Assert.NotEqual(still, picture.WorldMatrix);
        var rest = DrawnAtRest.RestMatrix(picture);
        // Walks the 4 by 4 matrix cell by cell, so i = 6 is row 1, column 2, and allows for float
        // rounding at five decimals.
        for (int i = 0; i < 16; i++) Assert.Equal(still[i / 4, i % 4], rest[i / 4, i % 4], 5);
    }

    [Fact]
    public void The_screen_is_calm_only_when_the_player_asked()
    {
        var world = new World();
        // A world without the CalmScreen service counts as off.
        Assert.False(CalmScreen.IsOn(world));
        world.Services.Set(new CalmScreen { On = true });
        Assert.True(CalmScreen.IsOn(world));
    }
}
