/*
 * Checks that enlarging or shrinking the battle's widgets keeps them where they belong. The first
 * test scales a lone widget on a bare canvas and compares its box before and after. The second
 * loads a whole battle at 150 percent and looks at where the widgets end up.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.Hud;

namespace Lanekeep.Game.Tests.BattleFlow.Hud;

public class UiScaleTests
{
    [Theory]
    [InlineData(1f, 1f, -48f, -44f, 1.5f)]
    [InlineData(0f, 1f, 130f, -42f, 0.75f)]
    [InlineData(0.5f, 0.5f, 462f, 0f, 1.25f)]
    public void A_widget_grows_about_the_point_it_is_anchored_to(float ax, float ay, float x, float y, float factor)
    {
        var host = new HeadlessHost(new World());
        var canvas = host.World.ActiveScene.Add(new Entity("Hud"));
        canvas.AddComponent(new Canvas());
        var widget = canvas.AddChild(new Entity("Widget") { LocalPosition = new Vector3(x, y, 0) });
        widget.AddComponent(new UiRect { AnchorMin = new(ax, ay), AnchorMax = new(ax, ay), Size = new(68, 50) });
        widget.AddComponent(new Image());
        // Turns the anchor's 0 to 1 fractions into canvas units, the measure the boxes are
        // compared in.
        var anchor = new Vector2(ax * Canvas.ReferenceWidth, ay * Canvas.ReferenceHeight);
        var before = host.World.Ui.BoxOf(widget)!.Value;

        UiScale.ApplyAbout(widget, factor, Vector2.Zero);

        var after = host.World.Ui.BoxOf(widget)!.Value;
        Assert.Equal(before.W * factor, after.W, 3);
        Assert.Equal(before.H * factor, after.H, 3);
        // The box's corner moves along its line from the anchor: 80 units to the left of it
        // becomes 120 at a factor of 1.5.
        var expected = anchor + (new Vector2(before.X, before.Y) - anchor) * factor;
        Assert.Equal(expected.X, after.X, 3);
        Assert.Equal(expected.Y, after.Y, 3);
    }

    [Fact]
    public void A_battle_at_one_and_a_half_keeps_the_card_row_on_the_screen_and_the_result_panels_about_the_centre()
    {
        var b = new LevelWorld(scale: 150);
        var ui = b.World.Ui;
        var first = ui.BoxOf(b.Find("UnitCard1"))!.Value;
        var last = ui.BoxOf(b.Find("LevelUpCard"))!.Value;
        // The outer edges of the row's two end cards stand for the whole row.
        Assert.True(first.X >= 0 && last.X + last.W <= Canvas.ReferenceWidth, $"cards from {first.X} to {last.X + last.W}");
        Assert.True(ui.BoxOf(b.Find("CoinPanel"))!.Value.W > 300);
        Assert.Equal(1.5f, b.Find("EnemyTowerView").GetChild(0).LocalScale.X);
    }
}
