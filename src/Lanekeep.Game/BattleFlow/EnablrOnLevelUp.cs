using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Routines;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.BattleFlow;

/// <summary>
/// A level-gated tower card: locked until the tower level reaches <see cref="requiredLevel"/>, and once
/// unlocked pressable only while an enemy stands in the strike zone. In a tutorial battle it tells the
/// tutorial the first time an enemy is within reach.
/// Children (N of them): 1 and 2 the card face, N − 3 whose child 0 is the face's inner part, N − 2 the lock,
/// N − 1 the no-target mark.
/// </summary>
public class EnablrOnLevelUp : Component
{
    /// <summary>A card of this level is exempt from the target rule.</summary>
    public const int ExemptLevel = 3;

    /// <summary>Tower level that unlocks the card.</summary>
    public int requiredLevel;

    /// <summary>Tutorial battle; cleared once the tutorial has been told.</summary>
    public bool isTeacherLevel;

    /// <summary>Unlocked; never goes back within a battle.</summary>
    public bool _isOpen;

    // The battle card on the same button makes it interactable in its own fixed step when it is ready.
    // Whichever of the two ran later would decide, so a block is applied again once every fixed step
    // of the step has run: a card without a target is never pressable, whatever the component order.
    private bool _blockedThisStep;

    private int N => Entity.ChildCount;

    private Entity? Child(int i) => i >= 0 && i < N ? Entity.GetChild(i) : null;

    private Entity? Face => Child(N - 3) is { ChildCount: > 0 } holder ? holder.GetChild(0) : null;

    private Entity? FaceInner => Face is { ChildCount: > 0 } face ? face.GetChild(0) : null;

    private Entity? Lock => Child(N - 2);

    private Entity? NoTargetMark => Child(N - 1);

    protected override void OnActivated()
    {
        Face?.SetActive(false);
        Child(1)?.SetActive(false);
        Child(2)?.SetActive(false);
        StartRoutine(BlockAfterFixedSteps());
    }

    // Asked for every fixed step.
    private Button? _button;

    protected override void OnFixedStep()
    {
        var button = KeptComponent(ref _button);

        if (!_isOpen)
        {
            if (requiredLevel > CreateMob._playerLevel)
            {
                // Switched off altogether, so the card ignores presses.
                if (button is not null) button.Enabled = false;
            }
            else if (button is not null)
            {
                button.Enabled = true;
                Lock?.SetActive(false);
                Face?.SetActive(true);
                Child(1)?.SetActive(true);
                Child(2)?.SetActive(true);
                _isOpen = true;
            }
        }

        if (TestTowerAttack.RecordedEnemy is null && requiredLevel != ExemptLevel)
        {
            if (button is not null) button.Interactable = false;
            _blockedThisStep = true;
            bool covered = Lock is { ActiveSelf: true } || FaceInner is { ActiveInHierarchy: true };
            NoTargetMark?.SetActive(!covered);
        }
        else
        {
            NoTargetMark?.SetActive(false);
            if (isTeacherLevel)
            {
                TrainingCanvas.isStartThree = true;
                isTeacherLevel = false;
            }
        }
    }

    /// <summary>Runs after all fixed-step moments of each step, before presses are handled.</summary>
    private IEnumerator BlockAfterFixedSteps()
    {
        while (true)
        {
            yield return Wait.FixedStep;
            if (!_blockedThisStep) continue;
            _blockedThisStep = false;
            if (KeptComponent(ref _button) is { } button) button.Interactable = false;
        }
    }
}
