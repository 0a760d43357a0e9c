using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Routines;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// The guide of the tutorial battle: three steps on three battle controls. A step dims the screen,
/// lifts its control above the dimmer, points the hand at it and freezes the battle through the pause
/// toggle until the player presses the control. Step one is the first unit card (a 1 s cooldown while
/// shown, 20 s after), step two comes after every finishing blow of a tutorial unit, step three when
/// the tutorial's gated tower card first finds an enemy in reach; step one is due again 2 s after it.
/// </summary>
public class TrainingCanvas : Component, IGuide
{
    public const float ShownCooldown = 1f, LaterCooldown = 20f;
    public const double FreezeDelaySeconds = 0.05, AgainAfterSeconds = 2;

    /// <summary>The controls of steps one, two and three; <see cref="ButtomOne"/> is a battle card.</summary>
    public Entity? ButtomOne, ButtomTwo, ButtomThree;

    /// <summary>The dimmer, an image whose alpha the guide changes.</summary>
    public Entity? BlackBackgraund;

    public Entity? TeacherHand;

    public bool isCompleteOne, isCompleteTwo, isCompleteThree;

    // Step flags keep their values for the whole run; battle code sets the later ones.
    public static bool isStartOne = true;

    /// <summary>Set when a tutorial unit has won its fight.</summary>
    public static bool isStartTwo;

    /// <summary>Set when the tutorial's level-gated tower card first finds an enemy in reach.</summary>
    public static bool isStartThree;

    public float ColorAplha;

    public Entity? ParentButtonOne, ParentButtonTwo, ParentButtomThree, ParentHand;

    // The pause toggle's listeners are emptied once per battle, when the guide first dims the screen.
    private bool _emptiedPause;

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
        EventList.WinEvent.Add(this, Decided);
        EventList.LoseEvent.Add(this, Decided);
    }

    // Once the battle is decided its result panel takes the screen: no lesson is left on a card under it.
    private bool _decided;

    private void Decided() => _decided = true;

    protected override void OnFixedStep() => StartRoutine(Pass());

    // A press counts only while its step is shown: outside its lesson a card is an ordinary card, and
    // pressing it must not flip the battle's freeze.
    public void CompliteOne() => Complete(ButtomOne, ref isCompleteOne);

    public void CompliteTwo() => Complete(ButtomTwo, ref isCompleteTwo);

    public void CopmliteThree() => Complete(ButtomThree, ref isCompleteThree);

    private void Complete(Entity? control, ref bool done)
    {
        if (control is null || control.Parent != Entity) return;
        done = true;
        EventList.PauseGame.Raise();
    }

    /// <summary>The control of the step on screen now, or null: one step at a time, so that each freeze has its thaw.</summary>
    public Entity? Shown { get; private set; }

    // Step one's hand waits for its card: the lesson points only at what a press can reach.
    private bool _pointOneWhenReady;
    private bool _toldThreeWaits;

    /// <summary>One pass: every flag is tested and cleared before any wait, so overlapping passes act once.</summary>
    private IEnumerator Pass()
    {
        if (_decided)
        {
            if (Shown is not null) Log("Tutorial: the battle is decided; the lesson on screen is put away.");
            GuideMoves.PutHome(ButtomOne, ParentButtonOne);
            GuideMoves.PutHome(ButtomTwo, ParentButtonTwo);
            GuideMoves.PutHome(ButtomThree, ParentButtomThree);
            if (Shown is not null) PutAway();
            yield break;
        }

        if (isStartOne && Shown is null && !LessonControls.Present(ButtomOne))
        {
            isStartOne = false;
            Log("Tutorial: the first card is not on screen; its lesson is skipped.");
        }

        if (isStartOne && Shown is null)
        {
            if (GuideMoves.DimmerAlpha(BlackBackgraund) == 0f)
            {
                GuideMoves.RaiseDimmer(BlackBackgraund);
                // Once per battle: emptied again later, the freeze would no longer reach the enemy's waves.
                if (!_emptiedPause)
                {
                    _emptiedPause = true;
                    EventList.PauseGame.RemoveAll();
                    KeepWavesListening();
                }
            }
            GuideMoves.Lift(ButtomOne, Entity);
            SetCooldown(ShownCooldown);
            Shown = ButtomOne;
            _pointOneWhenReady = true;
            isStartOne = false;
            yield return Wait.Seconds(FreezeDelaySeconds);
            EventList.PauseGame.Raise();
        }

        if (_pointOneWhenReady && Shown == ButtomOne && LessonControls.Pressable(ButtomOne))
        {
            _pointOneWhenReady = false;
            GuideMoves.PutHandOn(TeacherHand, Entity, ButtomOne);
        }

        if (isCompleteOne)
        {
            GuideMoves.PutHome(ButtomOne, ParentButtonOne);
            SetCooldown(LaterCooldown);
            PutAway();
            isCompleteOne = false;
        }

        if (isStartTwo && !isCompleteTwo && (Shown is not null || !LessonControls.Pressable(ButtomTwo)))
        {
            // Another fight will end; the card is pointed at when it can be pressed then.
            isStartTwo = false;
            Log(Shown is not null
                ? "Tutorial: a fight ended during another lesson; the second card's lesson waits for the next one."
                : "Tutorial: the second card cannot be pressed yet; its lesson waits for the next fight.");
        }

        if (isStartTwo && !isCompleteTwo)
        {
            EventList.PauseGame.Raise();
            GuideMoves.RaiseDimmer(BlackBackgraund);
            GuideMoves.Lift(ButtomTwo, Entity);
            GuideMoves.PutHandOn(TeacherHand, Entity, ButtomTwo);
            Shown = ButtomTwo;
            isStartTwo = false;
        }

        if (isCompleteTwo)
        {
            GuideMoves.PutHome(ButtomTwo, ParentButtonTwo);
            PutAway();
            isCompleteTwo = false;
        }

        // The strike's lesson stays due until the strike can be pressed with nothing else shown.
        bool threeReady = Shown is null && LessonControls.Pressable(ButtomThree);
        if (isStartThree && !isCompleteThree && !threeReady && !_toldThreeWaits)
        {
            _toldThreeWaits = true;
            Log("Tutorial: the strike card cannot be pressed yet; its lesson waits until it can.");
        }

        if (isStartThree && !isCompleteThree && threeReady)
        {
            EventList.PauseGame.Raise();
            GuideMoves.RaiseDimmer(BlackBackgraund);
            if (ButtomThree?.Parent is { ChildCount: > 1 } holder) GuideMoves.MoveTo(TeacherHand, holder.GetChild(1));
            GuideMoves.Lift(ButtomThree, Entity);
            GuideMoves.MoveUnder(TeacherHand, Entity);
            TeacherHand?.SetActive(true);
            Shown = ButtomThree;
            isStartThree = false;
        }

        if (isCompleteThree)
        {
            GuideMoves.PutHome(ButtomThree, ParentButtomThree);
            PutAway();
            isCompleteThree = false;
            yield return Wait.Seconds(AgainAfterSeconds);
            isStartOne = true;
        }
    }

    /// <summary>
    /// The tutorial's enemy waves stop listening to the pause toggle 10 ms after they start and then
    /// listen again. When the frames are short that has already happened at the first fixed step, and the
    /// emptying above would leave the waves running through every freeze; they are put back. When it has
    /// not happened yet, their own emptying removes this addition again, so they listen once either way.
    /// </summary>
    private void KeepWavesListening()
    {
        foreach (var waves in World.FindComponents<AIEvilSpawner>())
            if (waves.IsTeacherLevel) EventList.PauseGame.Add(waves, waves.PauseGame);
    }

    /// <summary>The first card's cooldown length and what is left of it.</summary>
    private void SetCooldown(float seconds)
    {
        if (ButtomOne?.GetComponent<UIPlayerParams>() is not { } card) return;
        card._timer = seconds;
        card._activeTimer = seconds;
    }

    private void PutAway()
    {
        Shown = null;
        _pointOneWhenReady = false;
        GuideMoves.ClearDimmer(BlackBackgraund);
        GuideMoves.PutHandAway(TeacherHand, ParentHand);
    }
}
