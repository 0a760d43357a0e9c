/*
 * Tests what the comfort options do in the game: the key bindings, the panel that changes them,
 * and the panel for palette, calm screen and scale. Bindings start from the game's own keys with
 * the player's changes laid over them, and taking a key that is in use swaps the two actions, so
 * no action is left without one. The panels work on the PlayerSettings registered in the world's
 * services, so the tests register it before a panel is used. The last test carries the choices
 * into a real battle.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.Comfort;
using Lanekeep.Game.Features.Hud;
using Lanekeep.Game.Presentation;

namespace Lanekeep.Game.Tests.Features.Comfort;

public class ComfortSettingsTests
{
    [Fact]
    public void A_key_taken_from_another_action_gives_it_the_old_key_in_exchange()
    {
        // By default D1 belongs to UnitCard1 and D2 to UnitCard2. Giving D2 to the first card
        // hands D1 to the second, and ActionOf shows that the reverse lookup follows.
        var b = new BattleKeyBindings(new Dictionary<BattleKeyAction, Key> { [BattleKeyAction.UnitCard1] = Key.D2 });
        Assert.Equal(Key.D2, b[BattleKeyAction.UnitCard1]);
        Assert.Equal(Key.D1, b[BattleKeyAction.UnitCard2]);
        Assert.Equal(BattleKeyAction.UnitCard2, b.ActionOf(Key.D1));
    }

    [Fact]
    public void Reserved_keys_and_unknown_actions_from_the_file_are_left_out_with_a_line()
    {
        // SetKey stores these names without judging them; Bindings does the checking. Q is
        // reserved and Dance is no action, which makes the two log lines, while U for LevelUp is
        // accepted.
        var s = new PlayerSettings().Comforts();
        s.SetKey("UnitCard1", "Q");
        s.SetKey("Dance", "D");
        s.SetKey("LevelUp", "U");
        var log = new DebugLog();
        var b = ComfortSettings.Bindings(s, log);
        Assert.Equal(Key.D1, b[BattleKeyAction.UnitCard1]);
        Assert.Equal(Key.U, b[BattleKeyAction.LevelUp]);
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void The_keys_panel_trades_keys_and_stores_only_what_differs_from_the_games_own()
    {
        var world = new World();
        var settings = new PlayerSettings();
        world.Services.Set(settings);
        var panel = world.ActiveScene.Add(new Entity("Keys")).AddComponent(new KeysPanel());

        // Speed's own key is Tab and UnitCard1's is D1. Binding D1 to Speed passes Tab to
        // UnitCard1, so two actions now differ from the defaults and both are stored.
        panel.Bind(BattleKeyAction.Speed, Key.D1);
        var b = BattleKeyBindings.Of(world);
        Assert.Equal((Key.D1, Key.Tab), (b[BattleKeyAction.Speed], b[BattleKeyAction.UnitCard1]));
        Assert.Equal(new Dictionary<string, string> { ["Speed"] = "D1", ["UnitCard1"] = "Tab" }, settings.Comforts().Keys);

        // Taking Tab back reverses the swap. Both actions are on their own keys again, so their
        // entries are removed rather than stored as defaults.
        panel.Bind(BattleKeyAction.Speed, Key.Tab);
        Assert.Empty(settings.Comforts().Keys);
    }

    [Fact]
    public void A_key_pressed_while_the_panel_listens_is_bound_and_q_is_refused()
    {
        var host = new HeadlessHost(new World());
        var settings = new PlayerSettings();
        host.World.Services.Set(settings);
        var panel = host.World.ActiveScene.Add(new Entity("Keys")).AddComponent(new KeysPanel());
        host.RunFrames(1);
        panel.Listen(BattleKeyAction.LevelUp);
        // A refused key does not end the listening, so the player can press another one straight
        // away; the U below is then bound without a second call to Listen.
        host.World.Keyboard.Press(Key.Q);
        host.RunFrames(1);
        Assert.Equal(BattleKeyAction.LevelUp, panel.Listening);
        host.World.Keyboard.Press(Key.U);
        host.RunFrames(1);
        Assert.Null(panel.Listening);
        Assert.Equal(Key.U, BattleKeyBindings.Of(host.World)[BattleKeyAction.LevelUp]);
    }

    [Fact]
    public void The_comfort_panel_puts_its_choices_into_the_game_and_a_battle_wears_them()
    {
        // The choices are made in the set-up callback, through the panel's own methods, and then
        // read back from the battle's world and its views.
        var b = new BattleFlow.Hud.LevelWorld(setUp: w =>
        {
            var settings = new PlayerSettings();
            w.Services.Set(settings);
            var panel = w.ActiveScene.Add(new Entity("Comfort")).AddComponent(new ComfortPanel());
            panel.TogglePalette();
            panel.ToggleCalm();
            panel.ScaleUp();
        });
        Assert.True(CalmScreen.IsOn(b.World));
        // One step up adds 5 to the default scale of 100.
        Assert.Equal(105, b.World.Services.Get<UiScale>()!.Percent);
        var enemyBar = b.Find("EnemyTowerView").GetChild(0).GetComponent<Slider>()!;
        Assert.Equal(SidePalette.ColourBlindSafe.Enemy, enemyBar.FillColor);
    }
}
