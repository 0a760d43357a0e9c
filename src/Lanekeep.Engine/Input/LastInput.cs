namespace Lanekeep.Engine.Input;

/// <summary>What the player last played with: the keyboard and mouse, or a controller.</summary>
public enum InputKind { KeysAndPointer, Pad }

/// <summary>
/// The kind of input the player used last, for hints that name its buttons. Key presses and controller
/// presses note themselves; the window notes the mouse (a press made by the game itself, a key
/// tapping its card, is no mouse).
/// </summary>
public sealed class LastInput
{
    public InputKind Kind { get; private set; }

    /// <summary>Counts the changes, so a hint can tell cheaply that it is out of date.</summary>
    public int Version { get; private set; }

    public void Note(InputKind kind)
    {
        if (kind == Kind) return;
        Kind = kind;
        Version++;
    }
}
