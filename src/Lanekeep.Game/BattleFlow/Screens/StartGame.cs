using Lanekeep.Engine;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.BattleFlow.Screens;

/// <summary>
/// The first-launch redirect: a player who has not completed the configured level is sent into the
/// tutorial scene with the diamonds the tutorial shop expects.
/// </summary>
public class StartGame : Component
{
    /// <summary>Starting balance of a new player, enough for the tutorial's purchases.</summary>
    public const float TutorialDiamonds = 465;

    /// <summary>The level whose completion flag decides the redirect.</summary>
    public int _indexLevel;

    /// <summary>Name of the tutorial scene.</summary>
    public string TeachSceneName = "";

    /// <summary>Loading cover shown while the redirect waits.</summary>
    public Entity? ObjectDownoload;

    protected override async void OnActivated()
    {
        var world = World;
        if (world.Prefs.GetInt(PreferenceKeys.LevelComplete(_indexLevel)) > 0)
        {
            ObjectDownoload?.SetActive(false);
            return;
        }

        ObjectDownoload?.SetActive(true);
        await world.Tasks.Delay(1000);
        world.LogAnalytics("EventTrainingLevel");
        world.Prefs.SetFloat(PreferenceKeys.Diamonds, TutorialDiamonds);
        world.Scenes.Load(TeachSceneName);
    }
}
