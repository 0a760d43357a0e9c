using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Features.Hud;

/// <summary>A panel that Esc closes before it pauses or resumes anything.</summary>
public class ClosablePanel : Component
{
    public void Close() => Entity.SetActive(false);
}
