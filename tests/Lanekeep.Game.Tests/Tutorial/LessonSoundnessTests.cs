/*
 * Drives the tutorial's lessons from the outside and checks that a player can neither get stuck,
 * slip past a step nor be told something untrue. Most tests build a Game, which stores a tutorial
 * stage and owned units before the scene loads, then tap real screen positions and read back
 * preferences, log lines and parents. A control counts as lifted when its parent is the guide's
 * own entity, so parent checks stand for "this is what the lesson points at". The battle tests use
 * the battle fixtures instead, and the map test builds its host by hand to swap the level files.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Features.Hud;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Shop;
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Game.Tutorial;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.Tutorial;

/// <summary>A lesson leaves exactly one way on, and says what is on screen.</summary>
public class LessonSoundnessTests
{
    /// <summary>
    /// One headless run of the registered scenes. The order in the constructor matters: preferences
    /// go in before a scene is loaded, because a guide picks its lesson from the stored stage when
    /// its scene opens.
    /// </summary>
    private sealed class Game
    {
        public Game(int stage, float diamonds = 465, params int[] owned)
        {
            // Battle classes keep static state, such as TrainingCanvas.isStartTwo and
            // TestTowerAttack.EvilPosition, which outlives a single World, so the reset comes
            // before the new one is built.
            BattleFixture.ResetClassWide();
            Host = new HeadlessHost(new World().FailOnLoggedException(), frameSeconds: 0.02);
            World.Services.Set<IAnalytics>(new LocalAnalytics());
            World.Prefs.SetInt(PreferenceKeys.TutorialStage, stage);
            World.Prefs.SetFloat(PreferenceKeys.Diamonds, diamonds);
            // Owning a unit means a stored level of 1; a unit left out of the list has no entry
            // and reads as 0.
            foreach (int unit in owned) World.Prefs.SetFloat(PreferenceKeys.UnitLevel(unit)!, 1);
            GameScenes.Register(World);
        }

        public HeadlessHost Host { get; }
        public World World => Host.World;
        public IPreferenceStore Prefs => World.Prefs;

        public T Open<T>(string scene) where T : class
        {
            // Loading alone does not show a lesson, as the shop's first entry appears only after a
            // frame has run. Two frames bring it up before the guide is handed back, and First
            // throws if no entity in the scene carries a T.
            World.Scenes.LoadNow(scene);
            Host.RunFrames(2);
            return World.ActiveScene.AllEntities().Select(e => e.GetComponent<T>()).First(c => c is not null)!;
        }

        public Entity Find(string name) => World.ActiveScene.Find(name) ?? throw new InvalidOperationException($"no '{name}'");

        public void Tap(Entity control, int times = 1)
        {
            // No frame runs between repeated taps, so times: 2 is a double tap inside one frame.
            // The single frame follows only after the last of them.
            for (int i = 0; i < times; i++) World.Ui.Tap(World.Ui.ScreenBoxOf(control)!.Value.Center);
            Host.RunFrames(1);
        }

        /// <summary>A tap on every button on screen but <paramref name="spared"/>, each followed by a frame.</summary>
        public void TapEverythingBut(Entity spared)
        {
            // The list is copied first because a tap may destroy buttons or change the scene. Each
            // button is therefore checked again for existence and a box just before its own tap.
            foreach (var button in World.FindComponents<Button>().Where(b => b.IsActiveAndEnabled && b.Entity != spared).ToList())
                if (button.Exists && World.Ui.BoxOf(button.Entity) is UiBox box)
                {
                    World.Ui.Tap(box.Center);
                    Host.RunFrames(1);
                }
        }

        public float Level(int unit) => Prefs.GetFloat(PreferenceKeys.UnitLevel(unit)!);
    }

    [Fact]
    public void While_the_shop_lesson_shows_an_entry_no_other_purchase_tab_or_way_out_takes_a_press_not_even_between_entries()
    {
        // The full balance of 465 is the yardstick here: one purchase of 100 leaves 365, and any
        // other press that got through would show as a different balance, a unit level or a new
        // scene.
        var game = new Game(TutorialStages.ShopGuide);
        var guide = game.Open<TrainingShop>(GameScenes.Shop);
        var footman = guide.PurchaseButton(0)!.Entity;
        Assert.Equal(guide.Entity, guide.ButtomOne!.Parent);

        // First sweep, with the footman's entry on show: scene, diamonds, all twenty unit levels
        // and the entry number must come through unchanged.
        game.TapEverythingBut(footman);
        Assert.Equal(GameScenes.Shop, game.World.Scenes.ActiveSceneName);
        Assert.Equal(465f, game.Prefs.GetFloat(PreferenceKeys.Diamonds));
        Assert.All(Enumerable.Range(1, 20), unit => Assert.Equal(0f, game.Level(unit)));
        // Number counts from 1 while entries are indexed from 0, so entry 0 is number 1.
        Assert.Equal(1, guide.Number);
        Assert.True(guide.ButtomOne.ActiveInHierarchy);

        game.Tap(footman);
        Assert.Equal(1f, game.Level(1));
        // In the half second before the archer's entry the dimmer is clear but the lesson goes on.
        game.TapEverythingBut(footman);
        Assert.Equal(GameScenes.Shop, game.World.Scenes.ActiveSceneName);
        // Still one purchase below the start (465 - 100) after the second sweep, so nothing
        // pressed during the pause was charged.
        Assert.Equal(365f, game.Prefs.GetFloat(PreferenceKeys.Diamonds));
        // 0.6 s outlasts the half-second pause, and the lesson moves to its second entry with the
        // list lifted again.
        game.Host.Advance(0.6);
        Assert.Equal(2, guide.Number);
        Assert.Equal(guide.Entity, guide.ButtomOne.Parent);
    }

    [Fact]
    public void A_tap_that_lands_in_the_shop_before_its_lesson_shows_the_first_entry_takes_nothing()
    {
        // Open is avoided on purpose: it would run two frames and the lesson would already be
        // showing. Here the tap lands straight after the load, and the frame inside Tap plus one
        // more bring the lesson up.
        var game = new Game(TutorialStages.ShopGuide);
        game.World.Scenes.LoadNow(GameScenes.Shop);
        var guide = game.World.FindComponent<TrainingShop>()!;
        // The third tap of a quick triple on the menu's shop button.
        game.Tap(guide.Entry(0)!.GetChild(1));
        game.Host.RunFrames(1);
        Assert.True(guide.ButtomOne!.ActiveInHierarchy);
        Assert.Equal(guide.Entity, guide.ButtomOne.Parent);
        Assert.Equal(1, guide.Number);
    }

    [Fact]
    public void A_double_tap_on_the_shown_entry_buys_it_once()
    {
        var game = new Game(TutorialStages.ShopGuide);
        var guide = game.Open<TrainingShop>(GameScenes.Shop);
        // Both taps arrive before a frame passes, so the second has to be refused without help
        // from the frame loop. A second charge would leave less than 365.
        game.Tap(guide.PurchaseButton(0)!.Entity, times: 2);
        Assert.Equal(1f, game.Level(1));
        Assert.Equal(365f, game.Prefs.GetFloat(PreferenceKeys.Diamonds));
    }

    [Theory]
    [InlineData(false, "Unlock the Footman with your diamonds")]
    [InlineData(true, "Upgrade your Footman: each level makes it stronger")]
    public void The_shop_lessons_line_says_what_the_entrys_button_does(bool footmanOwned, string line)
    {
        // The second visit of the shop, with the footman bought or (never in a normal run) not.
        var game = new Game(TutorialStages.ShopAgain, diamonds: 200, owned: footmanOwned ? new[] { 1 } : Array.Empty<int>());
        var guide = game.Open<TrainingShop>(GameScenes.Shop);
        // Single throws unless there is exactly one label under the caption, so a stray second
        // text fails the test too.
        var caption = game.World.FindComponent<GuideCaption>()!.Entity.SelfAndDescendants().Select(e => e.GetComponent<TextLabel>()).OfType<TextLabel>().Single();
        Assert.Equal(line, caption.Text);
        // The card's own button text is read as well, so the spoken line and the button are held
        // to the same case: level 0 unlocks, level 1 upgrades.
        string button = guide.Entry(0)!.GetComponent<UnitCardStats>()!.Caption!.Text;
        Assert.Equal(footmanOwned ? UnitCardStats.UpgradeCaption : UnitCardStats.UnlockCaption, button);
    }

    [Fact]
    public void The_card_lesson_skips_a_slot_whose_unit_is_not_owned_and_says_so()
    {
        // Units 2 to 4 are owned and unit 1 is not, so step 1 has nothing to offer. It must leave
        // a log line and hand over to the second slot, which then has to work like any other step.
        var game = new Game(TutorialStages.CardGuide, owned: new[] { 2, 3, 4 });
        var guide = game.Open<TrainingPlayerCards>(GameScenes.PlayerCards);

        Assert.NotEqual(guide.Entity, guide.ButtomOne!.Parent);
        Assert.Contains(game.World.Log.Lines, l => l.StartsWith("Tutorial: card lesson step 1", StringComparison.Ordinal));
        Assert.Equal(guide.Entity, guide.ButtomTwo!.Parent);
        Assert.True(guide.TeacherHand!.ActiveSelf);
        Assert.True(LessonControls.Pressable(guide.ButtomTwo));

        game.Tap(guide.ButtomTwo);
        game.Host.RunFrames(1);
        // Picking a unit from the opened menu completes the step, and the third slot is lifted
        // next.
        game.Tap(guide.CardMenu!.SelfAndDescendants().First(e => e.Name == "Unit2"));
        game.Host.RunFrames(1);
        Assert.Equal(guide.Entity, guide.ButtomThree!.Parent);
    }

    [Fact]
    public void With_no_unit_owned_the_card_lesson_goes_straight_to_the_way_back()
    {
        var game = new Game(TutorialStages.CardGuide);
        var guide = game.Open<TrainingPlayerCards>(GameScenes.PlayerCards);
        // With every slot skipped the lesson must still end on something pressable, or the player
        // would have no way out of the scene.
        Assert.Equal(guide.Entity, guide.ButtomFive!.Parent);
        Assert.True(LessonControls.Pressable(guide.ButtomFive));
    }

    [Fact]
    public void Two_quick_taps_in_the_card_menu_make_one_choice_of_the_lesson()
    {
        var game = new Game(TutorialStages.CardGuide, owned: new[] { 1, 2, 3, 4 });
        var guide = game.Open<TrainingPlayerCards>(GameScenes.PlayerCards);
        game.Tap(guide.ButtomOne!);
        game.Host.RunFrames(1);
        // Taps go straight to the Ui, because game.Tap would run a frame after each and the two
        // would no longer be quick. Had both counted, the third slot would be lifted instead of
        // the second.
        foreach (var unit in new[] { "Unit1", "Unit2" })
            game.World.Ui.Tap(game.World.Ui.ScreenBoxOf(guide.CardMenu!.SelfAndDescendants().First(e => e.Name == unit))!.Value.Center);
        game.Host.RunFrames(2);
        Assert.Equal(guide.Entity, guide.ButtomTwo!.Parent);
        Assert.NotEqual(guide.Entity, guide.ButtomThree!.Parent);
        Assert.Equal(1, guide.i);
    }

    private static (Game game, TrainingCanvas guide) Training()
    {
        var game = new Game(0);
        var guide = game.Open<TrainingCanvas>(GameScenes.Training);
        return (game, guide);
    }

    [Fact]
    public void While_a_lesson_holds_the_waves_the_wave_counter_stands_still_with_them()
    {
        var (game, guide) = Training();
        var waves = game.World.FindComponent<AIEvilSpawner>()!;
        var counter = game.World.FindComponent<WaveCounter>()!;
        // 1.5 s is enough for the first card's lesson to appear and pause the waves; the label and
        // tick count are noted only then, so the next 30 s must leave both untouched.
        game.Host.Advance(1.5);
        Assert.Equal(guide.ButtomOne, guide.Shown);
        Assert.True(waves.isPauseGame);
        string shown = counter.Label!.Text;
        int ticks = waves.TicksDone;

        game.Host.Advance(30);
        Assert.Equal(guide.ButtomOne, guide.Shown);
        Assert.Equal(ticks, waves.TicksDone);
        Assert.Equal(shown, counter.Label.Text);
        Assert.StartsWith("Wave 1/5", shown, StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_cards_hand_and_line_wait_until_the_card_can_be_pressed_and_q_waits_while_the_lesson_shows()
    {
        var (game, guide) = Training();
        var card = guide.ButtomOne!;
        var panel = game.World.FindComponent<GuideCaption>()!.Entity.GetChild(0);
        Assert.True(game.Host.RunUntil(() => guide.Shown == card, 1));
        // The hand marks the moment the card can be pressed. Until then the caption's panel has to
        // stay hidden on each frame, and the 3 s limit keeps a hand that never shows from looping
        // forever.
        while (!guide.TeacherHand!.ActiveSelf)
        {
            Assert.False(panel.ActiveSelf);
            game.Host.RunFrames(1);
            Assert.True(game.Host.Time < 3);
        }
        Assert.True(LessonControls.Pressable(card));

        // Q is held over two frames while the lesson shows; remaining in the training scene proves
        // the key had no effect.
        game.World.Keyboard.Press(Key.Q);
        game.Host.RunFrames(2);
        game.World.Keyboard.Release(Key.Q);
        Assert.Equal(GameScenes.Training, game.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_second_cards_lesson_waits_for_a_fight_that_ends_while_the_card_can_be_pressed()
    {
        var f = new BattleGuideFixture(dimmerAlpha: 0.3f);
        TrainingCanvas.isStartOne = false;
        var second = f.CardTwo.GetComponent<Button>()!;
        // With the card locked, the request is used up rather than kept: the flag falls back to
        // false, a log line is written and nothing is lifted.
        second.Interactable = false;
        TrainingCanvas.isStartTwo = true;
        f.Host.RunFrames(2);
        Assert.False(f.Lifted(f.CardTwo));
        Assert.False(TrainingCanvas.isStartTwo);
        Assert.Contains(f.World.Log.Lines, l => l.StartsWith("Tutorial: the second card cannot be pressed yet", StringComparison.Ordinal));

        second.Interactable = true;
        // The flag has to be raised again, since the first attempt cleared it.
        TrainingCanvas.isStartTwo = true;
        f.Host.RunFrames(2);
        Assert.True(f.Lifted(f.CardTwo));
        Assert.Equal(f.CentreOf(f.CardTwo), f.HandAt);
    }

    [Fact]
    public void The_second_cards_line_says_whether_the_players_fighter_fights_on_has_fallen_or_is_free()
    {
        var b = BattleFixture.Create();
        // No player fighter exists yet, which reads as fallen.
        Assert.Equal(TrainingGuide.FighterFellLine, TrainingGuide.SecondCardLineOf(b.World));

        var fighter = b.Spawn(0, BattleTags.Player, health: 1000, setup: BattleFixture.Standing);
        Assert.Equal(TrainingGuide.SecondCardLine, TrainingGuide.SecondCardLineOf(b.World));

        // The next enemy walked up, frozen by the lesson before the first blow: the fight is on all the same.
        var next = b.Spawn(5f, BattleTags.Evil, health: 1000, setup: BattleFixture.Dummy);
        Assert.Equal(TrainingGuide.SecondCardLine, TrainingGuide.SecondCardLineOf(b.World));
        // From 5 units away to 1.2: distance alone now makes it a fight, though no blow has been
        // struck.
        next.Entity.Position = new System.Numerics.Vector3(1.2f, 0, 0);
        Assert.Equal(TrainingGuide.StillFightingLine, TrainingGuide.SecondCardLineOf(b.World));

        // A second pair, 0.5 apart, gets 0.1 s to start trading blows. Once the first enemy is
        // moved off to 6, only this pair can account for the "still fighting" line.
        var fightingOne = b.Spawn(-5f, BattleTags.Player, health: 1000, setup: BattleFixture.Standing);
        b.Spawn(-4.5f, BattleTags.Evil, health: 1000, setup: BattleFixture.Standing);
        b.Advance(0.1);
        Assert.True(fightingOne.isDamageCoroutine);
        next.Entity.Position = new System.Numerics.Vector3(6f, 0, 0);
        Assert.Equal(TrainingGuide.StillFightingLine, TrainingGuide.SecondCardLineOf(b.World));
    }

    [Theory]
    [InlineData(-7.0f, TrainingGuide.StrikeLine)]
    [InlineData(-2.0f, TrainingGuide.InReachLine)]
    public void The_strikes_line_says_an_enemy_is_at_the_tower_only_when_it_is(float x, string line)
    {
        var b = BattleFixture.Create();
        var enemy = b.Spawn(x, BattleTags.Evil, setup: BattleFixture.Dummy);
        // The line is chosen from the enemy held in this static and where it stands: x = -7 is at
        // the tower, x = -2 only within reach. No frame needs to run.
        TestTowerAttack.EvilPosition = enemy.Entity;
        Assert.Equal(line, TrainingGuide.StrikeLineOf(b.World));
    }

    [Fact]
    public void The_map_lesson_never_points_at_a_level_that_cannot_be_opened()
    {
        using var levels = new TempLevelFolder();
        // The first level file now claims index 5, which leaves the map's Level1 button
        // unpressable.
        levels.Edit("level1.json", "\"levelIndex\": 1", "\"levelIndex\": 5");
        BattleFixture.ResetClassWide();
        var host = new HeadlessHost(new World().FailOnLoggedException(), frameSeconds: 0.02);
        host.World.Services.Set<IAnalytics>(new LocalAnalytics());
        host.World.Prefs.SetInt(PreferenceKeys.TutorialStage, TutorialStages.LevelMapGuide);
        GameScenes.Register(host.World, levels.Path);
        host.World.Scenes.LoadNow(GameScenes.LevelMap);
        host.Advance(0.1);

        var guide = host.World.FindComponent<TrainChangeLevel>()!;
        Assert.False(LessonControls.Pressable(guide.ButtomOne));
        Assert.NotEqual(guide.Entity, guide.ButtomOne!.Parent);
        Assert.False(guide.BlackBackgraund!.Exists);
        // The stage moves on although nothing was pointed at, so a broken level does not hold up
        // the rest of the tutorial.
        Assert.Equal(TutorialStages.BackToMenu, host.World.Prefs.GetInt(PreferenceKeys.TutorialStage));
        Assert.Contains(host.World.Log.Lines, l => l.StartsWith("Tutorial: the map's Level1 button cannot be pressed", StringComparison.Ordinal));
    }
}
