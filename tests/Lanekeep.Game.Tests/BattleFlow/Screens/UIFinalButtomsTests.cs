/*
 * Exercises the pause, continue and repeat buttons and the cover that opens and closes a level.
 * Most tests go through FlowWithButtons, which puts a new UIFinalButtoms into the named scene
 * whenever it loads and keeps the newest in _buttons, then call the button's method and run frames
 * until the scene changes. The pause test needs units and a pause panel and so uses a
 * BattleFixture, and the opening cover is tested without buttons.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow.Screens;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.BattleFlow.Screens;

public class UIFinalButtomsTests
{
    /// <summary>
    /// Set by the scene's fill, so it is null until Open has run and points to a new object after a
    /// reload.
    /// </summary>
    private UIFinalButtoms? _buttons;

    private SceneFlow FlowWithButtons(string scene, Func<Scene, AnimationStartAndEndLevel?>? cover = null) =>
        new SceneFlow().With(scene, s => _buttons = SceneFlow.Put(s, new UIFinalButtoms { animationEnd = cover?.Invoke(s) }));

    [Fact]
    public void Pause_button_pauses_and_continue_minus_one_resumes_then_pauses_again()
    {
        var f = BattleFixture.Create();
        var unit = f.Spawn(-3, BattleTags.Player);
        var panel = new Entity("Buttons");
        var pause = panel.AddComponent(new UIPauseGame());
        var buttons = panel.AddComponent(new UIFinalButtoms());
        f.World.ActiveScene.Add(panel);
        f.Frame();

        pause.PauseGame();
        Assert.True(unit.isPauseGame);
        Assert.True(f.PausePanel.ActiveSelf);

        buttons.Continue(-1);
        Assert.False(unit.isPauseGame);
        Assert.False(f.PausePanel.ActiveSelf);

        // An argument of -1 toggles the pause and loads nothing: the first call resumed the paused
        // battle, and this one pauses it again in the same scene.
        buttons.Continue(-1);
        f.Frame();
        Assert.True(unit.isPauseGame);
        Assert.Equal(BattleFixture.SceneName, f.World.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The scene index counts through SceneFlow.Names, so 3 is Level3 and 1 is ChangeLevel. Stage 5
    /// turns Continue(3) away to the main menu when pressed in Level4, but not when pressed in the
    /// main menu itself.
    /// </summary>
    [Theory]
    [InlineData("Level4", 5, 3, "MainMenu")]
    [InlineData("MainMenu", 5, 3, "Level3")]
    [InlineData("Level4", 4, 3, "Level3")]
    [InlineData("Level4", 7, 1, "ChangeLevel")]
    public void Continue_loads_the_scene_except_at_the_back_to_menu_stage(string from, int stage, int sceneIndex, string expected)
    {
        var f = FlowWithButtons(from).Open(from);
        // Set after the scene has opened, so Continue has to read the stage when it is pressed.
        f.World.Prefs.SetInt(PreferenceKeys.TutorialStage, stage);

        _buttons!.Continue(sceneIndex);
        f.Host.RunFrames(1);

        Assert.Equal(expected, f.Active);
    }

    [Fact]
    public void Continue_to_the_level_map_closes_the_cover_and_loads_at_once()
    {
        Canvas? canvas = null;
        Entity? cover = null;
        var f = FlowWithButtons("Level4", s =>
        {
            var holder = new Entity("CoverCanvas");
            // The canvas starts switched off and the cover at scale zero, so an enabled canvas and
            // a running tween can only come from Continue.
            canvas = holder.AddComponent(new Canvas { Enabled = false });
            cover = holder.AddChild(new Entity("Cover") { LocalScale = Vector3.Zero });
            var level = cover.AddComponent(new AnimationStartAndEndLevel());
            s.Add(holder);
            return level;
        }).Open("Level4");

        _buttons!.Continue(1);

        Assert.True(canvas!.Enabled);
        Assert.True(f.World.Tweens.IsTweening(cover!));
        // One frame is enough for the level map, so the load does not wait for the cover to finish
        // closing.
        f.Host.RunFrames(1);
        Assert.Equal("ChangeLevel", f.Active);
    }

    [Fact]
    public void Repeat_reloads_the_scene_and_each_showing_reports_the_scene_name()
    {
        var f = FlowWithButtons("Level3").Open("Level3");
        var first = _buttons;

        first!.Repeat();
        f.Host.RunFrames(2);

        Assert.Equal("Level3", f.Active);
        // The reload ran the fill again, so a different object here proves that the scene was
        // rebuilt. The two analytics events come from the first opening and from this one.
        Assert.NotSame(first, _buttons);
        Assert.Equal(new[] { "Level3", "Level3" }, f.Analytics.Events);
    }

    [Fact]
    public void Spare_buttons_change_nothing()
    {
        var f = FlowWithButtons("Level3").Open("Level3");
        // A balance other than zero would show coins being doubled as well as coins being cleared.
        f.World.Prefs.SetInt(PreferenceKeys.Coins, 12);

        _buttons!.AddDoubleCoins();
        _buttons.SecondBreath();
        f.Host.RunFrames(1);

        Assert.Equal("Level3", f.Active);
        Assert.Equal(12, f.World.Prefs.GetInt(PreferenceKeys.Coins));
    }

    [Fact]
    public void Opening_cover_shrinks_for_a_second_then_switches_its_canvas_off()
    {
        var holder = new Entity("CoverCanvas");
        var canvas = holder.AddComponent(new Canvas());
        var cover = holder.AddChild(new Entity("Cover") { LocalScale = new Vector3(5, 5, 0) });
        var level = cover.AddComponent(new AnimationStartAndEndLevel());
        var f = new SceneFlow().With("Level3", s => s.Add(holder)).Open("Level3");

        level.StartLevel();
        // Just short of a second the canvas must still be on; 0.04 more takes the time to 1.02 and
        // past the end of the shrink.
        f.Host.Advance(0.98);
        Assert.True(canvas.Enabled);
        f.Host.Advance(0.04);

        Assert.False(canvas.Enabled);
        Assert.Equal(Vector3.Zero, cover.LocalScale);
    }
}
