using Raylib_cs;

namespace Lanekeep.Desktop.Input;

/// <summary>The controllers as the pad pump reads them, once a frame.</summary>
public interface IPadInput
{
    bool IsAvailable(int pad);
    string NameOf(int pad);
    bool IsDown(int pad, GamepadButton button);

    /// <summary>−1..1; raylib's y runs down, its triggers from −1 (let go) to 1.</summary>
    float Axis(int pad, GamepadAxis axis);
}

/// <summary>The controllers through raylib (the window layer's gamepad mappings).</summary>
public sealed class RaylibPadInput : IPadInput
{
    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);
    public string NameOf(int pad) => Raylib.GetGamepadName_(pad);
    public bool IsDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);
    public float Axis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
}
