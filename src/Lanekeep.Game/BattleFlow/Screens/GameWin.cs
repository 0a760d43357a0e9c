using Lanekeep.Engine;

namespace Lanekeep.Game.BattleFlow.Screens;

/// <summary>A keyboard shortcut: Q goes to the level map.</summary>
public class GameWin : Component
{
    public const string LevelMapScene = "ChangeLevel";

    protected override void OnFrameStep()
    {
        if (World.Keyboard.WentDown(Key.Q)) World.Scenes.Load(LevelMapScene);
    }
}
