using Lanekeep.Engine.Core;

namespace Lanekeep.Game.BattleFlow;

/// <summary>The name a unit template is shown by on cards ("Footman", "Ranger").</summary>
public sealed class UnitCaption : Component
{
    public string Title = "";
}
