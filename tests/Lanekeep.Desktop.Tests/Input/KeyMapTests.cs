/*
 * Checks KeyMap in both directions. A table of samples covers raylib to engine, including keypad
 * keys that share an engine key with a main key, and a loop over the engine's keys goes to raylib
 * and back.
 */
using Lanekeep.Desktop.Input;
using Lanekeep.Engine.Input;
using Raylib_cs;

namespace Lanekeep.Desktop.Tests.Input;

public class KeyMapTests
{
    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.M, Key.M)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.D0)]
    [InlineData(KeyboardKey.Seven, Key.D7)]
    [InlineData(KeyboardKey.Kp3, Key.D3)]
    public void Raylib_keys_map_to_the_engine_keys(KeyboardKey raylib, Key engine) =>
        Assert.Equal(engine, KeyMap.ToEngine(raylib));

    [Fact]
    public void Every_engine_key_has_a_raylib_key_and_maps_back()
    {
        // The way back also catches two engine keys given the same raylib key, since that key can
        // return only one of them. None is left out because it stands for no key.
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            var raylib = KeyMap.ToRaylib(key);
            Assert.NotEqual(KeyboardKey.Null, raylib);
            Assert.Equal(key, KeyMap.ToEngine(raylib));
        }
    }

    [Fact]
    public void Keys_the_game_does_not_know_map_to_none() =>
        Assert.Equal(Key.None, KeyMap.ToEngine(KeyboardKey.PrintScreen));
}
