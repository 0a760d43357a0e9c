using Lanekeep.Engine.Core;

namespace Lanekeep.Game.BattleFlow.Screens;

/// <summary>Marks the result canvas; the hub shows its panels and <see cref="UIFinalButtoms"/> supplies the buttons.</summary>
public class UIFinal : Component
{
}
