// Simulated battles share the game's class-wide state (battle events, battle-wide values).
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
