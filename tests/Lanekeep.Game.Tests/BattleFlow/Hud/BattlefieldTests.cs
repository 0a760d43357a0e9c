/*
 * Checks what the battle screen tells the player: wave timing, tower health, coin shortfall,
 * locked cards and the two sides' health bars. The schedule and text tests call pure calculations
 * on a made-up level from Level. The others run a LevelWorld, change coins, tower level or events
 * directly, and advance some frames before reading the widgets.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Features.Hud;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tests.BattleFlow.Hud;

public class BattlefieldTests
{
    /// <summary>
    /// Turns each pair into a wave of Count identical enemies; a count of 0 gives a wave with an
    /// empty list.
    /// </summary>
    private static LevelData Level(params (float Interval, int Count)[] waves) => new(
        "test.json", 1, "Test", 100, 100, 1, 1f, "meadow",
        waves.Select(w => new WaveData(w.Interval, Enumerable.Repeat("EvilGrunt", w.Count).ToList())).ToList());

    [Fact]
    public void Waves_start_after_the_opening_wait_and_every_enemy_before_them_with_its_interval()
    {
        // 7 s; wave 1: 3 enemies 2 s apart; wave 2 empty; wave 3: 2 enemies 0.25 s (3 ticks) apart.
        var s = WaveSchedule.Of(Level((2f, 3), (5f, 0), (0.25f, 2), (1f, 1), (1f, 1)), tutorial: false);
        // Each start is the one before plus count times interval: 7 + 3 × 2 = 13, the empty wave
        // adds 0, then 2 × 0.3 = 0.6 gives 13.6 and 1 × 1 gives 14.6. An interval of 0.25 s counts
        // as 0.3 because it is rounded up to whole ticks of 0.1 s. End equals the last start, so
        // the last wave's own enemy adds nothing.
        Assert.Equal(new[] { 7.0, 13.0, 13.0, 13.6, 14.6 }, s.Starts.Select(t => Math.Round(t, 6)));
        Assert.Equal(14.6, Math.Round(s.End, 6));
        Assert.Equal(1.0, WaveSchedule.Of(Level((1f, 1), (1f, 1), (1f, 1), (1f, 1), (1f, 1)), tutorial: true).Starts[0]);
    }

    [Theory]
    [InlineData(0.0, "Wave 1/5 in 7 s")]
    [InlineData(6.2, "Wave 1/5 in 1 s")]
    [InlineData(7.0, "Wave 1/5 · next in 6 s")]
    [InlineData(13.5, "Wave 3/5 · next in 1 s")]
    [InlineData(15.0, "Wave 5/5 · last wave")]
    public void The_wave_counter_names_the_wave_and_the_wait_for_the_next(double seconds, string text)
    {
        // Waits are rounded up to whole seconds: at 6.2 s, 0.8 s is left and reads 1. Waves 2 and
        // 3 both start at 13 s, so at 13.5 s the counter is already on wave 3. From 14.6 s there
        // is no next wave to count to.
        var s = WaveSchedule.Of(Level((2f, 3), (5f, 0), (0.25f, 2), (1f, 1), (1f, 1)), tutorial: false);
        Assert.Equal(text, WaveCounter.TextAt(s, seconds));
    }

    [Theory]
    [InlineData(730, 1000f, "730 / 1000")]
    [InlineData(-40, 1000f, "0 / 1000")]
    [InlineData(2_000_000_000, 2e9f, "2000000000 / 2000000000")]
    public void The_tower_health_reads_what_is_left_of_the_start(int health, float start, string text) =>
        Assert.Equal(text, TowerHealthNumber.Text(health, start));

    [Fact]
    public void The_wave_counter_stands_still_while_the_battle_is_paused()
    {
        var b = new LevelWorld();
        var counter = b.Find("Waves").GetComponent<WaveCounter>()!;
        var waves = b.World.FindComponent<AIEvilSpawner>()!;
        EventList.PauseGame.Raise();
        // The waves finish the tick they were in when the pause came, and then hold: so does the counter.
        b.Host.Advance(1);
        double held = counter.Elapsed;
        // The waves run ten ticks a second, so the held time must be a whole number of ticks.
        Assert.Equal(waves.TicksDone / 10.0, held);
        b.Host.Advance(3);
        Assert.Equal(held, counter.Elapsed);
        EventList.PauseGame.Raise();
        b.Host.Advance(1);
        Assert.True(counter.Elapsed > held + 0.9);
        // Always within the tick the waves are in.
        Assert.Equal(waves.TicksDone, (int)Math.Floor(counter.Elapsed * 10 + 1e-9));
    }

    [Fact]
    public void A_card_short_of_coins_says_how_many_it_needs()
    {
        var b = new LevelWorld(coins: 2);
        var card = b.Find("UnitCard3");
        int cost = card.GetComponent<UIPlayerParams>()!.Cost;
        // Setting coins relative to the price makes the shortfall 5 whatever the slot's unit
        // costs.
        b.World.Prefs.SetInt(PreferenceKeys.Coins, cost - 5);
        b.Host.RunFrames(1);
        var badge = card.GetChild(3).Children.First(c => c.Name == "Shortfall");
        Assert.True(badge.ActiveSelf);
        Assert.Equal("need 5", badge.GetChild(0).GetComponent<TextLabel>()!.Text);

        b.World.Prefs.SetInt(PreferenceKeys.Coins, cost);
        b.Host.RunFrames(1);
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void A_press_short_of_coins_shakes_the_coin_counter()
    {
        var b = new LevelWorld(coins: 0);
        b.Host.Advance(6);
        // Coins are cleared again after the wait for the cooldown, since income may have arrived
        // meanwhile and made the press affordable.
        b.World.Prefs.SetInt(PreferenceKeys.Coins, 0);
        b.Press(Key.D1);
        Assert.True(b.World.Tweens.IsTweening(b.Find("CoinPanel")));
    }

    [Fact]
    public void A_locked_tower_card_hides_its_cooldown_ring_until_the_tower_level_opens_it()
    {
        var b = new LevelWorld();
        var ring = b.Find("BombCard").GetChild(3).GetChild(0);
        Assert.Equal(System.Numerics.Vector3.Zero, ring.LocalScale);
        // The tower level is a static field, so setting it opens the card without playing a
        // level-up.
        CreateMob._playerLevel = 1;
        b.Host.RunFrames(2);
        Assert.Equal(System.Numerics.Vector3.One, ring.LocalScale);
    }

    [Fact]
    public void A_tower_shows_its_health_as_a_number_beside_its_bar()
    {
        var b = new LevelWorld();
        var view = b.Find("EnemyTowerView");
        var tower = view.GetChild(1).GetComponent<UIHPBarTower>()!;
        int max = (int)tower.MaxHP;
        var number = view.Children.First(c => c.Name == "HealthNumber").GetComponent<TextLabel>()!;

        EventList.EvilTowerHPBar.Raise(30);
        b.Host.RunFrames(1);
        Assert.Equal($"{max - 30} / {max}", number.Text);

        // The event carries damage, not remaining health; twice the maximum overshoots and must
        // read 0 rather than a negative number.
        EventList.EvilTowerHPBar.Raise(max * 2);
        b.Host.RunFrames(1);
        Assert.Equal($"0 / {max}", number.Text);
    }

    [Fact]
    public void The_sides_bars_differ_in_colour_and_in_the_shape_of_their_mark()
    {
        var b = new LevelWorld();
        b.Host.Advance(6);
        b.Press(Key.D1);
        // Time for the sent unit to appear and for the enemy's opening wait of 7 s to pass.
        b.Host.Advance(8);
        // The bar is reached through MobVisualEffects, so a child tagged Player without that
        // component is passed over.
        var player = b.Find("PlayerTower").Children.First(c => c.Tag == "Player" && c.GetComponent<MobVisualEffects>() is not null);
        var enemy = b.Find("EnemyTower").Children.First(c => c.Tag == "Evil");
        (ColorRgba Fill, string Mark) Bar(Entity unit)
        {
            var bar = unit.GetComponent<MobVisualEffects>()!._mobHPBar!;
            return (bar.FillColor, bar.Entity.GetChild(0).GetComponent<Image>()!.Sprite!.Asset);
        }
        Assert.Equal((SidePalette.Standard.Player, "Ui/side_player"), Bar(player));
        Assert.Equal((SidePalette.Standard.Enemy, "Ui/side_enemy"), Bar(enemy));
    }
}
