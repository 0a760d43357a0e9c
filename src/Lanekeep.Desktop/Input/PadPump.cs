using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Raylib_cs;

namespace Lanekeep.Desktop.Input;

/// <summary>
/// Hands the first plugged-in controller to the world's pad before each frame: button edges by
/// comparing with the last frame, the triggers as buttons past half their travel, the left stick as
/// it leans (the pad model keeps the dead zone). A controller may come and go while the game runs:
/// pulled out, it lets go of everything it held. Without one nothing is touched.
/// </summary>
public sealed class PadPump(IPadInput input)
{
    /// <summary>How many controllers raylib keeps apart; the first one plugged in plays.</summary>
    public const int Slots = 4;

    /// <summary>An analogue trigger counts as pressed past this (raylib's −1 is let go, 1 pulled all the way).</summary>
    public const float TriggerPressed = 0.0f;

    private static readonly (GamepadButton Raylib, PadButton Pad)[] Buttons =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    };

    private readonly HashSet<PadButton> _wasDown = new();
    private int _slot = -1;

    public void Pump(World world)
    {
        var pad = world.Pad;
        if (_slot < 0 || !input.IsAvailable(_slot)) Find(world);
        if (_slot < 0) return;
        foreach (var (raylib, button) in Buttons)
        {
            bool down = input.IsDown(_slot, raylib) || TriggerPulled(button);
            if (down && _wasDown.Add(button)) pad.Press(button);
            else if (!down && _wasDown.Remove(button)) pad.Release(button);
        }
        pad.SetStick(new Vector2(input.Axis(_slot, GamepadAxis.LeftX), -input.Axis(_slot, GamepadAxis.LeftY)));
    }

    private bool TriggerPulled(PadButton button) => button switch
    {
        PadButton.LeftTrigger => input.Axis(_slot, GamepadAxis.LeftTrigger) > TriggerPressed,
        PadButton.RightTrigger => input.Axis(_slot, GamepadAxis.RightTrigger) > TriggerPressed,
        _ => false,
    };

    private void Find(World world)
    {
        int was = _slot;
        _slot = -1;
        for (int i = 0; i < Slots && _slot < 0; i++)
            if (input.IsAvailable(i)) _slot = i;
        if (_slot == was) return;
        if (was >= 0)
        {
            world.Pad.ReleaseAll();
            _wasDown.Clear();
        }
        world.Pad.Connected = _slot >= 0;
        world.Log.Write(_slot >= 0 ? $"Controller plugged in: {input.NameOf(_slot)}" : "Controller unplugged");
    }
}
