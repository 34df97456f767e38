// The engine and the game's managers are process-wide; tests that build them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
