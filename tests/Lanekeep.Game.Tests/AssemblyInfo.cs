// Game tests share class-wide state (battle events, battle-wide values, tutorial flags).
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
