using System.Collections;
using Lanekeep.Engine;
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

    private IEnumerator Pass()
    {
        if (isStartOne)
        {
            isStartOne = false;
            GuideMoves.Lift(ButtomOne, Entity);
            GuideMoves.PutHandOn(TeacherHand, Entity, ButtomOne);
        }
        if (isCompleteOne)
        {
            isCompleteOne = false;
            OpenMenu(ButtomOne, ParentButtonOne);
        }
        if (isStartTwo)
        {
            isStartTwo = false;
            Point(ButtomTwo);
        }
        if (isCompleteTwo)
        {
            isCompleteTwo = false;
            OpenMenu(ButtomTwo, ParentButtonTwo);
        }
        if (isStartThree)
        {
            isStartThree = false;
            Point(ButtomThree);
        }
        if (isCompleteThree)
        {
            isCompleteThree = false;
            OpenMenu(ButtomThree, ParentButtomThree);
        }
        if (isStartFour)
        {
            isStartFour = false;
            Point(ButtomFour);
        }
        if (isCompleteFour)
        {
            isCompleteFour = false;
            OpenMenu(ButtomFour, ParentButtonFour);
        }
        if (isStartFive)
        {
            isStartFive = false;
            Point(ButtomFive);
        }
        yield return Wait.Frame;
    }

    /// <summary>A step shown: its control lifted with the hand on it, the card menu back home.</summary>
    private void Point(Entity? control)
    {
        GuideMoves.Lift(control, Entity);
        GuideMoves.PutHandOn(TeacherHand, Entity, control);
        GuideMoves.PutHome(CardMenu, ParentCardMenu);
    }

    /// <summary>A step done: its control back home, the hand away, the card menu lifted for the choice.</summary>
    private void OpenMenu(Entity? control, Entity? home)
    {
        GuideMoves.PutHome(control, home);
        GuideMoves.PutHandAway(TeacherHand, ParentHand);
        GuideMoves.Lift(CardMenu, Entity);
    }
}
