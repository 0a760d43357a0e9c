using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.BattleFlow.Screens;

/// <summary>
/// The buttons of the result and pause panels: repeat the level, resume, or continue to another scene.
/// They store nothing; a won level has already been recorded by the win event.
/// </summary>
public class UIFinalButtoms : Component
{
    /// <summary>The level cover to close when continuing to scene 1; may be empty.</summary>
    public AnimationStartAndEndLevel? animationEnd;

    protected override void OnFirstFrame() => World.LogAnalytics(World.Scenes.ActiveSceneName);

    /// <summary>Loads the current scene again; it starts fresh.</summary>
    public void Repeat() => World.Scenes.Load(World.Scenes.ActiveSceneIndex);

    /// <summary>−1 resumes the battle (the pause is a toggle); any other value loads that scene.</summary>
    public void Continue(int sceneIndex)
    {
        if (sceneIndex == -1)
        {
            EventList.PauseGame.Raise();
            return;
        }
        if (animationEnd is not null && sceneIndex == 1) animationEnd.EndLevel();

        // At this tutorial stage the player is sent back to the main menu, wherever the button points.
        if (World.Prefs.GetInt(PreferenceKeys.TutorialStage) == TutorialStages.BackToMenu && World.Scenes.ActiveSceneIndex != 0)
            sceneIndex = 0;

        World.Scenes.Load(sceneIndex);
    }

    public void AddDoubleCoins()
    {
    }

    public void SecondBreath()
    {
    }
}
