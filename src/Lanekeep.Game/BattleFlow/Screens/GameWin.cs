using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.BattleFlow.Screens;

/// <summary>A keyboard shortcut: Q goes to the level map, except while a lesson of the tutorial is on screen.</summary>
public class GameWin : Component
{
    public const string LevelMapScene = "ChangeLevel";

    protected override void OnFrameStep()
    {
        // A lesson leaves one control to press; a key out of the battle would leave it behind.
        if (World.Keyboard.WentDown(Key.Q) && !LessonControls.LessonShown(World)) World.Scenes.Load(LevelMapScene);
    }
}
