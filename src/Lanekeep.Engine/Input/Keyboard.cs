namespace Lanekeep.Engine.Input;

public enum Key
{
    None, Escape, Enter, Space, Tab, Backspace, F11, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
}

/// <summary>
/// Which keys went down this frame; the host feeds it before the frame. Every press counts: a key
/// pressed again before its first press was seen (two quick taps between two frames) goes down again
/// in the next frame, so a game that asks once a frame still sees each press.
/// </summary>
public sealed class Keyboard
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _held = new();
    private readonly Dictionary<Key, int> _waiting = new();
    private readonly LastInput? _last;

    public Keyboard() { }

    internal Keyboard(LastInput last) => _last = last;

    public bool WentDown(Key key) => _down.Contains(key);
    public bool IsHeld(Key key) => _held.Contains(key);

    public void Press(Key key)
    {
        if (!_down.Add(key)) _waiting[key] = _waiting.GetValueOrDefault(key) + 1;
        _held.Add(key);
        _last?.Note(InputKind.KeysAndPointer);
    }

    /// <summary>
    /// Leaves the went-down set alone, so a key tapped and let go within one frame still answers
    /// WentDown until EndFrame.
    /// </summary>
    public void Release(Key key) => _held.Remove(key);

    internal void EndFrame()
    {
        _down.Clear();
        if (_waiting.Count == 0) return;
        foreach (var key in _waiting.Keys.ToList())
        {
            _down.Add(key);
            if (_waiting[key] > 1) _waiting[key]--;
            else _waiting.Remove(key);
        }
    }
}
