// Simulated battles share the game's class-wide state (battle events, battle-wide values).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
