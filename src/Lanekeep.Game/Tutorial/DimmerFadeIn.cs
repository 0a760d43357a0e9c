using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// A screen's dimmer that is shown from the start fades in over a moment instead of appearing at once,
/// so that a dimmer its guide removes within the first frames never flashes across the screen.
/// </summary>
public class DimmerFadeIn : Component
{
    public const float Seconds = 0.25f;

    protected override void OnActivated()
    {
        if (GetComponent<Image>() is not { } image || image.Color.A <= 0f) return;
        var shown = image.Color;
        image.Color = shown.WithAlpha(0f);
        World.Tweens.Fade(image, shown, Seconds);
    }
}
