using System.Numerics;
using Lanekeep.Desktop.Display;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Ui;
using Raylib_cs;

namespace Lanekeep.Desktop.Input;

/// <summary>
/// Hands the window's mouse and keyboard to the world before each frame: the pointer in reference
/// coordinates to the UI, mapped keys to the keyboard. Every click and every key press counts, even
/// one whose press and release fell between two frames. Alt+Enter and F11 belong to the window.
/// </summary>
public sealed class InputPump(IWindowInput input)
{
    private readonly List<ButtonEdge> _edges = new();
    private readonly List<KeyboardKey> _presses = new();
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private Vector2 _lastWindowPointer = new(float.NaN, float.NaN);

    /// <summary>The mouse counts as the last input once it moves this far (window pixels) or clicks.</summary>
    public const float MouseMoveNoted = 3f;

    /// <summary>True when this frame asked for the fullscreen toggle.</summary>
    public bool FullscreenRequested { get; private set; }

    public void Pump(World world, in Letterbox letterbox)
    {
        _edges.Clear();
        input.TakeButtonEdges(_edges);
        NoteMouse(world.LastInput, _edges, input.PointerPosition);
        Forward(world.Ui, _edges, input.PointerPosition, letterbox);
        PumpKeys(world.Keyboard);
    }

    private void PumpKeys(Keyboard keyboard)
    {
        _presses.Clear();
        input.TakeKeyPresses(_presses);
        bool alt = input.IsKeyDown(KeyboardKey.LeftAlt) || input.IsKeyDown(KeyboardKey.RightAlt);
        FullscreenRequested = false;
        foreach (var key in _presses)
        {
            bool enter = key is KeyboardKey.Enter or KeyboardKey.KpEnter;
            if (key == KeyboardKey.F11 || (alt && enter)) FullscreenRequested = true;
            if (alt && enter) continue; // the toggle is not a confirm
            if (KeyMap.ToEngine(key) is var engineKey && engineKey != Key.None) keyboard.Press(engineKey);
        }
        // A key is up once none of the keys that give it is down: a tap of this frame is let go at once.
        foreach (var engineKey in KeyMap.EngineKeys)
            if (keyboard.IsHeld(engineKey) && !KeyMap.RaylibKeysOf(engineKey).Any(input.IsKeyDown))
                keyboard.Release(engineKey);
    }

    private void NoteMouse(LastInput last, IReadOnlyList<ButtonEdge> edges, Vector2 pointer)
    {
        bool moved = !float.IsNaN(_lastWindowPointer.X) && Vector2.Distance(pointer, _lastWindowPointer) >= MouseMoveNoted;
        if (float.IsNaN(_lastWindowPointer.X) || moved) _lastWindowPointer = pointer;
        if (moved || edges.Count > 0) last.Note(InputKind.KeysAndPointer);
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
