using System.Numerics;
using Raylib_cs;

namespace Lanekeep.Desktop.Input;

/// <summary>
/// The open window's input through raylib. Key presses come from raylib's own queue of pressed keys,
/// which its key callback fills on every platform, so a tap whose press and release fall between two
/// frames is in it too. Button edges come from the platform's button hook when there is one,
/// otherwise from the polled button state.
/// </summary>
public sealed class RaylibWindowInput(ButtonHook? buttons) : IWindowInput
{
    public Vector2 PointerPosition => Raylib.GetMousePosition();

    public void TakeButtonEdges(List<ButtonEdge> into)
    {
        if (buttons is not null)
        {
            buttons.TakeEdges(into);
            return;
        }
        var now = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) into.Add(new ButtonEdge(true, now));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) into.Add(new ButtonEdge(false, now));
    }

    public void TakeKeyPresses(List<KeyboardKey> into)
    {
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) into.Add((KeyboardKey)key);
    }

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
}
