/*
 * Runs the tutorial guides inside the game's registered scenes, from the main menu through the
 * shop, card screen and level map. Each test creates a Game with a stored stage, sets any further
 * preferences, opens a scene and gets back the component it asks for. A control counts as pointed
 * at when the guide's entity has become its parent, and progress is read from the preferences the
 * game itself writes.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Game.Tutorial;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.Tutorial;

/// <summary>The guides on the screens as the game builds them.</summary>
public class GuidedScreensTests
{
    private sealed class Game
    {
        public Game(int stage)
        {
            BattleFixture.ResetClassWide();
            Host = new HeadlessHost(new World().FailOnLoggedException(), frameSeconds: 0.02);
            World.Services.Set<IAnalytics>(Analytics);
            // Has to be stored before a scene opens, since the stage decides which lesson that
            // scene gives.
            World.Prefs.SetInt(PreferenceKeys.TutorialStage, stage);
            GameScenes.Register(World);
        }

        public HeadlessHost Host { get; }
        public World World => Host.World;
        public LocalAnalytics Analytics { get; } = new();
        public int Stage => World.Prefs.GetInt(PreferenceKeys.TutorialStage);

        /// <summary>
        /// Runs two frames so the guide has made its first passes before the test looks. Throws if
        /// no entity in the scene carries a T.
        /// </summary>
        public T Open<T>(string scene) where T : class
        {
            World.Scenes.LoadNow(scene);
            Host.RunFrames(2);
            return World.ActiveScene.AllEntities().Select(e => e.GetComponent<T>()).First(c => c is not null)!;
        }

        public void Press(Entity control)
        {
            World.Ui.Tap(World.Ui.ScreenBoxOf(control)!.Value.Center);
            Host.RunFrames(2);
        }
    }

    [Theory]
    [InlineData(1, "Shop")]
    [InlineData(2, "PlayerCards")]
    [InlineData(3, "LevelMap")]
    public void The_main_menu_points_at_the_shop_then_the_card_screen_then_the_map(int stage, string button)
    {
        var game = new Game(stage);
        var guide = game.Open<TrainingChangLevel>(GameScenes.MainMenu);

        // Besides the dimmer and the hand, the guide must hold exactly one child; Single fails if
        // nothing was lifted or more than one control was.
        var lifted = guide.Entity.Children.Single(c => c != guide.BlackBackgraund && c != guide.TeacherHand);
        Assert.Equal(button, lifted.Name);
        // The stage advances when the pointer is shown, not when the button is pressed: opening at
        // 1 already stores 2.
        Assert.Equal(stage + 1, game.Stage);
    }

    [Fact]
    public void The_level_map_at_stage_4_points_at_level_1_and_its_press_opens_level_1()
    {
        var game = new Game(4);
        var guide = game.Open<TrainChangeLevel>(GameScenes.LevelMap);
        Assert.Equal("Level1", guide.ButtomOne!.Name);
        Assert.Equal(guide.Entity, guide.ButtomOne.Parent);
        Assert.Equal(5, game.Stage);

        game.Press(guide.ButtomOne);
        Assert.Equal(GameScenes.LevelScene(1), game.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void On_the_card_screen_at_stage_3_a_slot_press_opens_the_unit_grid_and_a_choice_fills_the_slot_and_points_at_the_next()
    {
        var game = new Game(3);
        // Slots 1 and 2 are open: their units are owned.
        game.World.Prefs.SetFloat(PreferenceKeys.UnitLevel(1)!, 1);
        game.World.Prefs.SetFloat(PreferenceKeys.UnitLevel(2)!, 1);
        var guide = game.Open<TrainingPlayerCards>(GameScenes.PlayerCards);
        Assert.Equal(guide.Entity, guide.ButtomOne!.Parent);

        // The slot press moves the grid under the guide. Choosing a unit then does three things at
        // once: it stores unit 1 in slot 1, sends the grid back and lifts the second slot.
        game.Press(guide.ButtomOne);
        Assert.Equal(guide.Entity, guide.CardMenu!.Parent);
        var footman = guide.CardMenu.SelfAndDescendants().First(e => e.Name == "Unit1");
        game.Press(footman);

        Assert.Equal(1, game.World.Prefs.GetInt(PreferenceKeys.Slot(1)));
        Assert.Equal(guide.Entity, guide.ButtomTwo!.Parent);
        Assert.NotEqual(guide.Entity, guide.CardMenu.Parent);
        Assert.Equal(new[] { "EventTrainingPlayerCards" }, game.Analytics.Events);
    }

    [Fact]
    public void The_card_screens_way_back_slides_the_grid_away_and_opens_the_main_menu_a_second_later()
    {
        var game = new Game(7);
        game.Open<CardsMenuAnimation>(GameScenes.PlayerCards);
        // Waits out the slide-in, which takes a second, so the way back starts from a menu at
        // rest.
        game.Host.Advance(1.2);
        var back = game.World.ActiveScene.Find("Menu")!;

        game.Press(back);
        // The press has used two 0.02 s frames, so about 0.94 s have passed here, short of the
        // one-second slide. The further 0.2 s below carry it past.
        game.Host.Advance(0.9);
        Assert.Equal(GameScenes.PlayerCards, game.World.Scenes.ActiveSceneName);
        game.Host.Advance(0.2);
        Assert.Equal(GameScenes.MainMenu, game.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_shop_at_stage_2_walks_the_first_four_human_cards_each_purchase_unlocking_its_unit_then_points_back()
    {
        var game = new Game(2);
        // The four purchases together cost 400, which leaves the 115 checked at the end.
        game.World.Prefs.SetFloat(PreferenceKeys.Diamonds, 515);
        var guide = game.Open<TrainingShop>(GameScenes.Shop);
        var list = guide.ButtomOne!;
        Assert.Equal(guide.Entity, list.Parent);

        for (int k = 0; k < 4; k++)
        {
            var entry = guide.Entry(k)!;
            // The hand must stand exactly on the entry's own mark, which shows that the guide has
            // moved on to entry k before it is bought.
            Assert.Equal(GuideMoves.PositionOf(entry.GetChild(TrainingShop.HandMarkChild)), GuideMoves.PositionOf(guide.TeacherHand!));
            game.Press(entry.GetChild(TrainingShop.PurchaseButtonChild));
            Assert.Equal(1f, game.World.Prefs.GetFloat(PreferenceKeys.UnitLevel(k + 1)!));
            // Gives the guide time to move on to the next entry, or after the fourth to the way
            // back, before the next check.
            game.Host.Advance(0.6);
        }
        Assert.Equal(guide.Entity, guide.ButtomTwo!.Parent);
        Assert.Equal("Back", guide.ButtomTwo.Name);
        Assert.Equal(115f, game.World.Prefs.GetFloat(PreferenceKeys.Diamonds));
        // Filters the log to shop events, so other events raised on the way do not matter, but a
        // second shop event would fail.
        Assert.Equal(new[] { "TrainingShop" }, game.Analytics.Events.Where(e => e.Contains("Shop")));
    }
}
