namespace Lanekeep.Engine.Ui;

/// <summary>What the host saw the pointer do; the UI system handles them in the order they came.</summary>
internal enum PointerKind
{
    Move,
    Down,
    Up,
}
