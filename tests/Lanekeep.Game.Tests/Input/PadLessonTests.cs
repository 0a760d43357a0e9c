/*
 * Plays the tutorial with a connected controller. Each test opens a scene with stored progress at
 * one tutorial stage, checks which control the lesson leaves pressable and focused, then presses A
 * and looks at what changed in the scene, the diamonds or the units on the field. Stage writes
 * that progress, and PadScreen opens the scene, sends the buttons and steps the frames.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tests.Input;

/// <summary>The tutorial with a controller: a lesson leaves one control to press, the focus is on it, and A presses it.</summary>
public class PadLessonTests
{
    /// <summary>
    /// The doubled dollar sign makes {{stage}} the inserted value, so the single braces stay plain
    /// JSON. The diamonds are there for the shop lesson's purchase.
    /// </summary>
    private static string Stage(int stage) => $$"""{"Level complete-1": {{stage}}, "SaveAllDiamond": 465}""";

    [Theory]
    [InlineData(1, "MainMenu", "Shop", "Shop")]
    [InlineData(2, "MainMenu", "PlayerCards", "PlayerCards")]
    [InlineData(3, "MainMenu", "LevelMap", "ChangeLevel")]
    [InlineData(4, "ChangeLevel", "Level1", "Level1")]
    public void A_lesson_leaves_the_focus_only_its_control_and_A_presses_it(int stage, string scene, string control, string sceneAfter)
    {
        var screen = PadScreen.Open(scene, Stage(stage));
        Assert.Equal(new[] { control }, screen.Pressable);
        Assert.Equal(control, screen.Focused);
        // All four directions and then B are tried, because a lesson must neither let the focus
        // wander nor let the player leave the scene.
        foreach (var move in Enum.GetValues<FocusMove>()) screen.Press(PadScreen.Dpad(move));
        screen.Press(PadButton.B);
        Assert.Equal(control, screen.Focused);
        Assert.Equal(scene, screen.World.Scenes.ActiveSceneName);

        screen.Press(PadButton.A);
        screen.Host.RunFrames(60);
        Assert.Equal(sceneAfter, screen.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_shop_lesson_focuses_the_one_purchase_it_shows_and_A_buys_it()
    {
        var screen = PadScreen.Open("Shop", Stage(TutorialStages.ShopGuide));
        screen.Host.RunFrames(120);
        var focused = screen.Focused!;
        Assert.Equal(new[] { focused }, screen.Pressable);
        // Only a drop in diamonds is checked, so the test holds whatever the unit costs.
        float before = screen.World.Prefs.GetFloat(PreferenceKeys.Diamonds);
        screen.Press(PadButton.A);
        screen.Host.RunFrames(60);
        Assert.True(screen.World.Prefs.GetFloat(PreferenceKeys.Diamonds) < before, $"A on {focused} should have bought the unit");
    }

    [Fact]
    public void The_battle_lesson_takes_the_controller_from_the_cards_and_A_presses_the_lifted_card()
    {
        var screen = PadScreen.Open("Training", Stage(0));
        // The lesson lifts its card some time after the scene opens, so the test waits for the
        // pressable set to shrink to that card.
        Assert.True(screen.Host.RunUntil(() => screen.Pressable.SequenceEqual(new[] { "UnitCard1" }), 3));
        screen.Host.RunFrames(1);
        Assert.Equal("UnitCard1", screen.Focused);
        screen.Press(PadButton.X); // the third card's button: under the dimmer it presses nothing
        Assert.DoesNotContain(screen.World.FindComponents<CreateMob>(), m => m.Tag == "Player");

        screen.Press(PadButton.A);
        screen.Host.RunFrames(2);
        // Exactly one player unit: the release of A must not field a second one.
        Assert.Single(screen.World.FindComponents<CreateMob>(), m => m.Tag == "Player");
    }
}
