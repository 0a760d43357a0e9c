using Lanekeep.Engine.Core;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// The level-map guide: at tutorial stage 4 it points at the first level button and moves the stage to
/// 5; at any other stage it removes its hand and dimmer, 10 ms after the map opens.
/// </summary>
public class TrainChangeLevel : Component, IGuide
{
    public const string AnalyticsEvent = "EventTrainingChangeLevel";
    public const int WaitMilliseconds = 10;

    /// <summary>The level button to press.</summary>
    public Entity? ButtomOne;
    public Entity? BlackBackgraund;
    public Entity? TeacherHand;

    public Entity GuideEntity => Entity;
    public Entity? Dimmer => BlackBackgraund;
    public Entity? PointingHand => TeacherHand;

    protected override async void OnActivated()
    {
        var world = World;
        var guide = Entity;
        await world.Tasks.Delay(WaitMilliseconds);
        // The map may have been left within the wait; its entities are gone with it.
        if (!guide.Exists) return;
        TeacherHand?.SetActive(false);
        if (world.Prefs.GetInt(PreferenceKeys.TutorialStage) == TutorialStages.LevelMapGuide && !LessonControls.Pressable(ButtomOne))
        {
            // A level that cannot be opened (its file unreadable) is never pointed at: the map stays the player's.
            world.Log.Write($"Tutorial: the map's {ButtomOne?.Name ?? "missing"} button cannot be pressed; its lesson is skipped.");
            world.Prefs.SetInt(PreferenceKeys.TutorialStage, TutorialStages.BackToMenu);
            if (TeacherHand is not null) world.Destroy(TeacherHand);
            if (BlackBackgraund is not null) world.Destroy(BlackBackgraund);
        }
        else if (world.Prefs.GetInt(PreferenceKeys.TutorialStage) == TutorialStages.LevelMapGuide)
        {
            world.LogAnalytics(AnalyticsEvent);
            GuideMoves.Lift(ButtomOne, guide);
            GuideMoves.PutHandOn(TeacherHand, guide, ButtomOne);
            world.Prefs.SetInt(PreferenceKeys.TutorialStage, TutorialStages.BackToMenu);
        }
        else
        {
            if (TeacherHand is not null) world.Destroy(TeacherHand);
            if (BlackBackgraund is not null) world.Destroy(BlackBackgraund);
        }
    }
}
