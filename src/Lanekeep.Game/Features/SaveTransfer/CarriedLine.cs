using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Features.SaveTransfer;

/// <summary>
/// Beside the Progress page, on the menu's canvas (the page itself waits inactive until opened):
/// at the menu's first frame after an import, opens the page with the line that says how it went.
/// </summary>
public sealed class CarriedLine : Component
{
    public ProgressPage? Page;

    protected override void OnFirstFrame() => Page?.ShowCarried();
}
