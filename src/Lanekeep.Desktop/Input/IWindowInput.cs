using System.Numerics;
using Raylib_cs;

namespace Lanekeep.Desktop.Input;

/// <summary>The window's mouse and keyboard as the input pump reads them, once a frame.</summary>
public interface IWindowInput
{
    /// <summary>Where the pointer is now, in window pixels.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Every press and release of the left button since the last frame, oldest first.</summary>
    void TakeButtonEdges(List<ButtonEdge> into);

    /// <summary>Every key press since the last frame, oldest first, a key already released again among them.</summary>
    void TakeKeyPresses(List<KeyboardKey> into);

    bool IsKeyDown(KeyboardKey key);
}
