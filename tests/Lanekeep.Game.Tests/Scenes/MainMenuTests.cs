/*
 * Loads the main menu in a headless host, with an analytics service set before the scenes are
 * registered, and checks the text and anchor of its version label.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Scenes;

public class MainMenuTests
{
    [Fact]
    public void The_main_menu_shows_the_game_version_in_its_bottom_left_corner()
    {
        BattleFixture.ResetClassWide();
        var host = new HeadlessHost(new World());
        host.World.Services.Set<IAnalytics>(new LocalAnalytics(host.World.Log));
        GameScenes.Register(host.World);
        var menu = host.World.Scenes.LoadNow(GameScenes.MainMenu);
        host.RunFrames(1);

        var label = menu.Find("Version");
        Assert.NotNull(label);
        Assert.Equal("v" + GameVersion.Current, label!.GetComponent<TextLabel>()!.Text);
        var rect = label.GetComponent<UiRect>()!;
        // Zero on both axes is the bottom left corner; the label's offset from it is left free.
        Assert.Equal(System.Numerics.Vector2.Zero, rect.AnchorMin);
    }
}
