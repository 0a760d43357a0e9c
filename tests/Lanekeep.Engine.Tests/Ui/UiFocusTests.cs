/*
 * Drives the controller's focus through whole frames of a headless host and reads back which
 * button holds it. Screen builds the layout, connects the pad and runs one frame, after which the
 * focus rests on a1. Tests then press pad buttons or push the stick, and look at the focused name
 * or at the names the click handlers recorded. Further tests cover a panel on top, buttons that
 * cannot be pressed, a gate that withholds the focus, and input without a connected pad.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Engine.Tests.Ui;

/// <summary>
/// The controller's focus on a screen of nine buttons in three rows (a1 a2 a3 on top, b, c), a wide
/// button under them (wide), and one off to the right of the bottom row's end, a little lower (side).
/// </summary>
public class UiFocusTests
{
    /// <summary>
    /// Middle of the 1280 by 720 screen. Widgets are anchored there, so subtracting it turns a
    /// screen position into an offset.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    private sealed class Screen
    {
        public readonly HeadlessHost Host = Kit.Host();
        public readonly Entity Canvas;
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly List<string> Clicks = new();

        public Screen()
        {
            Canvas = Host.World.ActiveScene.Add(new Entity("canvas"));
            Canvas.AddComponent(new Canvas());
            string[] rows = { "a", "b", "c" };
            // Rows run downwards and columns to the right: a1 is at (400, 560) and c3 at (800,
            // 260).
            for (int r = 0; r < 3; r++)
                for (int c = 0; c < 3; c++)
                    Add(Canvas, $"{rows[r]}{c + 1}", new Vector2(400 + 200 * c, 560 - 150 * r), new Vector2(120, 80));
            Add(Canvas, "wide", new Vector2(600, 110), new Vector2(560, 60));
            Add(Canvas, "side", new Vector2(1150, 200), new Vector2(80, 80));
            Host.World.Pad.Connected = true;
            // The focus is settled during a frame, so without this one a test would start with
            // nothing focused.
            Host.RunFrames(1);
        }

        public Entity Add(Entity parent, string name, Vector2 at, Vector2 size)
        {
            var e = parent.Child(name);
            e.AddComponent(new UiRect().Anchor(new Vector2(0.5f, 0.5f), size));
            e.LocalPosition = new Vector3(at - Centre, 0);
            e.AddComponent(new Image());
            var b = e.AddComponent(new Button());
            // The handler records the name, so a test can tell which button was clicked and how
            // often.
            b.AddHandler(() => Clicks.Add(name));
            Buttons[name] = b;
            return e;
        }

        public string? Focused => Host.World.Focus.Focused?.Entity.Name;

        public void Press(PadButton button)
        {
            // The press and the release get a frame each. The next press of the same button then
            // counts as a new one, and the hold is far too short to start repeating.
            Host.World.Pad.Press(button);
            Host.RunFrames(1);
            Host.World.Pad.Release(button);
            Host.RunFrames(1);
        }
    }

    /// <summary>
    /// Moves are pressed in turn from a1. In the "R R D D R L" case, side spans heights 160 to 240,
    /// which c3 (220 to 300) shares and wide (80 to 140) does not. So c3 wins, though wide's right
    /// edge at 880 is nearer than c3's at 860.
    /// </summary>
    [Theory]
    [InlineData("", "a1")] // reading order: top left first
    [InlineData("R R U", "a3")] // nothing above the top row
    [InlineData("R R R", "side")] // far below, but nothing else lies right of a3
    [InlineData("D R R R", "side")]
    [InlineData("D D", "c1")]
    [InlineData("D D D", "wide")]
    [InlineData("R R D D D", "wide")]
    [InlineData("D D D U", "c2")] // up from the wide button: the one straight above its middle
    [InlineData("R R D D R", "side")]
    [InlineData("D D D R", "side")]
    [InlineData("R R D D R L", "c3")] // back left from side: the row it is in line with
    [InlineData("D R L U", "a1")]
    public void The_d_pad_moves_to_the_nearest_button_that_way(string moves, string focused)
    {
        var s = new Screen();
        foreach (var m in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            s.Press(m switch { "U" => PadButton.DpadUp, "D" => PadButton.DpadDown, "L" => PadButton.DpadLeft, _ => PadButton.DpadRight });
        Assert.Equal(focused, s.Focused);
    }

    [Fact]
    public void The_stick_moves_the_focus_too_and_a_held_direction_repeats_after_a_pause()
    {
        var s = new Screen();
        var pad = s.Host.World.Pad;
        s.Host.RunFrames(1);
        // Y points up, so -1 pushes the stick down. A frame lasts 0.02 s, which gives the times
        // noted below.
        pad.SetStick(new Vector2(0, -1));
        s.Host.RunFrames(1); // a1 → b1
        Assert.Equal("b1", s.Focused);
        s.Host.RunFrames(19); // 0.38 s after the first move: still b1
        Assert.Equal("b1", s.Focused);
        s.Host.RunFrames(1); // 0.4 s: c1
        Assert.Equal("c1", s.Focused);
        s.Host.RunFrames(6); // 0.52 s: the next repeat is due at 0.53 s
        Assert.Equal("c1", s.Focused);
        s.Host.RunFrames(1); // 0.54 s: wide
        Assert.Equal("wide", s.Focused);
        pad.SetStick(Vector2.Zero);
        // 0.6 s at rest is longer than the 0.4 s first wait, so a repeat still running would have
        // come due.
        s.Host.RunFrames(30);
        Assert.Equal("wide", s.Focused);
    }

    [Fact]
    public void A_presses_the_focused_button_through_the_ui_as_a_click_would()
    {
        var s = new Screen();
        // Moves off a1 first, so the click has to come from the focused button and not from the
        // one focused at the start.
        s.Press(PadButton.DpadRight);
        s.Press(PadButton.A);
        s.Host.RunFrames(1);
        Assert.Equal(new[] { "a2" }, s.Clicks);
    }

    [Fact]
    public void A_panel_over_the_focus_takes_it_and_gives_it_back_when_it_closes()
    {
        var s = new Screen();
        s.Press(PadButton.DpadDown);
        Assert.Equal("b1", s.Focused);
        var panel = s.Canvas.Child("panel");
        // The stretched image covers the canvas and is drawn after the nine buttons, so it blocks
        // them all and leaves just the panel's own to focus.
        panel.AddComponent(new UiRect().Stretch());
        panel.AddComponent(new Image { Color = new ColorRgba(0, 0, 0, 0.6f) });
        s.Add(panel, "ok", new Vector2(700, 300), new Vector2(100, 60));
        s.Add(panel, "cancel", new Vector2(500, 300), new Vector2(100, 60));
        s.Host.RunFrames(1);
        // "ok" was added first, yet "cancel" wins: at equal height the one further left comes
        // first, whatever the order of the children.
        Assert.Equal("cancel", s.Focused); // the panel's own, top left first
        Assert.Equal(new[] { "cancel", "ok" }, s.Host.World.Focus.Pressable().Select(b => b.Entity.Name).Order());
        s.Press(PadButton.DpadRight);
        Assert.Equal("ok", s.Focused);

        panel.SetActive(false);
        s.Host.RunFrames(1);
        // The focus returns to b1, where it was before the panel, and not to a1 as on a fresh
        // screen.
        Assert.Equal("b1", s.Focused);
    }

    [Fact]
    public void Buttons_that_refuse_presses_or_lie_off_the_screen_cannot_hold_the_focus()
    {
        var s = new Screen();
        s.Buttons["a2"].Interactable = false;
        // Puts b2 at a height of 2410, far above the 720 high screen, while it stays active and
        // interactable.
        s.Buttons["b2"].Entity.LocalPosition += new Vector3(0, 2000, 0);
        s.Host.RunFrames(1);
        s.Press(PadButton.DpadRight);
        // One press from a1 passes over a2, which refuses presses, and lands on a3.
        Assert.Equal("a3", s.Focused);
        Assert.DoesNotContain(s.Host.World.Focus.Pressable(), b => b.Entity.Name is "a2" or "b2");
    }

    /// <summary>
    /// FocusWanted starts out false, so a gate holds the focus back from the moment it is added.
    /// </summary>
    private sealed class Gate : IFocusGate
    {
        public bool FocusWanted { get; set; }
    }

    [Fact]
    public void While_a_gate_keeps_the_controller_there_is_no_focus_and_a_and_b_do_nothing()
    {
        var s = new Screen();
        int backs = 0;
        s.Host.World.Focus.BackPressed = () => backs++;
        var gate = new Gate();
        s.Host.World.Focus.AddGate(gate);
        s.Press(PadButton.A);
        s.Press(PadButton.B);
        s.Host.RunFrames(1);
        Assert.Null(s.Focused);
        Assert.Empty(s.Clicks);
        Assert.Equal(0, backs);

        gate.FocusWanted = true;
        // One press of B does both: the focus comes back at a1 and the back action runs. The count
        // is 1, so the B pressed behind the gate was dropped and not kept for later.
        s.Press(PadButton.B);
        Assert.Equal("a1", s.Focused);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Without_a_controller_the_focus_stays_away_until_one_is_pressed()
    {
        var s = new Screen();
        s.Host.World.Pad.Connected = false;
        // Focus set from code holds without a connected pad; Shown is what tells whether the ring
        // is drawn.
        s.Host.World.Focus.Focus(s.Buttons["a1"]);
        s.Host.World.Keyboard.Press(Key.Enter);
        s.Host.RunFrames(3);
        Assert.Equal("a1", s.Focused);
        Assert.False(s.Host.World.Focus.Shown); // the keyboard was the last input: no ring is drawn
        s.Press(PadButton.DpadDown);
        // The press moves the focus at once from a1 to b1; it is not used up by bringing the ring
        // back.
        Assert.Equal("b1", s.Focused);
        Assert.True(s.Host.World.Focus.Shown);
    }
}
