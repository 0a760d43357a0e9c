/*
 * Checks the two directions of screen placement in the UI system: ScreenPivotOf and ScreenBoxOf
 * turn a widget's anchor, offset and parent scales into screen coordinates, and MovePivotTo works
 * back from a screen point to the offset. Expected values are worked out by hand on a screen of
 * 1280 by 720 with its origin at the bottom left.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Engine.Tests.Ui;

public class ScreenPlaceTests
{
    private static Entity Rect(Entity parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null, bool active = true)
    {
        var e = parent.Child(name, active);
        e.AddComponent(new UiRect().Anchor(anchor, size, pivot));
        e.LocalPosition = new Vector3(offset, 0);
        return e;
    }

    [Fact]
    public void A_widgets_screen_pivot_follows_anchors_offsets_and_parent_scale_whether_or_not_it_is_shown()
    {
        var host = Kit.Host();
        var canvas = host.World.ActiveScene.Add(new Entity("canvas"));
        canvas.AddComponent(new Canvas());
        // A row anchored at the bottom centre, 100 px up, drawn at twice its size about its pivot.
        var row = Rect(canvas, "row", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(400, 100));
        row.LocalScale = new Vector3(2, 2, 1);
        var card = Rect(row, "card", new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(40, 60), active: false);

        // The row's pivot is at (640, 100); the card's, 50 px right of the row's left edge, doubled.
        Assert.Equal(new Vector2(640 + 2 * (-200 + 50), 100), host.World.Ui.ScreenPivotOf(card));
        // The pivot lies at (340, 100) and the card's 40 by 60 doubles to 80 by 120, so half of
        // that is taken off each way: the box starts at (300, 40).
        Assert.Equal(new UiBox(640 + 2 * (-200 + 50) - 40, 100 - 60, 80, 120), host.World.Ui.ScreenBoxOf(card));
        Assert.Null(host.World.Ui.ScreenPivotOf(new Entity("loose")));
    }

    [Fact]
    public void Moving_a_pivot_to_a_screen_point_sets_the_offset_that_puts_it_there()
    {
        var host = Kit.Host();
        var canvas = host.World.ActiveScene.Add(new Entity("canvas"));
        canvas.AddComponent(new Canvas());
        // Anchored to the top right corner, the panel's pivot lies at (1280 - 100, 720 - 50) =
        // (1180, 670), which is also its middle.
        var panel = Rect(canvas, "panel", new Vector2(1, 1), new Vector2(-100, -50), new Vector2(200, 100));
        var hand = Rect(panel, "hand", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10), new Vector2(0, 1));

        Assert.True(host.World.Ui.MovePivotTo(hand, new Vector2(300, 200)));

        Assert.Equal(new Vector2(300, 200), host.World.Ui.ScreenPivotOf(hand));
        // The hand is anchored to the panel's middle, so its offset is the target less (1180,
        // 670): (-880, -470). Its top left pivot and its size play no part.
        Assert.Equal(new Vector3(300 - 1180, 200 - 670, 0), hand.LocalPosition);
        // An entity under no canvas has no screen place, and the move reports false.
        Assert.False(host.World.Ui.MovePivotTo(new Entity("loose"), Vector2.Zero));
    }
}
