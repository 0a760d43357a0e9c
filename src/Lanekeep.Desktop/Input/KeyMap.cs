using Lanekeep.Engine.Input;
using Raylib_cs;

namespace Lanekeep.Desktop.Input;

/// <summary>Raylib's keys to the engine's keys (the ones the game listens to).</summary>
public static class KeyMap
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Pairs = BuildPairs();
    private static readonly Dictionary<KeyboardKey, Key> ToEngineMap = Pairs.ToDictionary(p => p.Raylib, p => p.Engine);
    private static readonly Dictionary<Key, KeyboardKey[]> ByEngine = Pairs
        .GroupBy(p => p.Engine).ToDictionary(g => g.Key, g => g.Select(p => p.Raylib).ToArray());

    /// <summary>Every raylib key that has an engine key, with it (the keypad Enter also counts as Enter).</summary>
    public static IReadOnlyList<(KeyboardKey Raylib, Key Engine)> All => Pairs;

    public static Key ToEngine(KeyboardKey key) => ToEngineMap.GetValueOrDefault(key, Key.None);

    public static KeyboardKey ToRaylib(Key key) => ByEngine.TryGetValue(key, out var keys) ? keys[0] : KeyboardKey.Null;

    /// <summary>Every engine key some raylib key gives.</summary>
    public static IEnumerable<Key> EngineKeys => ByEngine.Keys;

    /// <summary>The raylib keys that give <paramref name="key"/> (Enter: both Enter keys).</summary>
    public static IReadOnlyList<KeyboardKey> RaylibKeysOf(Key key) => ByEngine.TryGetValue(key, out var keys) ? keys : [];

    private static (KeyboardKey, Key)[] BuildPairs()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.F11, Key.F11),
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
        };
        // Needs consecutive letters in both enums: i = 2 pairs raylib's C with Key.A + 2.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.D0 + i));
        // Comes after the top-row digits, so ToRaylib(Key.D0) gives Zero, not Kp0.
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Kp0 + i, Key.D0 + i));
        return list.ToArray();
    }
}
