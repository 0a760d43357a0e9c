using System.Numerics;
using Lanekeep.Desktop.Display;
using Lanekeep.Engine;
using Raylib_cs;

namespace Lanekeep.Desktop.Input;

/// <summary>
/// Hands the window's mouse and keyboard to the world before each frame: the pointer in reference
/// coordinates to the UI, mapped keys to the keyboard. Alt+Enter and F11 belong to the window.
/// Button presses come from the button hook when there is one, so every click counts, even one
/// whose press and release fell between two frames; otherwise from the polled button state.
/// </summary>
public sealed class InputPump
{
    private readonly MouseButtonHook? _buttons;
    private readonly List<ButtonEdge> _edges = new();
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    public InputPump(MouseButtonHook? buttons = null) => _buttons = buttons;

    /// <summary>True when this frame asked for the fullscreen toggle.</summary>
    public bool FullscreenRequested { get; private set; }

    public void Pump(World world, in Letterbox letterbox)
    {
        var now = Raylib.GetMousePosition();
        _edges.Clear();
        if (_buttons is not null) _buttons.TakeEdges(_edges);
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _edges.Add(new ButtonEdge(true, now));
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _edges.Add(new ButtonEdge(false, now));
        }
        Forward(world.Ui, _edges, now, letterbox);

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

    /// <summary>Each edge at its own point, in order, then the pointer where it is now.</summary>
    internal void Forward(UiSystem ui, IReadOnlyList<ButtonEdge> edges, Vector2 pointerNow, in Letterbox letterbox)
    {
        foreach (var edge in edges)
        {
            var at = letterbox.ToReference(edge.WindowPosition);
            MoveTo(ui, at);
            if (edge.Down) ui.PointerDown(at);
            else ui.PointerUp(at);
        }
        MoveTo(ui, letterbox.ToReference(pointerNow));
    }

    private void MoveTo(UiSystem ui, Vector2 pointer)
    {
        if (pointer == _lastPointer) return;
        _lastPointer = pointer;
        ui.PointerMove(pointer);
    }
}
