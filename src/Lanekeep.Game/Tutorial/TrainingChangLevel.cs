using Lanekeep.Engine.Core;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// The main-menu guide: each visit of the menu, chosen by the tutorial stage, points at one of the
/// menu's three buttons and moves the stage on at once (1→2 the first button, 2→3 the second, 3→4 the
/// third, 5→6 the first, 6→7 the third); from stage 7 on it removes its hand and dimmer for good.
/// </summary>
public class TrainingChangLevel : Component, IGuide
{
    public const string AnalyticsEvent = "EventTrainingMainMenu";

    public Entity? ButtomOne, ButtomTwo, ButtomThree;
    public Entity? BlackBackgraund;
    public Entity? TeacherHand;
    public bool isCompleteOne, isCompleteTwo, isCompleteThree;
    public bool isStartOne = true;
    public static bool isStartTwo;
    public static bool isStartThree;
    public float ColorAplha;
    public Entity? ParentButtonOne, ParentButtonTwo, ParentButtomThree, ParentHand;

    public Entity GuideEntity => Entity;
    public Entity? Dimmer => BlackBackgraund;
    public Entity? PointingHand => TeacherHand;

    protected override void OnCreated()
    {
        ColorAplha = GuideMoves.DimmerAlpha(BlackBackgraund);
        ParentButtonOne = ButtomOne?.Parent;
        ParentButtonTwo = ButtomTwo?.Parent;
        ParentButtomThree = ButtomThree?.Parent;
        ParentHand = TeacherHand?.Parent;
    }

    protected override void OnActivated()
    {
        TeacherHand?.SetActive(false);
        BlackBackgraund?.SetActive(false);
        int stage = World.Prefs.GetInt(PreferenceKeys.TutorialStage);
        switch (stage)
        {
            case TutorialStages.BattleWon: Point(ButtomOne, TutorialStages.ShopGuide); break;
            case TutorialStages.ShopGuide: Point(ButtomTwo, TutorialStages.CardGuide); break;
            case TutorialStages.CardGuide: Point(ButtomThree, TutorialStages.LevelMapGuide); break;
            case TutorialStages.BackToMenu: Point(ButtomOne, TutorialStages.ShopAgain); break;
            case TutorialStages.ShopAgain: Point(ButtomThree, TutorialStages.Finished); break;
            case >= TutorialStages.Finished:
                if (TeacherHand is not null) Destroy(TeacherHand);
                if (BlackBackgraund is not null) Destroy(BlackBackgraund);
                break;
        }
    }

    private void Point(Entity? control, int nextStage)
    {
        World.LogAnalytics(AnalyticsEvent);
        // A menu button that cannot be pressed is never pointed at under a dimmer that takes every other press.
        if (!LessonControls.Pressable(control))
        {
            Log($"Tutorial: the menu's {control?.Name ?? "missing"} button cannot be pressed; its lesson is skipped.");
            World.Prefs.SetInt(PreferenceKeys.TutorialStage, nextStage);
            return;
        }
        BlackBackgraund?.SetActive(true);
        GuideMoves.Lift(control, Entity);
        GuideMoves.PutHandOn(TeacherHand, Entity, control);
        World.Prefs.SetInt(PreferenceKeys.TutorialStage, nextStage);
    }
}
