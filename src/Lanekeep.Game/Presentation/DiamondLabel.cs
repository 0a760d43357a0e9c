using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Presentation;

/// <summary>Shows the stored diamond balance in its entity's label.</summary>
public sealed class DiamondLabel : Component
{
    private float _shown;
    private string? _text;

    protected override void OnFrameStep()
    {
        if (GetComponent<TextLabel>() is not { } label) return;
        // The text is made again only when the balance changes, not every frame.
        float diamonds = World.Prefs.GetFloat(PreferenceKeys.Diamonds);
        if (_text is null || BitConverter.SingleToInt32Bits(diamonds) != BitConverter.SingleToInt32Bits(_shown))
        {
            _shown = diamonds;
            _text = diamonds.ToString("G7", CultureInfo.InvariantCulture);
        }
        label.Text = _text;
    }
}
