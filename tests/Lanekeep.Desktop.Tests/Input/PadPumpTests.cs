/*
 * Tests how PadPump turns a controller's state into the world's pad, and how the last used device
 * is tracked. FakePads stands in for raylib's slots, and the function from Rig plays one frame and
 * returns it as "went down|held", such as "A|A" and then "|A" while the button is kept down. The
 * last test uses InputPump instead, to show when the mouse takes over from the controller.
 */
using System.Numerics;
using Lanekeep.Desktop.Display;
using Lanekeep.Desktop.Input;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Raylib_cs;

namespace Lanekeep.Desktop.Tests.Input;

public class PadPumpTests
{
    /// <summary>Controllers in raylib's slots, as the pump reads them each frame.</summary>
    private sealed class FakePads : IPadInput
    {
        public readonly HashSet<int> Plugged = new();
        public readonly HashSet<GamepadButton> Down = new();
        /// <summary>
        /// Triggers rest at -1 and run to 1. Without these entries they would read 0, which is half
        /// pulled.
        /// </summary>
        public readonly Dictionary<GamepadAxis, float> Axes = new() { [GamepadAxis.LeftTrigger] = -1, [GamepadAxis.RightTrigger] = -1 };
        /// <summary>
        /// Counts button reads only; asking for the axes does not raise it.
        /// </summary>
        public int Reads;

        public bool IsAvailable(int pad) => Plugged.Contains(pad);
        public string NameOf(int pad) => $"Pad {pad}";

        public bool IsDown(int pad, GamepadButton button)
        {
            Reads++;
            return Down.Contains(button);
        }

        /// <summary>
        /// An axis that was never set reads 0, a stick at rest.
        /// </summary>
        public float Axis(int pad, GamepadAxis axis) => Axes.GetValueOrDefault(axis);
    }

    private static (World world, FakePads pads, PadPump pump, Func<string>) Rig()
    {
        var world = new World();
        var pads = new FakePads();
        var pump = new PadPump(pads);
        // The pad is read after the pump and before the step, because the step ends the frame and
        // with it the "went down" marks.
        return (world, pads, pump, () =>
        {
            pump.Pump(world);
            var down = Enum.GetValues<PadButton>().Where(world.Pad.WentDown).ToList();
            var held = Enum.GetValues<PadButton>().Where(world.Pad.IsHeld).ToList();
            world.Step(16_666);
            return $"{string.Join(",", down)}|{string.Join(",", held)}";
        }
        );
    }

    [Fact]
    public void Without_a_controller_nothing_is_read_or_changed()
    {
        var (world, pads, _, frame) = Rig();
        world.Pad.Press(PadButton.Y); // a press the game itself made (a screenshot's)
        Assert.Equal("Y|Y", frame());
        // With no controller the pump must leave the pad alone: Y stays held, and only its edge
        // has passed.
        Assert.Equal("|Y", frame());
        Assert.Equal(0, pads.Reads);
        Assert.False(world.Pad.Connected);
    }

    [Fact]
    public void Buttons_triggers_and_stick_come_through_as_edges_and_held_buttons()
    {
        var (world, pads, _, frame) = Rig();
        // Slot 2 shows that a controller is found even when the first slots are empty.
        pads.Plugged.Add(2);
        Assert.Equal("|", frame());
        Assert.True(world.Pad.Connected);

        pads.Down.Add(GamepadButton.RightFaceDown);
        // The travel is (0.5 + 1) / 2 = 0.75.
        pads.Axes[GamepadAxis.LeftTrigger] = 0.5f; // pulled three quarters of the way
        pads.Axes[GamepadAxis.LeftY] = -0.9f; // raylib's y runs down: the stick leans up
        Assert.Equal("A,LeftTrigger,StickUp|A,LeftTrigger,StickUp", frame());
        Assert.Equal("|A,LeftTrigger,StickUp", frame());

        pads.Down.Clear();
        pads.Down.Add(GamepadButton.MiddleRight);
        // The travel is now (-0.6 + 1) / 2 = 0.2, too little to count as held.
        pads.Axes[GamepadAxis.LeftTrigger] = -0.6f;
        pads.Axes[GamepadAxis.LeftY] = 0;
        Assert.Equal("Start|Start", frame());
        Assert.Equal(InputKind.Pad, world.LastInput.Kind);
    }

    [Fact]
    public void A_controller_pulled_out_lets_go_and_one_plugged_in_again_plays_on()
    {
        var (world, pads, _, frame) = Rig();
        pads.Plugged.Add(0);
        pads.Down.Add(GamepadButton.RightFaceLeft);
        Assert.Equal("X|X", frame());
        pads.Plugged.Clear();
        // The button is still in Down, so the release comes from the missing controller alone.
        Assert.Equal("|", frame());
        Assert.False(world.Pad.Connected);
        Assert.Contains("Controller unplugged", world.Log.Lines);

        pads.Plugged.Add(1);
        Assert.Equal("X|X", frame()); // still held on the new one: a press of its own
        Assert.True(world.Pad.Connected);
        Assert.Contains("Controller plugged in: Pad 1", world.Log.Lines);
    }

    [Fact]
    public void The_mouse_moving_or_clicking_makes_the_keys_hints_come_back()
    {
        var world = new World();
        var input = new FakeWindowInput { PointerPosition = new Vector2(100, 100) };
        var pump = new InputPump(input);
        var box = Letterbox.Fit(1280, 720);
        // The first pump takes in the pointer's starting place, from which later moves are judged.
        pump.Pump(world, box);
        world.Pad.Press(PadButton.A);
        input.PointerPosition = new Vector2(101, 101); // a nudge of the desk, no more
        pump.Pump(world, box);
        Assert.Equal(InputKind.Pad, world.LastInput.Kind);
        // About 39 pixels from the last place, enough to count as using the mouse.
        input.PointerPosition = new Vector2(140, 100);
        pump.Pump(world, box);
        Assert.Equal(InputKind.KeysAndPointer, world.LastInput.Kind);

        world.Pad.Press(PadButton.A);
        // The pointer has not moved since the last pump, so the click alone must bring the change.
        input.Edges.Add(new ButtonEdge(true, new Vector2(140, 100)));
        pump.Pump(world, box);
        Assert.Equal(InputKind.KeysAndPointer, world.LastInput.Kind);
    }
}
