/*
 * Maps a tween's raw progress to eased progress by a stateless formula per curve; Tween.Advance
 * calls it on each step and passes both values to the tween's own Apply.
 */
using System.Runtime.CompilerServices;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tweens;

public enum Ease { OutQuad, Linear, InQuad, InOutQuad, OutCubic, InOutSine, OutBack }

public static class Easing
{
    // Inlined into every tween's advance: one call less per tween a frame.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The halves meet at 0.5: the second gives -1 + (4 - 1) * 0.5 = 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutSine: return -(GameMath.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBack:
            {
                // c3 must stay c1 + 1 so that t = 0 (u = -1) gives 1 - c3 + c1 = 0; the curve
                // passes 1, peaking near 1.1 at t = 0.58, before settling on 1.
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            default: return t;
        }
    }
}
