/*
 * Checks how UIHPBarTower answers the hit events of the two towers: it subtracts the raised number
 * from the health, moves the bar, shakes the picture and brings on the win or the loss when health
 * runs out. The tests drive it only through EventList, where a positive number is damage and a
 * negative one heals. BattleFixture.Create must come first, as it supplies the towers and the
 * world whose clock the shakes run on.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Battle;

public class UIHPBarTowerTests
{
    [Fact]
    public void A_strike_lowers_health_and_bar_and_shakes_the_picture()
    {
        var f = BattleFixture.Create(evilTowerHP: 100);

        EventList.EvilTowerHPBar.Raise(30);

        Assert.Equal(70, f.EvilTower.HP);
        Assert.Equal(0.7f, f.EvilTower.CanvasHPBar!.GetComponent<Slider>()!.Value, 5);
        Assert.True(f.World.Tweens.IsTweening(f.EvilTower.Entity));
        // The label still reads 100 after the hit, while the slider holds the fraction 70 / 100 =
        // 0.7.
        Assert.Equal("100", f.EvilTower.GetComponent<TextLabel>()!.Text);
        Assert.Equal(1000, f.PlayerTower.HP);

        f.Advance(2.1);
        Assert.Equal(Vector3.One, f.EvilTower.Entity.LocalScale);
    }

    /// <summary>
    /// With a heal of 100, 1000 - 50 + 100 would be 1050 and is capped at 1000, while 1000 - 500 +
    /// 100 = 600 stays below the cap.
    /// </summary>
    [Theory]
    [InlineData(50, 1000)]
    [InlineData(0, 1000)]
    [InlineData(500, 600)]
    public void Heals_never_rise_above_the_starting_health(int damageFirst, int expected)
    {
        var f = BattleFixture.Create(playerTowerHP: 1000);
        EventList.PlayerTowerHPBar.Raise(damageFirst);

        EventList.PlayerTowerHPBar.Raise(-100);

        Assert.Equal(expected, f.PlayerTower.HP);
    }

    /// <summary>
    /// A hit of 100 leaves 0 and ends the battle at once, then twice more, so 3 ends. A hit of 99
    /// leaves 1, then -98 and -197, so 2 ends.
    /// </summary>
    [Theory]
    [InlineData(UIHPBarTower.Tower.Evil, 100, false)]
    [InlineData(UIHPBarTower.Tower.Evil, 99, true)]
    [InlineData(UIHPBarTower.Tower.Player, 100, false)]
    [InlineData(UIHPBarTower.Tower.Player, 99, true)]
    public void Health_of_exactly_zero_ends_the_battle_and_every_later_hit_ends_it_again(UIHPBarTower.Tower side, int damage, bool survives)
    {
        var f = BattleFixture.Create(playerTowerHP: 100, evilTowerHP: 100);
        var end = side == UIHPBarTower.Tower.Evil ? EventList.WinEvent : EventList.LoseEvent;
        var towerHit = side == UIHPBarTower.Tower.Evil ? EventList.EvilTowerHPBar : EventList.PlayerTowerHPBar;
        int ends = 0;
        end.Add(null, () => ends++);

        towerHit.Raise(damage);
        Assert.Equal(survives ? 0 : 1, ends);

        towerHit.Raise(damage);
        towerHit.Raise(damage);
        Assert.Equal(survives ? 2 : 3, ends);
        Assert.True((side == UIHPBarTower.Tower.Evil ? f.WinPanel : f.LosePanel).ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0.0)]
    [InlineData(10, 0.1)]
    [InlineData(150, 0.4)]
    public void Hits_shake_the_picture_about_its_rest_size_and_it_settles_there(int hits, double secondsApart)
    {
        // Large enough that 150 hits of 1 cannot end the battle.
        var f = BattleFixture.Create(evilTowerHP: 100_000);
        var picture = f.EvilTower.Entity;
        var rest = Vector3.One;

        void WatchFor(double seconds)
        {
            long until = f.World.Clock.FrameMicros + GameClock.ToMicros(seconds);
            while (f.World.Clock.FrameMicros < until)
            {
                f.Frame();
                var scale = picture.LocalScale;
                // Never mirrored, never far from its size.
                Assert.True(scale.X > 0 && scale.Y > 0 && scale.Z > 0, $"mirrored at {f.World.Time:0.00} s: {scale}");
                float size = scale.Length() / rest.Length();
                Assert.InRange(size, 0.5f, 2f);
            }
        }

        for (int i = 0; i < hits; i++)
        {
            EventList.EvilTowerHPBar.Raise(1);
            // No gap follows the last hit; the 2 s watch after the loop covers it.
            if (i < hits - 1) WatchFor(secondsApart);
        }
        WatchFor(2);

        Assert.Equal(rest, picture.LocalScale);
        Assert.False(f.World.Tweens.IsTweening(picture));
    }
}
