// Headless battles share the game's class-wide battle values.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
