using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Presentation;

/// <summary>Marks a locked purchase entry; it has no behaviour.</summary>
public class UIBuyLock : Component
{
}
