using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Presentation;

/// <summary>Swaps a background picture; called from the scene.</summary>
public class BackgraundUpdate : Component
{
    public Image? Backgraund;
    public Sprite? NewBackgraund;

    public void UpdateBackgraund()
    {
        if (Backgraund is not null) Backgraund.OverrideSprite = NewBackgraund;
    }
}
