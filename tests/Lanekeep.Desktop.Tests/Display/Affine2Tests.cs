/*
 * Pins the conventions of Affine2 with small worked points: the order in which maps combine, the
 * direction of rotation, and how an entity's 3D world matrix becomes a 2D map.
 */
using System.Numerics;
using Lanekeep.Desktop.Display;
using Lanekeep.Engine.Core;

namespace Lanekeep.Desktop.Tests.Display;

public class Affine2Tests
{
    [Fact]
    public void Then_applies_the_first_map_before_the_second()
    {
        var a = Affine2.Translation(new Vector2(1, 0));
        var b = Affine2.Scaling(2, 3);
        // (1,1) moves to (2,1) and scales to (4,3); the other way round it scales to (2,3) and
        // moves to (3,3).
        Assert.Equal(new Vector2(4, 3), a.Then(b).Apply(new Vector2(1, 1)));
        Assert.Equal(new Vector2(3, 3), b.Then(a).Apply(new Vector2(1, 1)));
    }

    [Fact]
    public void Rotation_turns_counter_clockwise_with_y_up()
    {
        var p = Affine2.Rotation(MathF.PI / 2).Apply(new Vector2(1, 0));
        Assert.Equal(0f, p.X, 5);
        Assert.Equal(1f, p.Y, 5);
    }

    [Fact]
    public void An_entity_turned_about_the_vertical_axis_maps_its_right_to_the_left()
    {
        var e = new Entity { LocalPosition = new Vector3(2, 1, 0), LocalEulerAngles = new Vector3(0, 180, 0) };
        var m = Affine2.FromMatrix(e.WorldMatrix);
        Assert.True(e.IsMirrored);
        // The half turn negates x, so 1 becomes -1 and the position adds 2, giving 1; y is only
        // moved, from 0.5 to 1.5. The flipped axis makes the determinant negative.
        var p = m.Apply(new Vector2(1, 0.5f));
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(1.5f, p.Y, 4);
        Assert.True(m.Determinant < 0);
    }

    [Fact]
    public void The_world_matrix_of_a_child_carries_its_parents_move_and_scale()
    {
        var parent = new Entity { LocalPosition = new Vector3(3, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        var child = new Entity { LocalPosition = new Vector3(1, 1, 0) };
        parent.AddChild(child);
        // The child's origin at (1,1) is doubled by the parent's scale to (2,2), then moved by 3
        // to (5,2).
        Assert.Equal(new Vector2(5, 2), Affine2.FromMatrix(child.WorldMatrix).Apply(Vector2.Zero));
    }
}
