/*
 * Checks the overlay that shows a unit's health: a bar held above the unit and a number that pops
 * up on each change. HPBarUpdate is given the new health, not the damage, and works out the change
 * itself, so the order of reports decides the text and colour. Most tests start from
 * UnitWithOverlay, while the digits of PopUpNumbers are checked without a battle.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Battle;

public class MobVisualEffectsTests
{
    private static readonly ColorRgba Red = new(1, 0, 0, 1);
    private static readonly ColorRgba Green = new(0, 1, 0, 1);

    private static (BattleFixture f, MobVisualEffects overlay) UnitWithOverlay(float health)
    {
        var f = BattleFixture.Create();
        var unit = f.Spawn(0, BattleTags.Player, health: health, overlay: true, collider: false, setup: BattleFixture.Standing);
        return (f, unit.GetComponent<MobVisualEffects>()!);
    }

    private static TextLabel Label(MobVisualEffects overlay) => overlay._mobDamage!.GetComponent<TextLabel>()!;

    [Fact]
    public void Overlay_is_made_under_the_unit_and_keeps_its_bar_two_units_above()
    {
        var (f, overlay) = UnitWithOverlay(100);
        // The overlay copy is the unit's last child; its first child carries the bar and its
        // second the number, so that order matters.
        var copy = overlay.Entity.GetChild(overlay.Entity.ChildCount - 1);

        Assert.True(copy.GetComponent<Canvas>()!.DrawnByWorldCamera);
        Assert.Same(copy.GetChild(0).GetComponent<Slider>(), overlay._mobHPBar);
        Assert.Same(copy.GetChild(1), overlay._mobDamage);
        Assert.Equal(new Vector3(2, 2, 2), overlay._mobHPBar!.Entity.LocalScale);
        Assert.Equal(100f, overlay._startMobHP);

        f.Frame();
        Assert.Equal(overlay.Position + new Vector3(0, 2, 0), overlay._mobHPBar.Entity.Position);
    }

    /// <summary>
    /// Reports of 50 then 53 give a green 3. A drop of 0.5 moves the bar but leaves the earlier 10
    /// on the label. After a report of 0 the change is measured from the starting health, so 20
    /// reads as a red 80. Health of -10 empties the bar, yet the number counts the full 90 + 10.
    /// </summary>
    [Theory]
    [InlineData(new[] { 90f }, 0.9f, "10", true)]
    [InlineData(new[] { 50f, 53f }, 0.53f, "3", false)]
    [InlineData(new[] { 90f, 89.5f }, 0.895f, "10", true)]
    [InlineData(new[] { 0f, 20f }, 0.2f, "80", true)]
    [InlineData(new[] { 90f, -10f }, 0f, "100", true)]
    public void Each_report_shows_the_change_from_the_health_last_shown(float[] reports, float bar, string text, bool red)
    {
        var (f, overlay) = UnitWithOverlay(100);

        foreach (var hp in reports) overlay.HPBarUpdate(hp);

        Assert.Equal(bar, overlay._mobHPBar!.Value, 5);
        Assert.Equal(text, Label(overlay).Text);
        Assert.Equal(red ? Red : Green, Label(overlay).Color);
        // _damagePoints holds the last reported health, unclamped, not an amount of damage.
        Assert.Equal(reports[^1], overlay._damagePoints);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(1023, "1023")]
    [InlineData(1024, "1024")]
    [InlineData(123456, "123456")]
    [InlineData(-5, "-5")]
    public void A_pop_up_number_reads_as_its_digits_however_often_it_is_shown(int number, string text)
    {
        Assert.Equal(text, PopUpNumbers.Text(number));
        Assert.Equal(text, PopUpNumbers.Text(number));
    }

    [Fact]
    public void The_number_pops_up_from_the_unit_and_rises_two_units()
    {
        var (f, overlay) = UnitWithOverlay(100);
        overlay.HPBarUpdate(90);
        var number = overlay._mobDamage!;
        Assert.Equal(overlay.Position, number.Position);

        // The number is at full size by 0.12 seconds, has risen two units by 1.12 and has shrunk
        // to nothing by 1.22.
        f.Advance(0.12);
        Assert.Equal(Vector3.One, number.LocalScale);
        f.Advance(1.0);
        Assert.Equal(overlay.Position.Y + 2, number.Position.Y, 4);
        f.Advance(0.1);
        Assert.Equal(Vector3.Zero, number.LocalScale);
    }
}
