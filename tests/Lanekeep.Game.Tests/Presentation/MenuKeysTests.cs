/*
 * Loads the real main menu on a headless host and checks which panel each press of Esc closes.
 * OpenMenu prepares saved progress and services and returns a Menu holding the three panels; its
 * Esc method sends one key press, and its Open property sums up the visible panels as text for the
 * assertions.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Features.Comfort;
using Lanekeep.Game.Features.Hud;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Game.Tests.Presentation;

/// <summary>Esc in the main menu, as a player past the tutorial meets it.</summary>
public class MenuKeysTests
{
    private sealed record Menu(HeadlessHost Host, SettingsPanel Settings, ComfortPanel Comfort, KeysPanel Keys)
    {
        public void Esc()
        {
            // Press and release both come before the frame, so a single frame sees one complete
            // key stroke and the key is not held into the next.
            Host.World.Keyboard.Press(Key.Escape);
            Host.World.Keyboard.Release(Key.Escape);
            Host.RunFrames(1);
        }

        /// <summary>
        /// Names come in a fixed order, Settings first, whatever order the panels were opened in,
        /// so the expected strings can be compared directly.
        /// </summary>
        public string Open => string.Join(" ", new[] { ("Settings", Settings.Panel), ("Comfort", Comfort.Panel), ("Keys", Keys.Panel) }
            .Where(p => p.Item2!.ActiveSelf).Select(p => p.Item1));
    }

    private static Menu OpenMenu()
    {
        var host = new HeadlessHost(new World());
        host.World.Services.Set<IAnalytics>(new LocalAnalytics());
        host.World.Services.Set(new PlayerSettings());
        // Progress is seeded before the scene loads, so the menu is built for a player past the
        // tutorial.
        PreferenceSeed.Apply(host.World.Prefs, PreferenceSeed.Progress(1, 0));
        GameScenes.Register(host.World);
        host.World.Scenes.LoadNow(GameScenes.MainMenu);
        host.RunFrames(2);
        var scene = host.World.ActiveScene;
        return new Menu(host, scene.Find("SettingsPanel")!.GetComponent<SettingsPanel>()!,
            scene.Find("ComfortPanel")!.GetComponent<ComfortPanel>()!, scene.Find("KeysPanel")!.GetComponent<KeysPanel>()!);
    }

    [Theory]
    [InlineData("Comfort", "Settings Comfort", "Settings", "")]
    [InlineData("Keys", "Settings Keys", "Settings", "")]
    [InlineData("", "Settings", "", "")]
    public void Esc_closes_the_open_panel_on_top_one_per_press(string over, string opened, string afterOne, string afterTwo)
    {
        var m = OpenMenu();
        m.Settings.Open();
        if (over == "Comfort") m.Comfort.Open();
        if (over == "Keys") m.Keys.Open();
        // Lets the opened panels settle for a frame before their state is read and Esc is pressed.
        m.Host.RunFrames(1);
        Assert.Equal(opened, m.Open);

        // With Comfort over Settings, the first press leaves "Settings" and the second leaves
        // nothing; with Settings alone, the first press already empties the list.
        m.Esc();
        Assert.Equal(afterOne, m.Open);
        m.Esc();
        Assert.Equal(afterTwo, m.Open);
        m.Esc(); // nothing left to close
        Assert.Equal("", m.Open);
        Assert.Equal(GameScenes.MainMenu, m.Host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void While_the_keys_panel_waits_for_a_key_esc_is_that_key_and_the_panel_stays()
    {
        var m = OpenMenu();
        m.Settings.Open();
        m.Keys.Open();
        m.Keys.Listen(BattleKeyAction.Speed);
        m.Host.RunFrames(1);

        // This press is taken as the answer to Listen: Escape becomes the Speed key, listening
        // ends and both panels stay open.
        m.Esc();
        Assert.Equal("Settings Keys", m.Open);
        Assert.Null(m.Keys.Listening);
        Assert.Equal(Key.Escape, BattleKeyBindings.Of(m.Host.World)[BattleKeyAction.Speed]);

        // Listening is over, so Esc closes the top panel again, even though it is now bound to
        // Speed as well.
        m.Esc();
        Assert.Equal("Settings", m.Open);
    }
}
