using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Routines;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Shop;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// The shop guide, at tutorial stages 2 and 6: it walks the first four entries of a shop list one at a
/// time — the list lifted above the dimmer, only the current entry's purchase button pressable, the hand
/// on the entry — with half a second between entries, then points at a last control and stays there.
/// At any other stage it removes its hands and dimmer at its first fixed step.
/// List layout: the entries are the children of child 0's child 0; in an entry, child 5 marks where the
/// hand goes and child 6 carries the purchase button.
/// </summary>
public class TrainingShop : Component, IGuide
{
    public const string GuidedEvent = "TrainingShop", PlainEvent = "Shop";
    public const int LessonEntries = 4, HandMarkChild = 5, PurchaseButtonChild = 6;
    public const double PauseSeconds = 0.5;

    /// <summary>The shop list whose entries the lesson walks through.</summary>
    public Entity? ButtomOne;

    /// <summary>The control of the final step.</summary>
    public Entity? ButtomTwo;

    /// <summary>Only its home parent is recorded.</summary>
    public Entity? ButtomThree;

    public Entity? BlackBackgraund;
    public Entity? TeacherHand;

    /// <summary>A second hand; only ever destroyed.</summary>
    public Entity? SwipeHand;

    public bool isCompleteOne;
    public bool isCompleteTwo, isCompleteThree;
    public bool isStartOne = true;
    public static bool isStartTwo;
    public static bool isStartThree;

    /// <summary>The next entry to show, 0 to 4.</summary>
    public int Number;

    public Entity? ParentButtonOne, ParentButtonTwo, ParentButtomThree, ParentHand;
    public Entity? ParentSwipeHand;

    // The list's other buttons (the portraits that open a unit's details, the entries after the
    // lesson's four) wait while an entry is shown: one press must lead on, and only that one.
    private readonly HeldButtons _held = new();

    /// <summary>The shop's too-few-diamonds notice, and whether the hand is hidden while it stands above the lesson.</summary>
    private ConfirmPurchase? _notice;
    private bool _handHiddenByNotice;

    public Entity GuideEntity => Entity;
    public Entity? Dimmer => BlackBackgraund;
    public Entity? PointingHand => TeacherHand;

    private bool Guided => World.Prefs.GetInt(PreferenceKeys.TutorialStage) is TutorialStages.ShopGuide or TutorialStages.ShopAgain;

    protected override void OnCreated()
    {
        ParentButtonOne = ButtomOne?.Parent;
        ParentButtonTwo = ButtomTwo?.Parent;
        ParentButtomThree = ButtomThree?.Parent;
        ParentHand = TeacherHand?.Parent;
    }

    protected override void OnActivated()
    {
        World.LogAnalytics(Guided ? GuidedEvent : PlainEvent);
        TeacherHand?.SetActive(false);
        GuideMoves.ClearDimmer(BlackBackgraund);
        // The first entry shows at the end of the first frame; a press that lands before it (a tap
        // still coming from the menu) must not open a unit's details or leave the shop.
        if (Guided) GuideMoves.HoldPresses(BlackBackgraund);
    }

    protected override void OnFirstFrame() => _notice = World.FindComponent<ConfirmPurchase>();

    /// <summary>
    /// The notice stands above the lesson and covers what the hand points at: the hand steps aside
    /// while it is open and comes back when it closes, unless the lesson has put it away meanwhile.
    /// </summary>
    protected override void OnFrameStep()
    {
        if (TeacherHand is not { Exists: true } hand) return;
        bool open = _notice?.PanelConfirm is { ActiveInHierarchy: true };
        if (open && hand.ActiveSelf)
        {
            hand.SetActive(false);
            _handHiddenByNotice = true;
        }
        else if (!open && _handHiddenByNotice)
        {
            _handHiddenByNotice = false;
            if (hand.Parent != ParentHand) hand.SetActive(true);
        }
    }

    protected override void OnFixedStep()
    {
        if (Guided) StartRoutine(Pass());
        else
        {
            if (TeacherHand is not null) Destroy(TeacherHand);
            if (SwipeHand is not null) Destroy(SwipeHand);
            if (BlackBackgraund is not null) Destroy(BlackBackgraund);
        }
    }

    /// <summary>
    /// The current entry has been completed. Only a press while an entry is shown counts, and that
    /// entry's button takes no second press: a double tap must not buy twice.
    /// </summary>
    public void CompliteOne()
    {
        if (ButtomOne is null || ButtomOne.Parent != Entity || Number < 1) return;
        isCompleteOne = true;
        if (PurchaseButton(Number - 1) is { } shown) shown.Interactable = false;
    }

    /// <summary>Entry <paramref name="index"/> of the list's content, or null.</summary>
    public Entity? Entry(int index)
    {
        if (ButtomOne is not { ChildCount: > 0 } list || list.GetChild(0) is not { ChildCount: > 0 } view) return null;
        var content = view.GetChild(0);
        return index >= 0 && index < content.ChildCount ? content.GetChild(index) : null;
    }

    public Button? PurchaseButton(int index) =>
        Entry(index) is { ChildCount: > PurchaseButtonChild } entry ? entry.GetChild(PurchaseButtonChild).GetComponent<Button>() : null;

    private IEnumerator Pass()
    {
        if (isStartOne)
        {
            isStartOne = false;
            if (Number == 0) yield return Wait.FrameEnd;
            ShowEntry();
        }

        if (isCompleteOne)
        {
            GuideMoves.PutHome(ButtomOne, ParentButtonOne);
            _held.Release();
            GuideMoves.ClearDimmer(BlackBackgraund);
            // The lesson is not over in the half second before the next entry: the clear dimmer still
            // takes the presses, so no tab, purchase or way out is pressed in between.
            GuideMoves.HoldPresses(BlackBackgraund);
            GuideMoves.PutHandAway(TeacherHand, ParentHand);
            isCompleteOne = false;
            yield return Wait.Seconds(PauseSeconds);
            if (Number == LessonEntries) isStartTwo = true;
            else isStartOne = true;
        }

        if (isStartTwo && !LessonControls.Present(ButtomTwo))
        {
            isStartTwo = false;
            Log("Tutorial: the shop's way back cannot be pressed; the lesson ends without pointing at it.");
            GuideMoves.ClearDimmer(BlackBackgraund);
        }

        if (isStartTwo)
        {
            GuideMoves.RaiseDimmer(BlackBackgraund);
            GuideMoves.Lift(ButtomTwo, Entity);
            GuideMoves.PutHandOn(TeacherHand, Entity, ButtomTwo);
            isStartTwo = false;
        }
    }

    private void ShowEntry()
    {
        // An entry without a button to press is never shown: the lesson goes on to the next one.
        if (PurchaseButton(Number) is not { } current || !current.IsActiveAndEnabled)
        {
            Log($"Tutorial: shop entry {Number} has no purchase button to press; the lesson skips it.");
            Number++;
            isCompleteOne = true;
            return;
        }
        GuideMoves.RaiseDimmer(BlackBackgraund);
        GuideMoves.Lift(ButtomOne, Entity);
        GuideMoves.MoveUnder(TeacherHand, Entity);
        var lessonButtons = Enumerable.Range(0, LessonEntries).Select(PurchaseButton).ToArray();
        _held.Hold(ButtomOne, lessonButtons);
        foreach (var b in lessonButtons)
            if (b is not null) b.Interactable = false;
        if (Entry(Number) is { ChildCount: > HandMarkChild } entry) GuideMoves.MoveTo(TeacherHand, entry.GetChild(HandMarkChild));
        current.Interactable = true;
        TeacherHand?.SetActive(true);
        Number++;
    }
}
