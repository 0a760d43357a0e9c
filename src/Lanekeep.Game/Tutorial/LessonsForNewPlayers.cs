using Lanekeep.Engine.Core;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// The tutorial battle's lessons are for a new player: once the tutorial battle has been won (stage 1
/// and on), the battle is played again from the level map without them. Sits on the guide's canvas,
/// whose activation comes before the guide's own.
/// </summary>
public class LessonsForNewPlayers : Component
{
    protected override void OnActivated()
    {
        if (World.Prefs.GetInt(PreferenceKeys.TutorialStage) >= TutorialStages.BattleWon) Entity.SetActive(false);
    }
}
