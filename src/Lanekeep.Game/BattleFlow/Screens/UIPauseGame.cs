using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;

namespace Lanekeep.Game.BattleFlow.Screens;

/// <summary>The pause button of a battle.</summary>
public class UIPauseGame : Component
{
    /// <summary>Bound to the pause button. There is no global pause: every battle component flips its own.</summary>
    public void PauseGame() => EventList.PauseGame.Raise();
}
