/*
 * Covers the gamepad state a world holds and the record of which device was used last. Presses,
 * releases and stick leans are fed in between frames; WentDown reports a press until a frame has
 * passed, while IsHeld reports the present state. The stick is treated as four more buttons, with
 * a higher threshold for going down than for letting go so that a lean near the edge does not
 * flicker. LastInput changes on a press or on a lean past the dead zone.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;

namespace Lanekeep.Engine.Tests.Input;

public class GamepadTests
{
    /// <summary>Stick leans in turn → the stick directions held after each, and how often each went down.</summary>
    [Theory]
    [InlineData("0.4,0", "", "")]
    [InlineData("0.6,0", "StickRight", "StickRight")]
    [InlineData("-0.6,0.2", "StickLeft", "StickLeft")]
    [InlineData("0.6,0.7", "StickUp", "StickUp")]
    [InlineData("0,-0.9", "StickDown", "StickDown")]
    [InlineData("0.6,0 0.4,0", "StickRight", "StickRight")] // past the dead zone, held down to the lower line
    [InlineData("0.6,0 0.3,0", "", "StickRight")]
    [InlineData("0.6,0 0.3,0 0.6,0", "StickRight", "StickRight StickRight")]
    [InlineData("0.6,0 0.6,0 0.7,0", "StickRight", "StickRight")] // leaning on: one press
    public void The_stick_becomes_four_directions_past_its_dead_zone(string leans, string held, string wentDown)
    {
        var host = Kit.Host();
        var pad = host.World.Pad;
        var downs = new List<PadButton>();
        foreach (var lean in leans.Split(' '))
        {
            // Invariant culture keeps "0.4" readable on machines that write decimals with a comma.
            var xy = lean.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            pad.SetStick(new Vector2(xy[0], xy[1]));
            // Read before the frame runs, because the frame uses up the press; read after it, a
            // new lean would be missed.
            downs.AddRange(Directions.Where(pad.WentDown));
            host.RunFrames(1);
        }
        // Asking for all four directions also shows that a diagonal gives one: 0.6,0.7 is StickUp
        // alone, the larger axis.
        Assert.Equal(held, string.Join(" ", Directions.Where(pad.IsHeld)));
        Assert.Equal(wentDown, string.Join(" ", downs));
    }

    /// <summary>
    /// The order here fixes the order of names in the joined strings.
    /// </summary>
    private static readonly PadButton[] Directions = { PadButton.StickUp, PadButton.StickDown, PadButton.StickLeft, PadButton.StickRight };

    [Fact]
    public void A_tap_between_two_frames_still_goes_down_for_one_frame()
    {
        var host = Kit.Host();
        var pad = host.World.Pad;
        var seen = new List<string>();
        // The look happens inside the frame step, where game code would see the pad.
        host.World.ActiveScene.Add(new Entity("watch")).AddComponent(new Watch(() => seen.Add($"{host.World.FrameCount}:{pad.WentDown(PadButton.A)}/{pad.IsHeld(PadButton.A)}")));
        pad.Press(PadButton.A);
        // Released before a frame has run: frame 1 must still see the press, though the button is
        // no longer held.
        pad.Release(PadButton.A);
        host.RunFrames(2);
        Assert.Equal(new[] { "1:True/False", "2:False/False" }, seen);
    }

    [Fact]
    public void Pulled_out_the_controller_lets_go_of_everything()
    {
        var pad = Kit.Host().World.Pad;
        pad.Press(PadButton.X);
        pad.SetStick(new Vector2(0, 1));
        // No frame runs afterwards, so the release has to show at once.
        pad.ReleaseAll();
        Assert.False(pad.IsHeld(PadButton.X));
        Assert.False(pad.IsHeld(PadButton.StickUp));
        Assert.Equal(Vector2.Zero, pad.Stick);
    }

    [Fact]
    public void The_last_input_follows_whichever_was_pressed_last()
    {
        var world = Kit.Host().World;
        var kinds = new List<InputKind> { world.LastInput.Kind };
        world.Pad.Press(PadButton.Start);
        kinds.Add(world.LastInput.Kind);
        world.Pad.SetStick(new Vector2(0.2f, 0)); // inside the dead zone: no input
        world.Keyboard.Press(Key.Escape);
        kinds.Add(world.LastInput.Kind);
        // The same small lean again, now after a key: it must not turn the kind back to Pad.
        world.Pad.SetStick(new Vector2(0.2f, 0));
        kinds.Add(world.LastInput.Kind);
        world.Pad.SetStick(new Vector2(0, -0.8f));
        kinds.Add(world.LastInput.Kind);
        Assert.Equal(new[] { InputKind.KeysAndPointer, InputKind.Pad, InputKind.KeysAndPointer, InputKind.KeysAndPointer, InputKind.Pad }, kinds);
        // Start, Escape and the 0.8 lean count; the two leans of 0.2 leave the version alone.
        Assert.Equal(3, world.LastInput.Version);
    }

    private sealed class Watch(Action look) : Component
    {
        protected internal override void OnFrameStep() => look();
    }
}
