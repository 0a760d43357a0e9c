using System.Numerics;
using Lanekeep.Desktop.Display;
using Lanekeep.Engine;
using Raylib_cs;

namespace Lanekeep.Desktop.Input;

/// <summary>
/// Hands the window's mouse and keyboard to the world before each frame: the pointer in reference
/// coordinates to the UI, mapped keys to the keyboard. Alt+Enter and F11 belong to the window.
/// </summary>
public sealed class InputPump
{
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    /// <summary>True when this frame asked for the fullscreen toggle.</summary>
    public bool FullscreenRequested { get; private set; }

    public void Pump(World world, in Letterbox letterbox)
    {
        var pointer = letterbox.ToReference(Raylib.GetMousePosition());
        if (pointer != _lastPointer)
        {
            _lastPointer = pointer;
            world.Ui.PointerMove(pointer);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) world.Ui.PointerDown(pointer);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) world.Ui.PointerUp(pointer);

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool altEnter = alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter));
        FullscreenRequested = altEnter || Raylib.IsKeyPressed(KeyboardKey.F11);

        foreach (var (key, engineKey) in KeyMap.All)
        {
            if (Raylib.IsKeyPressed(key))
            {
                if (altEnter && engineKey == Key.Enter) continue; // the toggle is not a confirm
                world.Keyboard.Press(engineKey);
            }
            if (Raylib.IsKeyReleased(key)) world.Keyboard.Release(engineKey);
        }
    }
}
