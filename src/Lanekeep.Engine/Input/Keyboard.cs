/*
 * Keeps two sets of keys: Press adds to both, Release takes from the held set only, and EndFrame
 * empties the other.
 */
namespace Lanekeep.Engine;

public enum Key
{
    None, Escape, Enter, Space, Tab, Backspace, F11, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
}

/// <summary>Which keys went down this frame; the host feeds it before the frame.</summary>
public sealed class Keyboard
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _held = new();

    public bool WentDown(Key key) => _down.Contains(key);
    public bool IsHeld(Key key) => _held.Contains(key);

    public void Press(Key key)
    {
        _down.Add(key);
        _held.Add(key);
    }

    /// <summary>
    /// Leaves the went-down set alone, so a key tapped and let go within one frame still answers
    /// WentDown until EndFrame.
    /// </summary>
    public void Release(Key key) => _held.Remove(key);

    internal void EndFrame() => _down.Clear();
}
