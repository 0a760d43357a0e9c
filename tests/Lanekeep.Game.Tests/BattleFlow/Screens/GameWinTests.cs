/*
 * Opens a battle scene holding a GameWin and checks that pressing Q leads to the level map, while
 * W or no key leaves the battle scene active.
 */
using Lanekeep.Engine.Input;
using Lanekeep.Game.BattleFlow.Screens;

namespace Lanekeep.Game.Tests.BattleFlow.Screens;

public class GameWinTests
{
    [Theory]
    [InlineData(Key.Q, "ChangeLevel")]
    [InlineData(Key.W, "Level4")]
    [InlineData(Key.None, "Level4")]
    public void Only_the_q_key_goes_to_the_level_map(Key key, string expected)
    {
        var f = new SceneFlow().With("Level4", s => SceneFlow.Put(s, new GameWin())).Open("Level4");

        if (key != Key.None) f.World.Keyboard.Press(key);
        f.Host.RunFrames(2);

        Assert.Equal(expected, f.Active);
    }
}
