using Lanekeep.Engine.Core;

namespace Lanekeep.Game.BattleFlow;

/// <summary>The shape of one wave: its units and the wait between them. Nothing reads it.</summary>
public sealed class SpawnerWave : Component
{
    public List<Entity> MobsWave = new();
    public float spawnTimeSecWave;
}
