/*
 * Checks how PopupSpreader moves overlapping pop-up numbers apart in the draw list without
 * touching the entities. The tests put labels of 90 by 40 on a world canvas, build the draw list,
 * pass it through Spread, and compare the boxes that come back or the lift LiftOf reports. A
 * spreader carries its lifts from one Spread to the next, so the order of adding labels and
 * spreading is part of what is tested.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Engine.Tests.Ui;

public class PopupSpreaderTests
{
    private static (HeadlessHost Host, Entity Canvas) WorldCanvas()
    {
        var host = Kit.Host();
        var canvas = host.World.ActiveScene.Add(new Entity("Overlay"));
        canvas.AddComponent(new Canvas { Mode = CanvasMode.World });
        return (host, canvas);
    }

    /// <summary>
    /// KeepApart marks the label as a pop-up; with apart false the spreader has to leave its box as
    /// laid out.
    /// </summary>
    private static Entity Number(Entity canvas, string name, float x, bool apart = true)
    {
        var e = canvas.AddChild(new Entity(name) { LocalPosition = new Vector3(x, 2, 0) });
        e.AddComponent(new UiRect { Size = new Vector2(90, 40) });
        e.AddComponent(new TextLabel { Text = "12", KeepApart = apart });
        return e;
    }

    private static UiBox BoxOf(IReadOnlyList<UiDrawItem> items, Entity e) => items.First(i => i.Entity == e).Box;

    private static bool Overlap(UiBox a, UiBox b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    [Fact]
    public void Numbers_on_one_spot_are_drawn_apart_and_the_first_stays_where_it_was()
    {
        var (host, canvas) = WorldCanvas();
        var spreader = new PopupSpreader();
        var first = Number(canvas, "first", 0);
        // Spread once with the first number alone, so that it already holds its place when the
        // other two arrive.
        spreader.Spread(host.World.Ui.BuildDrawList());
        var second = Number(canvas, "second", 0.2f);
        var third = Number(canvas, "third", 0.1f);
        var drawn = spreader.Spread(host.World.Ui.BuildDrawList());

        Assert.Equal(0f, spreader.LiftOf(first));
        Assert.False(Overlap(BoxOf(drawn, first), BoxOf(drawn, second)));
        Assert.False(Overlap(BoxOf(drawn, second), BoxOf(drawn, third)));
        Assert.False(Overlap(BoxOf(drawn, first), BoxOf(drawn, third)));
        Assert.Equal(2f, first.Position.Y); // only the drawing moved
    }

    [Fact]
    public void A_lifted_number_keeps_its_lift_while_it_shows_and_loses_it_when_it_goes()
    {
        var (host, canvas) = WorldCanvas();
        var spreader = new PopupSpreader();
        var first = Number(canvas, "first", 0);
        var second = Number(canvas, "second", 0);
        spreader.Spread(host.World.Ui.BuildDrawList());
        float lift = spreader.LiftOf(second);
        Assert.True(lift > 0);

        first.LocalScale = Vector3.Zero; // the first one's pop-up is over
        spreader.Spread(host.World.Ui.BuildDrawList());
        // The lift stays although the place below is free again; dropping it would make a number
        // jump while it is being read.
        Assert.Equal(lift, spreader.LiftOf(second));

        second.LocalScale = Vector3.Zero;
        // This pass, made while the number has zero scale, is what lets the spreader forget its
        // lift before it shows again.
        spreader.Spread(host.World.Ui.BuildDrawList());
        second.LocalScale = Vector3.One;
        spreader.Spread(host.World.Ui.BuildDrawList());
        Assert.Equal(0f, spreader.LiftOf(second));
    }

    [Fact]
    public void Labels_not_marked_as_pop_ups_are_left_alone()
    {
        var (host, canvas) = WorldCanvas();
        var a = Number(canvas, "a", 0, apart: false);
        var b = Number(canvas, "b", 0, apart: false);
        var items = host.World.Ui.BuildDrawList();
        var before = BoxOf(items, b);
        Assert.Equal(before, BoxOf(new PopupSpreader().Spread(items), b));
        // Both labels still share one box, so they were left alone despite a full overlap.
        Assert.Equal(BoxOf(items, a), before);
    }
}
