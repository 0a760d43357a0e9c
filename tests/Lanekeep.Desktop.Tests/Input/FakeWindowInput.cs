using System.Numerics;
using Lanekeep.Desktop.Input;
using Raylib_cs;

namespace Lanekeep.Desktop.Tests.Input;

/// <summary>A window's input for one frame at a time: what happened since the last frame, and what is down now.</summary>
internal sealed class FakeWindowInput : IWindowInput
{
    public Vector2 PointerPosition { get; set; }
    public readonly List<ButtonEdge> Edges = new();
    public readonly List<KeyboardKey> Presses = new();
    public readonly HashSet<KeyboardKey> Down = new();

    public void TakeButtonEdges(List<ButtonEdge> into)
    {
        into.AddRange(Edges);
        Edges.Clear();
    }

    public void TakeKeyPresses(List<KeyboardKey> into)
    {
        into.AddRange(Presses);
        Presses.Clear();
    }

    public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);
}
