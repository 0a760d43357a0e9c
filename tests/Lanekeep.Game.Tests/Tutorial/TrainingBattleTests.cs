/*
 * Loads the training scene into a headless host and checks the tutorial as part of a whole battle:
 * step one's freeze and thaw, a battle without lessons at a later stage, the way out to the main
 * menu, and what a win writes to the preferences. Open does the shared set-up, and its order
 * matters: the class-wide state is reset first, and the stage and the analytics service are in
 * place before the scene loads. The tests then move time through the host, and stand in for a won
 * battle by raising the class-wide win event.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Game.Tutorial;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.Tutorial;

/// <summary>The tutorial battle as the game builds it.</summary>
public class TrainingBattleTests
{
    /// <summary>
    /// Runs one frame after the load, then walks the scene's entities for the first guide. The
    /// caller needs that guide even when the battle gives no lessons and its entity ends up
    /// inactive.
    /// </summary>
    private static (HeadlessHost host, TrainingCanvas guide) Open(double frameSeconds, int stage = 0)
    {
        BattleFixture.ResetClassWide();
        var host = new HeadlessHost(new World().FailOnLoggedException(), frameSeconds);
        host.World.Prefs.SetInt(Lanekeep.Game.Progress.PreferenceKeys.TutorialStage, stage);
        host.World.Services.Set<IAnalytics>(new LocalAnalytics());
        GameScenes.Register(host.World);
        host.World.Scenes.LoadNow(GameScenes.Training);
        host.RunFrames(1);
        return (host, host.World.ActiveScene.AllEntities().Select(e => e.GetComponent<TrainingCanvas>()).First(g => g is not null)!);
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 50)]
    [InlineData(1.0 / 30)]
    public void Whatever_the_frame_rate_step_one_freezes_the_enemy_waves_and_its_press_fields_a_walking_unit_and_thaws_them(double frameSeconds)
    {
        var (host, guide) = Open(frameSeconds);
        var world = host.World;
        var waves = world.FindComponent<AIEvilSpawner>()!;
        // Step one must have frozen the waves by 0.3 s at every rate tried: 18 frames at 1/60, 15
        // at 1/50, 9 at 1/30.
        host.Advance(0.3);
        Assert.True(waves.isPauseGame);
        Assert.True(guide.ButtomOne!.Parent == guide.Entity);

        var card = guide.ButtomOne.GetComponent<Button>()!;
        // The lifted card takes no press until its cooldown ends, so the tap waits for that.
        // Tapping the card's screen position also proves that the dimmer does not cover it.
        Assert.True(host.RunUntil(() => card.Interactable, 2));
        world.Ui.Tap(world.Ui.ScreenBoxOf(guide.ButtomOne)!.Value.Center);
        host.RunFrames(2);

        Assert.False(waves.isPauseGame);
        // Single fails unless the one tap fielded exactly one player unit.
        var unit = world.FindComponents<CreateMob>().Single(m => m.Tag == "Player");
        Assert.False(unit.isPauseGame);
        Assert.Equal(guide.ParentButtonOne, guide.ButtomOne.Parent);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Played_again_after_it_was_won_the_tutorial_battle_gives_no_lessons(int stage)
    {
        var (host, guide) = Open(0.02, stage);
        var waves = host.World.FindComponent<AIEvilSpawner>()!;
        host.Advance(2);

        Assert.False(guide.Entity.ActiveInHierarchy);
        Assert.Equal("Cards", guide.ButtomOne!.Parent!.Name);
        Assert.False(waves.isPauseGame);
        Assert.False(guide.TeacherHand!.ActiveInHierarchy);
        Assert.False(host.World.ActiveScene.Find("TutorialCaption")!.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_battle_has_no_pause_button_and_its_results_lead_to_the_main_menu()
    {
        var (host, _) = Open(0.02);
        var scene = host.World.ActiveScene;
        Assert.False(scene.Find("PauseButton")!.ActiveSelf);
        var win = scene.Find("WinPanel")!;
        var cont = win.SelfAndDescendants().First(e => e.Name == "Continue").GetComponent<Button>()!;
        EventList.WinEvent.Raise();
        cont.Click();
        host.RunFrames(1);
        Assert.Equal(GameScenes.MainMenu, host.World.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The reward depends on the stage before the win: from 100 diamonds, stage 0 ends at 150,
    /// stages 1 and 7 at 130.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 50)]
    [InlineData(1, 1, 30)]
    [InlineData(7, 7, 30)]
    public void Winning_the_tutorial_battle_moves_a_new_player_to_stage_1_and_leaves_a_later_stage_where_it_is(int stage, int after, int reward)
    {
        var (host, _) = Open(0.02, stage);
        host.World.Prefs.SetFloat(Lanekeep.Game.Progress.PreferenceKeys.Diamonds, 100);
        EventList.WinEvent.Raise();
        host.RunFrames(1);

        Assert.Equal(after, host.World.Prefs.GetInt(Lanekeep.Game.Progress.PreferenceKeys.TutorialStage));
        Assert.Equal(100f + reward, host.World.Prefs.GetFloat(Lanekeep.Game.Progress.PreferenceKeys.Diamonds));
    }
}
