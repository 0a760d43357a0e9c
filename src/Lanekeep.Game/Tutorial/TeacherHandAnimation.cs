using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Routines;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// Makes the pointing hand move while it is shown: a tap (the hand tips forward, the tap marker pulses
/// under the finger, the hand tips back; 1.6 s) or a swipe (the hand slides from x = 2 to x = −2; 1 s).
/// A new cycle starts at the first fixed step after the last one ended.
/// </summary>
public class TeacherHandAnimation : Component
{
    public enum TypeAnimation { Tap = 0, Swipe = 1 }

    public const float TipSeconds = 0.7f, PulseSeconds = 0.2f, SwipeSeconds = 1f;
    public static readonly Vector3 TippedEuler = new(10, 10, 0);

    /// <summary>The hand picture that tips or slides.</summary>
    public Entity? Hand;

    /// <summary>The tap marker that pulses under the finger.</summary>
    public Entity? Tap;

    public TypeAnimation typeAnimation;

    /// <summary>An animation cycle is running.</summary>
    public bool isStartCoroutine;

    protected override void OnActivated()
    {
        if (Tap is not null) Tap.LocalScale = Vector3.Zero;
    }

    protected override void OnDeactivated()
    {
        isStartCoroutine = false;
        // The cycle stops with the entity, its moves too: shown again, the hand starts afresh.
        if (Hand is not null) World.Tweens.Kill(Hand);
        if (Tap is not null) World.Tweens.Kill(Tap);
    }

    protected override void OnFixedStep()
    {
        if (!isStartCoroutine) StartRoutine(Cycle());
    }

    private IEnumerator Cycle()
    {
        isStartCoroutine = true;
        var tweens = World.Tweens;
        switch (typeAnimation)
        {
            case TypeAnimation.Tap:
                if (Hand is not null) tweens.Rotate(Hand, TippedEuler, TipSeconds);
                yield return Wait.Seconds(TipSeconds);
                if (Tap is not null) tweens.Scale(Tap, Vector3.One, PulseSeconds);
                yield return Wait.Seconds(PulseSeconds);
                if (Tap is not null) Tap.LocalScale = Vector3.Zero;
                if (Hand is not null) tweens.Rotate(Hand, Vector3.Zero, TipSeconds);
                yield return Wait.Seconds(TipSeconds);
                isStartCoroutine = false;
                break;
            case TypeAnimation.Swipe:
                if (Hand is not null)
                {
                    Hand.Position = Vector3.UnitX * 2f;
                    tweens.MoveX(Hand, -2f, SwipeSeconds);
                }
                yield return Wait.Seconds(SwipeSeconds);
                isStartCoroutine = false;
                break;
            default:
                isStartCoroutine = false;
                break;
        }
    }
}
