// Game tests share class-wide state (battle events, battle-wide values, tutorial flags).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
