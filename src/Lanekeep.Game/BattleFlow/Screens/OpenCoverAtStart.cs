using Lanekeep.Engine.Core;

namespace Lanekeep.Game.BattleFlow.Screens;

/// <summary>Opens the level cover when the scene starts.</summary>
public sealed class OpenCoverAtStart : Component
{
    protected override void OnFirstFrame() => GetComponent<AnimationStartAndEndLevel>()?.StartLevel();
}
