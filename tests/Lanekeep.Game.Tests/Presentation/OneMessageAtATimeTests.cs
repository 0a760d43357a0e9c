/*
 * Checks that the main menu shows one message at a time: the quartermaster, then the reward note,
 * and neither during a lesson. The Menu helper loads the menu with a chosen tutorial stage and
 * level 1 completed, then lets time pass so that panels due to appear have done so.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Presentation;

public class OneMessageAtATimeTests
{
    private static (HeadlessHost Host, Scene Menu) Menu(int stage)
    {
        BattleFixture.ResetClassWide();
        var host = new HeadlessHost(new World());
        host.World.Services.Set<IAnalytics>(new LocalAnalytics(host.World.Log));
        // The stage is stored before the scene loads; it is the only thing that differs between
        // the two tests.
        host.World.Prefs.SetInt(PreferenceKeys.TutorialStage, stage);
        host.World.Prefs.SetInt(PreferenceKeys.LevelComplete(1), 1);
        GameScenes.Register(host.World);
        var menu = host.World.Scenes.LoadNow(GameScenes.MainMenu);
        host.Advance(1.5);
        return (host, menu);
    }

    /// <summary>
    /// Looks among all entities, hidden ones included, and First throws if the name is absent, so a
    /// misspelt panel cannot pass as hidden.
    /// </summary>
    private static bool Shown(Scene s, string name) => s.AllEntities().First(e => e.Name == name).ActiveInHierarchy;

    [Fact]
    public void The_quartermaster_speaks_first_and_the_reward_note_after_he_is_closed()
    {
        var (host, menu) = Menu(TutorialStages.Finished);
        Assert.True(Shown(menu, "Quartermaster"));
        Assert.False(Shown(menu, "RewardPanel"));

        // The parent's name is checked too, because "Close" alone need not single out this button.
        var close = menu.AllEntities().First(e => e.Name == "Close" && e.Parent?.Name == "Quartermaster");
        // Taps the middle of the button's laid-out box, so the press takes the same route as a
        // player's.
        host.World.Ui.Tap(host.World.Ui.BoxOf(close)!.Value.Center);
        host.Advance(0.5);
        Assert.False(Shown(menu, "Quartermaster"));
        Assert.True(Shown(menu, "RewardPanel"));
    }

    [Fact]
    public void While_a_lesson_shows_neither_panel_does()
    {
        var (_, menu) = Menu(TutorialStages.BattleWon);
        Assert.False(Shown(menu, "Quartermaster"));
        Assert.False(Shown(menu, "RewardPanel"));
    }
}
