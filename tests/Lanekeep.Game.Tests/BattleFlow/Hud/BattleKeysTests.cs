/*
 * Drives a real level's battle by keyboard and checks that keys act as the matching clicks would.
 * LevelWorld loads the level and its Press holds a key for one frame and releases it for another,
 * so the effect can be read as soon as Press returns. Card presses are judged by the card's
 * cooldown timer, and pausing by the panel and the card's own flag. The rest covers game speed,
 * the key hints and remapped keys.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Features.Hud;

namespace Lanekeep.Game.Tests.BattleFlow.Hud;

public class BattleKeysTests
{
    [Theory]
    [InlineData(Key.D1, "UnitCard1")]
    [InlineData(Key.D4, "UnitCard4")]
    [InlineData(Key.D6, "HealCard")]
    [InlineData(Key.L, "LevelUpCard")]
    public void A_key_presses_its_card_once_the_card_is_ready(Key key, string cardName)
    {
        var b = new LevelWorld();
        var card = b.Find(cardName).GetComponent<UIPlayerParams>()!;
        // The extra half second carries the card past its cooldown, so a refusal cannot be
        // mistaken for a missing key binding.
        b.Host.Advance(card._timer + 0.5);
        Assert.True(card._activeTimer <= 0, "the card should be ready");

        b.Press(key);

        // An accepted press sets the timer back to the full cooldown. Press then runs two frames
        // of 0.02 s, and the 0.1 s of slack covers that.
        Assert.True(card._activeTimer > card._timer - 0.1f, $"{cardName} was not pressed by {key}");
    }

    [Fact]
    public void A_key_on_a_card_still_cooling_down_is_refused_as_a_click_would_be()
    {
        var b = new LevelWorld();
        var heal = b.Find("HealCard");
        // Checks the premise: on a ready card the press would be accepted and the refusal count
        // would stay at 0.
        Assert.True(heal.GetComponent<UIPlayerParams>()!._activeTimer > 1, "the heal card should still be cooling down");
        int refused = 0;
        heal.GetComponent<Button>()!.AddRefusedHandler(() => refused++);
        int coins = b.World.Prefs.GetInt(Lanekeep.Game.Progress.PreferenceKeys.Coins);

        b.Press(Key.D6);

        Assert.Equal(1, refused);
        Assert.Equal(coins, b.World.Prefs.GetInt(Lanekeep.Game.Progress.PreferenceKeys.Coins));
    }

    [Fact]
    public void Esc_pauses_and_resumes_through_the_pause_panel()
    {
        var b = new LevelWorld();
        var panel = b.Find("PausePanel");
        var card = b.Find("UnitCard1").GetComponent<UIPlayerParams>()!;

        b.Press(Key.Escape);
        Assert.True(panel.ActiveSelf);
        // An open panel does not prove the battle stopped, so the card's flag is read too: it
        // shows the pause reached the cards.
        Assert.True(card.isPauseGame);

        b.Press(Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.False(card.isPauseGame);
    }

    [Fact]
    public void Esc_closes_an_open_panel_before_it_pauses()
    {
        var b = new LevelWorld();
        var extra = b.Scene.Add(new Entity("HelpPanel"));
        extra.AddComponent(new ClosablePanel());

        // One press must do one thing: it closes the open panel and is used up, so the pause panel
        // stays shut.
        b.Press(Key.Escape);

        Assert.False(extra.ActiveSelf);
        Assert.False(b.Find("PausePanel").ActiveSelf);
    }

    [Fact]
    public void Esc_does_nothing_once_the_battle_is_decided()
    {
        var b = new LevelWorld();
        EventList.WinEvent.Raise();
        // Gives the battle a frame to respond to the win before the key arrives.
        b.Host.RunFrames(1);

        b.Press(Key.Escape);

        Assert.True(b.Find("WinPanel").ActiveSelf);
        Assert.False(b.Find("PausePanel").ActiveSelf);
    }

    [Fact]
    public void Tab_goes_round_the_speeds_and_leaving_the_battle_goes_back_to_one()
    {
        var b = new LevelWorld();
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            b.Press(Key.Tab);
            seen.Add(GameSpeed.Of(b.World).FramesPerDraw);
        }
        // The third press came back round to 1, so a fourth moves to 2. That gives the label
        // something to show and makes the return to 1 on leaving a real change.
        b.Press(Key.Tab);
        Assert.Equal(new[] { 2, 3, 1 }, seen);
        Assert.Equal("2×", b.Find("SpeedButton").GetChild(0).GetComponent<TextLabel>()!.Text);

        b.World.Scenes.LoadNow(Lanekeep.Game.Scenes.GameScenes.MainMenu);
        Assert.Equal(1, GameSpeed.Of(b.World).FramesPerDraw);
    }

    /// <summary>
    /// Hints are named after their action and carry the key text on their first child; a missing
    /// hint makes First throw.
    /// </summary>
    private static string Cap(LevelWorld b, BattleKeyAction a) =>
        b.Find("KeyHints").Children.First(c => c.Name == a.ToString()).GetChild(0).GetComponent<TextLabel>()!.Text;

    [Fact]
    public void Every_card_shows_the_key_that_presses_it_and_the_pause_panel_names_its_keys()
    {
        var b = new LevelWorld();
        Assert.Equal("1", Cap(b, BattleKeyAction.UnitCard1));
        Assert.Equal("4", Cap(b, BattleKeyAction.UnitCard4));
        Assert.Equal("5", Cap(b, BattleKeyAction.TowerCard1));
        Assert.Equal("9", Cap(b, BattleKeyAction.TowerCard5));
        Assert.Equal("L", Cap(b, BattleKeyAction.LevelUp));
        b.Press(Key.Escape);
        Assert.Equal("Esc resume  ·  Q level map", b.Find("PausePanel").GetChild(0).Children.First(c => c.Name == "Keys").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Remapped_keys_press_their_cards_and_show_on_them_and_hints_can_be_turned_off()
    {
        // The setup runs before the level is loaded, so the battle is built with these bindings
        // and the hint setting already in place.
        var b = new LevelWorld(setUp: w =>
        {
            w.Services.Set(new BattleKeyBindings(new Dictionary<BattleKeyAction, Key> { [BattleKeyAction.UnitCard1] = Key.A, [BattleKeyAction.Pause] = Key.P }));
            w.Services.Set(new KeyHints { Shown = false });
        });
        var card = b.Find("UnitCard1").GetComponent<UIPlayerParams>()!;
        b.Host.Advance(card._timer + 0.5);

        // The card is ready by now, so only the remapping can keep the old key from pressing it.
        b.Press(Key.D1);
        Assert.True(card._activeTimer <= 0, "the old key still pressed the card");
        b.Press(Key.A);
        Assert.True(card._activeTimer > card._timer - 0.1f, "the new key did not press the card");
        b.Press(Key.P);
        Assert.True(b.Find("PausePanel").ActiveSelf);

        Assert.Equal("A", Cap(b, BattleKeyAction.UnitCard1));
        var hint = b.Find("KeyHints").Children.First(c => c.Name == nameof(BattleKeyAction.UnitCard1));
        // Hidden hints stay in the scene with their text filled in, as the line above reads it;
        // only their image and label are disabled.
        Assert.False(hint.GetComponent<Image>()!.Enabled);
        Assert.False(hint.GetChild(0).GetComponent<TextLabel>()!.Enabled);
    }
}
