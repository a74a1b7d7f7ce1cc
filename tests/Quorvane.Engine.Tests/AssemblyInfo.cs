// The engine's scene, time and input state is process-wide, as in the game: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
