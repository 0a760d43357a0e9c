using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.BattleFlow.Screens;

namespace Lanekeep.Game.BattleFlow.Screens;

/// <summary>Opens the level cover when the scene starts.</summary>
public sealed class OpenCoverAtStart : Component
{
    protected override void OnFirstFrame() => GetComponent<AnimationStartAndEndLevel>()?.StartLevel();
}
