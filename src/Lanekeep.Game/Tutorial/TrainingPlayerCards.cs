using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Routines;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// The card-screen guide, at tutorial stage 3: it points at a control; once that is pressed it lifts
/// the card menu instead so that the player can choose a unit, and each choice arms the next step —
/// five steps, the last of which stays until the player leaves. At any other stage it removes its hand
/// and dimmer at its first fixed step. Its dimmer stays as the scene shows it.
/// </summary>
public class TrainingPlayerCards : Component, IGuide
{
    public const string GuidedEvent = "EventTrainingPlayerCards", PlainEvent = "PlayerCards";

    public Entity? ButtomOne, ButtomTwo, ButtomThree, ButtomFour, ButtomFive;
    public Entity? CardMenu;
    public Entity? BlackBackgraund;
    public Entity? TeacherHand;

    /// <summary>The control of that step has been pressed; nothing sets <see cref="isCompleteFive"/>.</summary>
    public bool isCompleteOne, isCompleteTwo, isCompleteThree, isCompleteFour, isCompleteFive;

    public bool isStartOne = true;

    // Armed by unit choices; they keep their values across visits of the screen.
    public static bool isStartTwo, isStartThree, isStartFour, isStartFive;

    public float ColorAplha;

    public Entity? ParentButtonOne, ParentButtonTwo, ParentButtomThree, ParentButtonFour, ParentButtonFive, ParentCardMenu, ParentHand;

    /// <summary>Unit choices made on this visit.</summary>
    public int i;

    public Entity GuideEntity => Entity;
    public Entity? Dimmer => BlackBackgraund;
    public Entity? PointingHand => TeacherHand;

    private bool Guided => World.Prefs.GetInt(PreferenceKeys.TutorialStage) == TutorialStages.CardGuide;

    protected override void OnCreated()
    {
        ColorAplha = GuideMoves.DimmerAlpha(BlackBackgraund);
        ParentButtonOne = ButtomOne?.Parent;
        ParentButtonTwo = ButtomTwo?.Parent;
        ParentButtomThree = ButtomThree?.Parent;
        ParentButtonFour = ButtomFour?.Parent;
        ParentButtonFive = ButtomFive?.Parent;
        ParentCardMenu = CardMenu?.Parent;
        ParentHand = TeacherHand?.Parent;
    }

    protected override void OnActivated()
    {
        World.LogAnalytics(Guided ? GuidedEvent : PlainEvent);
        TeacherHand?.SetActive(false);
    }

    protected override void OnFixedStep()
    {
        if (Guided) StartRoutine(Pass());
        else
        {
            if (TeacherHand is not null) Destroy(TeacherHand);
            if (BlackBackgraund is not null) Destroy(BlackBackgraund);
        }
    }

    public void CompliteOne() => isCompleteOne = true;
    public void CompliteTwo() => isCompleteTwo = true;
    public void CompliteFhree() => isCompleteThree = true;
    public void CompliteFour() => isCompleteFour = true;

    /// <summary>A unit was chosen in the card menu: the first four choices arm steps two to five.</summary>
    public void CharacterComplite()
    {
        int before = i++;
        switch (before)
        {
            case 0: isStartTwo = true; break;
            case 1: isStartThree = true; break;
            case 2: isStartFour = true; break;
            case 3: isStartFive = true; break;
        }
    }

    /// <summary>
    /// A choice made in the lifted card menu: it counts once per opening of the menu, so a double tap
    /// arms one step, and a choice made outside the lesson arms none.
    /// </summary>
    public void ChoiceInMenu()
    {
        if (CardMenu is null || CardMenu.Parent != Entity || _choiceCounted) return;
        _choiceCounted = true;
        CharacterComplite();
    }

    private bool _choiceCounted;

    private IEnumerator Pass()
    {
        if (isStartOne)
        {
            isStartOne = false;
            if (Shows(ButtomOne, 1))
            {
                GuideMoves.Lift(ButtomOne, Entity);
                GuideMoves.PutHandOn(TeacherHand, Entity, ButtomOne);
            }
            else CharacterComplite();
        }
        if (isCompleteOne)
        {
            isCompleteOne = false;
            OpenMenu(ButtomOne, ParentButtonOne);
        }
        if (isStartTwo)
        {
            isStartTwo = false;
            if (!Point(ButtomTwo, 2)) CharacterComplite();
        }
        if (isCompleteTwo)
        {
            isCompleteTwo = false;
            OpenMenu(ButtomTwo, ParentButtonTwo);
        }
        if (isStartThree)
        {
            isStartThree = false;
            if (!Point(ButtomThree, 3)) CharacterComplite();
        }
        if (isCompleteThree)
        {
            isCompleteThree = false;
            OpenMenu(ButtomThree, ParentButtomThree);
        }
        if (isStartFour)
        {
            isStartFour = false;
            if (!Point(ButtomFour, 4)) CharacterComplite();
        }
        if (isCompleteFour)
        {
            isCompleteFour = false;
            OpenMenu(ButtomFour, ParentButtonFour);
        }
        if (isStartFive)
        {
            isStartFive = false;
            // With nothing left to point at, the screen is the player's own.
            if (!Point(ButtomFive, 5)) GuideMoves.ClearDimmer(BlackBackgraund);
        }
        yield return Wait.Frame;
    }

    /// <summary>
    /// Whether step <paramref name="step"/> can be shown: its control takes a press. A slot whose unit
    /// is not owned is locked; the lesson never waits on it and goes on to the next step, as if its
    /// choice had been made.
    /// </summary>
    private bool Shows(Entity? control, int step)
    {
        if (LessonControls.Pressable(control)) return true;
        Log($"Tutorial: card lesson step {step} ({control?.Name ?? "no control"}) cannot be pressed; the step is skipped.");
        return false;
    }

    /// <summary>A step shown: its control lifted with the hand on it, the card menu back home. False when it is skipped.</summary>
    private bool Point(Entity? control, int step)
    {
        if (!Shows(control, step)) return false;
        GuideMoves.Lift(control, Entity);
        GuideMoves.PutHandOn(TeacherHand, Entity, control);
        GuideMoves.PutHome(CardMenu, ParentCardMenu);
        return true;
    }

    /// <summary>
    /// A step done: its control back home, the hand away, the card menu lifted for the choice. A menu
    /// with no unit to choose (none owned) stays home, and the choice counts as made.
    /// </summary>
    private void OpenMenu(Entity? control, Entity? home)
    {
        GuideMoves.PutHome(control, home);
        GuideMoves.PutHandAway(TeacherHand, ParentHand);
        if (!LessonControls.AnyPressable(CardMenu))
        {
            Log("Tutorial: the card menu has no unit to choose; the choice is skipped.");
            CharacterComplite();
            return;
        }
        GuideMoves.Lift(CardMenu, Entity);
        _choiceCounted = false;
    }
}
