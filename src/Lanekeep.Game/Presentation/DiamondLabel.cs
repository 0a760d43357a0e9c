using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Presentation;

/// <summary>Shows the stored diamond balance in its entity's label.</summary>
public sealed class DiamondLabel : Component
{
    protected override void OnFrameStep()
    {
        if (GetComponent<TextLabel>() is { } label)
            label.Text = World.Prefs.GetFloat(PreferenceKeys.Diamonds).ToString("G7", CultureInfo.InvariantCulture);
    }
}
