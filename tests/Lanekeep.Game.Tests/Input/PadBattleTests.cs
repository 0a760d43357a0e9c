using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.Hud;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tests.Input;

/// <summary>A battle with a controller: its buttons press the cards, and the badges name them once it is the last input.</summary>
public class PadBattleTests
{
    /// <summary>The locked tower cards (bomb, comet, ward at tower level 0) take no press at all, so nothing is heard of theirs.</summary>
    [Theory]
    [InlineData(PadButton.A, "UnitCard1")]
    [InlineData(PadButton.B, "UnitCard2")]
    [InlineData(PadButton.X, "UnitCard3")]
    [InlineData(PadButton.Y, "UnitCard4")]
    [InlineData(PadButton.LeftShoulder, "StrikeCard")]
    [InlineData(PadButton.RightShoulder, "HealCard")]
    [InlineData(PadButton.LeftTrigger, "")]
    [InlineData(PadButton.RightTrigger, "")]
    [InlineData(PadButton.DpadRight, "")]
    [InlineData(PadButton.DpadUp, "LevelUpCard")]
    [InlineData(PadButton.Back, "SpeedButton")]
    [InlineData(PadButton.Start, "PauseButton")]
    [InlineData(PadButton.DpadDown, "")]
    [InlineData(PadButton.StickUp, "")]
    public void Each_button_presses_its_card_as_a_click_would(PadButton button, string control)
    {
        var screen = PadScreen.Open("Level1");
        screen.World.Prefs.SetInt(PreferenceKeys.Coins, 500);
        screen.Host.RunFrames(2);
        var heard = new List<string>();
        screen.World.Ui.Pressed += (b, _) => heard.Add(b.Entity.Name);
        screen.Press(button);
        screen.Host.RunFrames(2);
        Assert.Equal(control, string.Join(" ", heard));
    }

    /// <summary>Action → its cap with the keyboard, and with the controller: the caption, the picture, its turn.</summary>
    [Theory]
    [InlineData(BattleKeyAction.UnitCard1, "1", "A", "Ui/pad_face", 0f)]
    [InlineData(BattleKeyAction.UnitCard4, "4", "Y", "Ui/pad_face", 0f)]
    [InlineData(BattleKeyAction.TowerCard1, "5", "LB", "Ui/pad_shoulder", 0f)]
    [InlineData(BattleKeyAction.TowerCard4, "8", "RT", "Ui/pad_trigger", 0f)]
    [InlineData(BattleKeyAction.TowerCard5, "9", "", "Ui/pad_dpad", 270f)]
    [InlineData(BattleKeyAction.LevelUp, "L", "", "Ui/pad_dpad", 0f)]
    public void The_badges_name_the_controller_s_buttons_while_it_was_the_last_input(BattleKeyAction action, string key, string pad, string glyph, float turn)
    {
        var screen = PadScreen.Open("Level1");
        var cap = screen.World.ActiveScene.Find("KeyHints")!.FindChild(action.ToString())!;
        var hint = cap.GetComponent<KeyHint>()!;
        var image = cap.GetComponent<Image>()!;
        string Shown() => $"{hint.Label!.Text}|{image.Sprite?.Asset}|{image.Rotation}";

        Assert.Equal($"{key}|Ui/key_cap|0", Shown());
        screen.Press(PadButton.StickDown); // any touch of the controller
        Assert.Equal($"{pad}|{glyph}|{turn}", Shown());
        screen.World.Keyboard.Press(Key.Z);
        screen.World.Keyboard.Release(Key.Z);
        screen.Host.RunFrames(2);
        Assert.Equal($"{key}|Ui/key_cap|0", Shown());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)] // played with the keyboard: a controller lying by is no cause to stop
    public void A_controller_pulled_out_while_played_with_pauses_the_battle(bool playedWithPad, bool paused)
    {
        var screen = PadScreen.Open("Level1");
        if (playedWithPad) screen.Press(PadButton.StickDown);
        else
        {
            screen.World.Keyboard.Press(Key.D1);
            screen.World.Keyboard.Release(Key.D1);
        }
        screen.Host.RunFrames(2);
        screen.World.Pad.Connected = false;
        screen.Host.RunFrames(3);
        var pausePanel = screen.World.FindComponent<BattleKeys>()!.PausePanel!;
        Assert.Equal(paused, pausePanel.ActiveInHierarchy);
    }

    [Fact]
    public void The_pause_panel_names_the_controller_s_way_to_resume()
    {
        var screen = PadScreen.Open("Level1");
        screen.World.Keyboard.Press(Key.Escape);
        screen.World.Keyboard.Release(Key.Escape);
        screen.Host.RunFrames(3);
        var help = screen.World.ActiveScene.Find("Keys")!.GetComponent<TextLabel>()!;
        Assert.Equal("Esc resume  ·  Q level map", help.Text);
        screen.Press(PadButton.StickDown);
        Assert.Equal("Start or B resume  ·  A presses the lit button", help.Text);
        // The map's Q has no button on the controller; the focus gets there instead.
        var mapCap = screen.World.ActiveScene.Find("Map")!.FindChild("Key")!;
        Assert.False(mapCap.GetComponent<Image>()!.Enabled);
        Assert.Equal("Resume", screen.Focused);
    }
}
