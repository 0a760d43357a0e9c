using Lanekeep.Engine.Core;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.BattleFlow.Screens;

/// <summary>
/// The first-launch redirect: a player who has not completed the configured level is sent into the
/// tutorial scene with at least the diamonds the tutorial shop expects.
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
        // A balance already stored is the player's (a tutorial stage lost to damage must not cost it); it is only topped up.
        float stored = world.Prefs.GetFloat(PreferenceKeys.Diamonds);
        if (stored > TutorialDiamonds) world.Log.Write($"The tutorial starts with the stored balance of {stored.ToString(System.Globalization.CultureInfo.InvariantCulture)} diamonds, which is more than a new player's {TutorialDiamonds}.");
        else world.Prefs.SetFloat(PreferenceKeys.Diamonds, TutorialDiamonds);
        world.Scenes.Load(TeachSceneName);
    }
}
